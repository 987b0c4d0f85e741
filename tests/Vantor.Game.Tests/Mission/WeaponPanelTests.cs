/*
 * Drives the weapon panel of a live run through a Battle fixture and checks stocks, labels, button
 * states and launched objects. A weapon is asked for by calling its handler, clicking its button
 * or pressing its key; the host then steps frames while Watch notes when a stock changes. The
 * expected times are worked out at 60 frames a second and count from a start read just before the
 * first press. Most tests freeze the plane first, so that its flight does not disturb the
 * counting.
 */
using Vantor.Engine.Input;
using Vantor.Engine.UI;
using Vantor.Game.Content.Scenes;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Tests.Munitions;

namespace Vantor.Game.Tests.Mission;

/// <summary>The weapon panel of a run: bursts, drops, reloads, the buttons and the keys.</summary>
public sealed class WeaponPanelTests : IDisposable
{
    private readonly Battle battle = new();

    public void Dispose() => battle.Dispose();

    private ControlManager Control => battle.Control;

    private double Now => battle.Game.Host.Now;

    /// <summary>Steps frames for <paramref name="seconds"/>, noting the time from <paramref name="start"/> whenever the count changes.</summary>
    private List<(double At, int Qty)> Watch(Func<int> count, double start, double seconds)
    {
        // The count is compared once per frame, so a time is that of the frame in which the change
        // was seen, and two changes in one frame give one entry.
        var seen = new List<(double, int)>();
        int last = count();
        // Rounded, not cut, because a division such as 2.4 by a sixtieth may come out just under
        // 144 and lose a frame.
        int frames = (int)Math.Round(seconds / battle.Game.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            battle.Game.Host.Step();
            if (count() != last)
            {
                last = count();
                // Three decimals make frame times comparable with literals: frame 181 is 3.01666…,
                // noted as 3.017.
                seen.Add((Math.Round(Now - start, 3), last));
            }
        }
        return seen;
    }

    [Fact]
    public void A_cannon_burst_of_five_fires_every_fiftieth_of_a_second_and_refills_after_two_more()
    {
        battle.FreezePlane();
        Assert.Equal((5, 5), (Control.cannon.max, Control.cannon.qty));
        double start = Now;

        Control.BtnCanon();
        Assert.Equal(4, Control.cannon.qty); // the first round leaves at once
        Assert.False(Control.btnCannon!.Interactable);
        // The first round left inside the call, before Watch began, so its time is put in by hand.
        var shots = new List<double> { 0 };
        var changes = Watch(() => Control.cannon.qty, start, 2.4);
        int shells = battle.Count("Cannon");

        // Leaves out the refill, the one change that brings the count back to 5.
        shots.AddRange(changes.Where(c => c.Qty < 5).Select(c => c.At));
        Assert.Equal([0, 0.05, 0.1, 0.15, 0.2], shots);
        // The fifth round leaves at 0.2 s, the loop waits its usual 0.05 s once more, and the
        // refill follows 2 s later: 2.25.
        Assert.Equal((2.25, 5), changes[^1]);
        Assert.True(Control.btnCannon.Interactable);
        Assert.Equal("5", Control.btnCannonText!.Value);
        Assert.Equal(5, shells);
        Assert.False(Control.dead); // the plane's own rounds leave it without touching it
    }

