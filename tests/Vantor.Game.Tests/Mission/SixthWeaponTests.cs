/*
 * Adds a sixth weapon to the default designs and follows it through a running game. WithRocket
 * appends the Rocket row, and the constructor hands the tuned designs to the fixture as assets,
 * then loads the menu and the game scene and steps one frame, so each test begins inside a run.
 * The tests reach the live weapon by name through the Armory service and check it from the panel
 * button, the key bindings, the pickups, the state hash and the scripted pilot.
 */
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Logging;
using Vantor.Engine.UI;
using Vantor.Game.Content;
using Vantor.Game.Controls;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Presentation;
using Vantor.Game.Replays;
using Vantor.Game.Rewards;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Mission;

/// <summary>
/// A weapon is a row of the designs: a sixth row, with an action of its own and another weapon's art and
/// munition, shows on the panel, binds, fires, comes as a pickup, counts in the state's fingerprint and is
/// used by the scripted pilot, with no other change to the game.
/// </summary>
public sealed class SixthWeaponTests : IDisposable
{
    /// <summary>
    /// Static, so the tests share this one row and must not change it. They lean on its numbers:
    /// stock 4 is the first label, reload 1 the wait for a refill, weight 3 the entries among the
    /// pickups, and H the default key.
    /// </summary>
    private static readonly WeaponRow Rocket = new()
    {
        name = "Rocket", action = "Rocket", munition = "Bomb", icon = "IconBomb", badge = "PickupBomb", stock = 4, reload = 1,
        pickup = WeaponPickup.Stock, pickupWeight = 3, key = "H", pad = "B", pilot = PilotTactic.Decoy, pilotPeriod = 2,
    };

    /// <summary>
    /// Kept so that a test can build bindings from the very rows the game was started with.
    /// </summary>
    private readonly DesignTuning designs = WithRocket();
    private readonly GameFixture game;

    public SixthWeaponTests()
    {
        game = new GameFixture(assets: GameFixture.Assets.WithDesigns(designs));
        game.Host.Load(SceneNames.Menu);
        game.Host.Load(SceneNames.Game);
        game.Host.Step();
    }

    public void Dispose() => game.Dispose();

    private World World => game.World;

    private Weapon Weapon => World.Service<Armory>()!.Named("Rocket");

    private static DesignTuning WithRocket()
    {
        var designs = DesignTuning.LoadDefault();
        // Appended last, which is what puts its button at the right-hand end of the panel.
        designs.weapons.Add(Rocket);
        return designs;
    }

    [Fact]
    public void The_row_gets_the_last_button_of_the_panel_which_fires_it_from_its_stock()
    {
        var panel = game.Object("Weapons");
        // Direct children of the panel that carry a Button and are not removed; sorting them by
        // local x gives the order seen from left to right.
        var buttons = World.Objects.Where(o => !o.IsRemoved && o.Transform.Parent == panel.Transform && o.GetComponent<Button>() is not null).ToList();
        Assert.Equal(["BtnCannon", "BtnBomb", "BtnNuke", "BtnMissile", "BtnFlare", "BtnRocket"], buttons.OrderBy(b => b.Transform.LocalPosition.X).Select(b => b.Name));
        Assert.Equal("4", Weapon.label!.Value);

        // The rocket borrows the bomb's munition, so its shot appears as an object named Bomb and
        // is counted as one more of those.
        int bombs = World.Objects.Count(o => !o.IsRemoved && o.Name == "Bomb");
        game.Widget<Button>("BtnRocket").Click();
        game.Host.Step();

        Assert.Equal(("3", bombs + 1), (Weapon.label.Value, World.Objects.Count(o => !o.IsRemoved && o.Name == "Bomb")));
        // Just past the reload of one second.
        game.Host.RunSeconds(1.1);
        Assert.Equal(4, Weapon.stock.qty); // back after its reload
    }

    [Fact]
    public void The_row_brings_an_action_with_its_own_key_kept_in_the_settings_by_its_name()
    {
        // A separate set of bindings, so changing a key here leaves the running game's controls
        // alone.
        var bindings = new ControlBindings(designs.weapons);
        var action = Weapon.Action;

        Assert.Equal(ControlBindings.OwnActionCount + 1, bindings.ActionCount);
        Assert.Equal(("Rocket", Key.H, GamepadButton.B), (bindings.NameOf(action), bindings.KeyOf(action), bindings.ButtonOf(action)));
        Assert.Equal("Rocket", ControlTexts.ActionName(action, bindings));
        Assert.Contains("H Rocket", ControlTexts.GuideFire(bindings, World.Service<Armory>()!.Actions), StringComparison.Ordinal);

        bindings.SetKey(action, Key.J);
        var keys = new Dictionary<string, string>();
        var pads = new Dictionary<string, string>();
        bindings.Write(keys, pads);
        var log = new GameLog();
        // Read back from the same dictionaries and rows: the key is stored under the action's
        // name, so J must return and H must not.
        var reread = ControlBindings.Read(keys, pads, log, designs.weapons);

        Assert.Equal(("J", Key.J), (keys["Rocket"], reread.KeyOf(action)));
        Assert.Empty(log.Errors);
        // The game's own table holds no such action, and asking it for one finds no key.
        Assert.Equal(Key.None, new ControlBindings().KeyOf(action));
    }

    [Fact]
    public void Its_pickup_is_drawn_as_often_as_its_weight_shows_its_badge_and_fills_its_stock_to_the_cap()
    {
        var vfx = World.Service<VfxManager>()!;
        // The list holds a name once per unit of weight, so an even draw from it favours heavier
        // rows.
        Assert.Equal(3, vfx.pickupNames.Count(n => n == "Rocket"));
        // Health keeps the last place although a row was added.
        Assert.Equal("Health", vfx.pickupNames[^1]);

        var pickup = World.Instantiate(vfx.pickupObj!, new System.Numerics.Vector3(0, 0, 0), 0).GetComponent<Pickup>()!;
        pickup.Setup("Rocket");
        Assert.Equal(["Rocket"], pickup.imageObjs.Where(o => o.ActiveSelf).Select(o => o.Name));

        var plane = World.Service<ControlManager>()!.playerScr;
        int cap = Weapon.stock.cap;
        // Two more pickups than the cap would overfill the stock even from empty, so ending at the
        // cap proves the limit.
        for (int i = 0; i < cap + 2; i++)
        {
            plane.Pickup("Rocket");
        }
        Assert.Equal(cap, Weapon.stock.qty);
    }

    [Fact]
    public void Its_stock_is_part_of_the_state_fingerprint()
    {
        // No frame is stepped between the hashes, so the stock is the only thing that differs;
        // putting it back must give the first hash again.
        ulong before = StateHash.Of(World);
        Weapon.stock.qty -= 1;
        ulong after = StateHash.Of(World);
        Weapon.stock.qty += 1;

        Assert.NotEqual(before, after);
        Assert.Equal(before, StateHash.Of(World));
    }

    [Fact]
    public void The_scripted_pilot_fires_it_by_its_tactic_and_the_run_records_its_own_intention()
    {
        var pilot = new ScriptedPilot(PilotStyle.Cautious, seed: 3);
        var (_, flags) = pilot.Decide(World);

        Assert.True(flags.HasFlag(Weapon.Flag));
        // Clearing the ExtraWeapons bits leaves nothing, so the flag lies wholly inside the range
        // kept for added weapons.
        Assert.Equal(IntentFlags.None, Weapon.Flag & ~IntentFlags.ExtraWeapons);

        int qty = Weapon.stock.qty;
        // The queued flag is carried out by the next step, which takes one rocket from the stock.
        World.Service<RunRecorder>()!.Queue(Weapon.Flag);
        game.Host.Step();
        Assert.Equal(qty - 1, Weapon.stock.qty);
    }
}