    [Fact]
    public void The_weapon_buttons_show_the_starting_stocks_and_fire_their_weapons()
    {
        battle.FreezePlane();
        battle.Game.Host.Step();
        string[] buttons = ["BtnCannon", "BtnBomb", "BtnNuke", "BtnMissile", "BtnFlare"];
        // Same order as the names above and the rows of the designs, since the three are compared
        // place by place.
        var labels = new[] { Control.btnCannonText, Control.btnBombText, Control.btnNukeText, Control.btnMissileText, Control.btnFlareText };

        int[] stocks = [.. Vantor.Game.Content.DesignTuning.Default.weapons.Select(w => w.stock)];
        Assert.Equal(stocks.Select(q => q.ToString(System.Globalization.CultureInfo.InvariantCulture)), labels.Select(l => l!.Value));
        // A weapon that starts with nothing in stock must have its button disabled.
        Assert.Equal(stocks.Select(q => q > 0), buttons.Select(b => battle.World.Find(b)!.GetComponent<Button>()!.Interactable));

        battle.World.Find("BtnBomb")!.GetComponent<Button>()!.Click();
        battle.World.Find("BtnCannon")!.GetComponent<Button>()!.Click();
        battle.Game.Host.Step();

        // After a single frame the cannon is down by just one: the rest of its burst has yet to
        // leave.
        Assert.Equal(((stocks[1] - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), (stocks[0] - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (Control.btnBombText!.Value, Control.btnCannonText!.Value));
        Assert.Equal(1, battle.Count("Bomb"));
    }

    [Fact]
    public void The_weapon_buttons_sit_in_a_row_bottom_right_clear_of_the_speedometer()
    {
        battle.Game.Host.Step();
        var screen = battle.World.Ui.ScreenSize;
        var dial = Bounds(battle.World.Find("Speedometer")!.GetComponent<Widget>()!);
        var buttons = new[] { "BtnCannon", "BtnBomb", "BtnNuke", "BtnMissile", "BtnFlare" }
            .Select(b => battle.World.Find(b)!.GetComponent<Widget>()!).ToList();

        // The lowest fifth of the screen; y grows downwards.
        Assert.All(buttons, b => Assert.InRange(b.ScreenCenter.Y, screen.Y * 0.8f, screen.Y));
        Assert.All(buttons, b => Assert.True(Bounds(b).Right < screen.X && Bounds(b).Left > screen.X / 2));
        Assert.All(buttons, b => Assert.False(Bounds(b).IntersectsWith(dial), "a weapon button under the speedometer"));
        // Sorting by x must change nothing, so the buttons stand from left to right in the order
        // listed.
        Assert.Equal(buttons.OrderBy(b => b.ScreenCenter.X), buttons);
    }

    /// <summary>
    /// Turns a centre and a size into edges: a centre x of 100 with a width of 40 gives 80 to 120.
    /// </summary>
    private static System.Drawing.RectangleF Bounds(Widget w) =>
        new(w.ScreenCenter.X - w.LaidOutSize.X / 2, w.ScreenCenter.Y - w.LaidOutSize.Y / 2, w.LaidOutSize.X, w.LaidOutSize.Y);

    [Fact]
    public void A_run_that_ends_mid_burst_skips_the_rest_and_still_refills()
    {
        battle.FreezePlane();
        double start = Now;
        Control.BtnCanon();
        // Three frames are 0.05 s, so the run ends right after the second round.
        battle.Game.Host.Step(3); // the second round leaves at 0.05 s

        Control.TriggerDead();
        // Watching begins with 3 rounds left, so a round fired after the end would show up as an
        // extra change before the refill.
        var changes = Watch(() => Control.cannon.qty, start, 2.3);

        Assert.Equal(2, battle.World.Objects.Count(o => o.Name == "Cannon"));
        Assert.Equal([(2.1, 5)], changes); // the loop wakes at 0.1 s, skips the rest and waits 2 s from there
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_runs_end_the_key_and_the_button_reach_the_handlers_alike(bool button)
    {
        battle.FreezePlane(at: new(0, 10));
        // Ends the run without touching the plane, so nothing but the ended run could hold the
        // weapons back.
        Control.EndRun(RunEnd.CityFell); // the plane flies on, whole, until the results screen
        battle.Game.Host.Step();
        int bombs = Control.bomb.qty;

        // The key route spends a frame on each request and the click none, so what follows checks
        // counts and states, not exact times.
        Ask(button, "BtnBomb", Key.S);
        Ask(button, "BtnCannon", Key.A);
        battle.Game.Host.Step();

        Assert.Equal((bombs - 1, 1), (Control.bomb.qty, battle.Count("Bomb"))); // the bomb drops: its handler does not look at the end
        Assert.False(Control.btnCannon!.Interactable); // a burst began: it fires no round after the end, and refills
        battle.Game.Host.RunSeconds(2.1); // the skipped rounds take no time; the refill follows 2 s later
        Assert.Equal(0, battle.Count("Cannon"));
        Assert.True(Control.btnCannon.Interactable);
        Assert.Equal(Control.cannon.max, Control.cannon.qty);
    }

    /// <summary>Asks for a weapon with its on-screen button or its key, for one frame.</summary>
    private void Ask(bool button, string name, Key key)
    {
        if (button)
        {
            battle.World.Find(name)!.GetComponent<Button>()!.Click();
            return;
        }
        // A key is read while a frame runs, so it has to be down during a step; a click calls its
        // handler without one.
        battle.World.Input.PressKey(key);
        battle.Game.Host.Step();
        battle.World.Input.ReleaseKey(key);
    }

    [Fact]
    public void Three_bombs_come_back_one_by_one_three_seconds_after_each_drop()
    {
        battle.FreezePlane(at: new(0, 10)); // high enough that no bomb lands while they are counted
        double start = Now;
        var input = battle.World.Input;
        for (int i = 0; i < 3; i++)
        {
            input.PressKey(Key.S);
            battle.Game.Host.Step();
            input.ReleaseKey(Key.S);
            // With the frame of the press this makes 18 frames, so the drops are 0.3 s apart: at
            // 0.017, 0.317 and 0.617 s.
            battle.Game.Host.Step(17);
        }
        Assert.Equal(0, Control.bomb.qty);
        Assert.False(Control.btnBomb!.Interactable);
        Assert.Equal(3, battle.Count("Bomb"));

        var changes = Watch(() => Control.bomb.qty, start, 4);

        // Each drop time plus three seconds. Every bomb has a reload of its own; they do not queue
        // behind one another.
        Assert.Equal([(3.017, 1), (3.317, 2), (3.617, 3)], changes);
        Assert.True(Control.btnBomb.Interactable);
        Assert.Equal("3", Control.btnBombText!.Value);
    }

    [Fact]
    public void The_nuke_leaves_once_and_plays_its_own_cue_after_the_drop_cue()
    {
        battle.FreezePlane();
        // Sound effects are switched on so that the cues reach the list of played sounds.
        Storage.self!.saveData.sfx = true;

        Control.BtnNuke();
        // The second press finds the stock at 0 and must do nothing.
        Control.BtnNuke();
        battle.Game.Host.Step(2);

        Assert.Equal((0, 1), (Control.nuke.qty, battle.Count("Nuke")));
        Assert.False(Control.btnNuke!.Interactable);
        var clips = battle.Game.Host.Sounds.Played.Select(p => p.Clip).ToList();
        int drop = clips.IndexOf("bombFire");
        // IndexOf gives -1 for a clip that was not played, so the first check is needed; a missing
        // nukeFire fails the second.
        Assert.True(drop >= 0 && clips.IndexOf("nukeFire") > drop);
    }

    [Fact]
    public void Presses_that_cannot_fire_change_nothing()
    {
        battle.FreezePlane();
        Control.missile.qty = 2;
        // The missile's prefab is there, so the missing target is what holds the shot back.
        Assert.NotNull(Control.missilePre);

        Control.BtnMissile(); // a missile in stock but no aircraft to lock on to
        Control.bomb.qty = 0;
        Control.BtnBomb();
        battle.Game.Host.Step();

        Assert.Null(Control.missileTargetObj);
        Assert.Equal((2, 0), (Control.missile.qty, Control.bomb.qty));
        Assert.Equal((0, 0), (battle.Count("PlayerMissile"), battle.Count("Bomb")));
    }

    [Fact]
    public void A_flare_burst_leaves_one_flare_every_fifth_of_a_second_and_a_second_press_runs_alongside()
    {
        battle.FreezePlane();
        Assert.Equal((3, 3), (Control.flare.max, Control.flare.qty));
        double start = Now;

        Control.BtnFlare();
        var changes = Watch(() => Control.flare.qty, start, 0.3);
        Assert.Equal([(0.2, 1)], changes); // 3 → 2 at once, 1 at 0.2 s
        Assert.True(Control.btnFlare!.Interactable); // flares are left, so the panel offers the button again
        Control.BtnFlare();
        battle.Game.Host.RunSeconds(0.5);

        // The first burst leaves at 0, 0.2 and 0.4 s and the second at 0.3, 0.5 and 0.7 s: six
        // flares from a stock of three give -3.
        Assert.Equal(-3, Control.flare.qty);
        Assert.Equal("0", Control.btnFlareText!.Value); // the count underneath, an empty weapon on the button
        Assert.Equal(6, battle.Count("Flare"));
        battle.Game.Host.RunSeconds(2.1);
        Assert.Equal(3, Control.flare.qty);
        // Brings the time since the first press to 10.9 s, just past the 10.7 s at which the last
        // flare goes.
        battle.Game.Host.RunSeconds(10.9 - 2.9); // the last left 0.7 s after the first press
        Assert.Equal(0, battle.Count("Flare")); // each goes 10 s after its own launch
    }

    [Fact]
    public void Two_presses_of_the_cannon_key_run_two_bursts_at_once_and_the_stock_goes_below_zero_while_the_button_shows_0()
    {
        battle.FreezePlane();
        var input = battle.World.Input;
        input.PressKey(Key.A);
        battle.Game.Host.Step();
        input.ReleaseKey(Key.A);
        battle.Game.Host.Step();
        // The first burst has disabled the button, but the key still reaches the handler and
        // starts a second burst.
        input.PressKey(Key.A);
        battle.Game.Host.Step();
        input.ReleaseKey(Key.A);

        battle.Game.Host.RunSeconds(0.3);
        // Two bursts of five from a stock of five: 5 - 10 = -5.
        Assert.Equal(-5, Control.cannon.qty);
        Assert.Equal("0", Control.btnCannonText!.Value);

        battle.Game.Host.RunSeconds(2.1);
        Assert.Equal(5, Control.cannon.qty);
    }

    [Fact]
    public void A_pickup_that_raises_the_cannon_during_a_burst_lengthens_it()
    {
        battle.FreezePlane();
        // The cannon starts with a max of 5, so a capacity of 6 leaves room for the pickup to
        // raise it by one.
        Control.SetCapacity(6);
        Control.BtnCanon();
        battle.Game.Host.Step();

        battle.Plane.Pickup("Cannon");
        battle.Game.Host.RunSeconds(0.5);

        // The burst looks at max as it goes, so the raise from 5 to 6 made after its first round
        // adds a sixth.
        Assert.Equal(6, battle.World.Objects.Count(o => o.Name == "Cannon"));
    }

    [Fact]
    public void Bursts_with_cannon_pickups_between_never_show_a_count_below_0()
    {
        battle.FreezePlane();
        // Room for three raises, one per pass of the loop: 5, 6, 7, 8.
        Control.SetCapacity(8);
        var shown = new HashSet<string>();
        for (int burst = 0; burst < 3; burst++)
        {
            Control.BtnCanon();
            battle.Game.Host.Step(2);
            battle.Plane.Pickup("Cannon"); // each burst one round longer than the stock it started from
            Control.BtnCanon(); // a second press of the key alongside
            // Three seconds let both bursts finish and refill before the next pass, and the label
            // is read on each frame so that no brief value is missed.
            for (int frame = 0; frame < 60 * 3; frame++)
            {
                battle.Game.Host.Step();
                shown.Add(Control.btnCannonText!.Value);
            }
        }

        Assert.All(shown, text => Assert.True(int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) >= 0, $"the button showed {text}"));
        // Shows that the stock really ran out; without it the check above could pass on labels
        // that never came near zero.
        Assert.Contains("0", shown);
        Assert.Equal((8, 8, "8"), (Control.cannon.max, Control.cannon.qty, Control.btnCannonText!.Value));
    }
}
