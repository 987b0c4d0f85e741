/*
 * Plays whole runs through a headless host and checks what the player would see and what ends up
 * on disk. StartRun loads the menu, edits the save held by Storage, loads the game scene and steps
 * one frame; a test then sets state or input directly, lets the host run frames or seconds, and
 * reads the outcome. Control and Plane go through the static ControlManager.self, while
 * SavedRecord reads the save back from the fixture's folder, so a test can tell what is in memory
 * from what was written. Storage.self is used only after a scene has been loaded.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Player;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Mission;

/// <summary>Whole runs of the game scene, played headless.</summary>
public sealed class RunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so each one
    /// starts with a fixture of its own.
    /// </summary>
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up again on each use, so it follows whichever manager is current. A test that must go
    /// on reading a run after its scene has gone keeps its own reference instead.
    /// </summary>
    private ControlManager Control => ControlManager.self!;

    private Vantor.Game.Player.Player Plane => Control.playerScr;

    /// <summary>
    /// The plane and best score are written between the two loads: after the menu, when
    /// Storage.self is there to be edited, and before the game scene, which builds the run from
    /// them. The closing step lets the first frame fill the texts that tests read.
    /// </summary>
    private void StartRun(int planeId = 8, int highScore = 0)
    {
        game.Host.Load(SceneNames.Menu);
        Storage.self!.saveData.planeCurrent = planeId;
        Storage.self.saveData.highScore = highScore;
        game.Host.Load(SceneNames.Game);
        game.Host.Step();
    }

    /// <summary>Holds the plane still so a test can place it exactly.</summary>
    private void Freeze()
    {
        // The current speed and its original, lowest and highest values all go to zero together,
        // so none of them is left holding a flying speed.
        Plane.stats.speed = Plane.speedOrig = Plane.speedMin = Plane.speedMax = 0;
    }

    /// <summary>
    /// Reads the file rather than Storage.self, so an assertion on it proves that a save really
    /// happened. It throws if nothing has been written yet.
    /// </summary>
    private SaveData SavedRecord()
    {
        using var file = File.OpenRead(Path.Combine(game.Folder, "prod.dat"));
        return SaveFile.Read(file);
    }

    [Fact]
    public void A_run_starts_with_the_plane_at_its_start_counted_and_saved()
    {
        StartRun();

        // Rounded to a tenth because the plane has already flown for one frame when its position
        // is read.
        Assert.Equal(new Vector2(-50, -12), Round(Plane.transform.Position2D, 1));
        // A tempScore of -1 means that no score is waiting for the results screen.
        Assert.Equal((1, -1f), (SavedRecord().plays, Storage.self!.tempScore));
        Assert.Equal("1", Control.levelText!.Value);
        Assert.Equal("0 / 10", Control.textCity!.Value);
        // The speedometer shows the speed times 100; precision 0 compares both sides as whole
        // numbers, and the invariant culture keeps the parse independent of the machine's
        // settings.
        Assert.Equal(Plane.stats.speed * 100, float.Parse(Control.textSpeed!.Value, System.Globalization.CultureInfo.InvariantCulture), 0);
        Assert.Empty(game.World.Log.Errors);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(-1)]
    public void A_save_naming_no_plane_flies_the_starter_plane(int planeId)
    {
        // The damaged save has to be on disk before the first scene loads, so this test skips
        // StartRun and its menu, which would bring Storage up too early.
        var damaged = SaveData.CreateDefault();
        damaged.planeCurrent = planeId;
        using (var file = File.Create(Path.Combine(game.Folder, "prod.dat")))
        {
            SaveFile.Write(file, damaged);
        }

        game.Host.Load(SceneNames.Game);
        game.Host.Step();
        var start = Plane.transform.Position;
        game.Host.RunSeconds(1);

        // The bad id is replaced in the save data itself, not just passed over when the model is
        // chosen.
        Assert.Equal(SaveData.StarterPlane, Storage.self!.saveData.planeCurrent);
        Assert.NotNull(Plane.modelObj);
        Assert.True(Plane.stats.speed > 0);
        Assert.True(Vector3.Distance(start, Plane.transform.Position) > 1, "the plane flies");
        // Only errors that speak of a failure count here; other error lines are let through.
        Assert.DoesNotContain(game.World.Log.Errors, l => l.Text.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_start_logs_its_level_to_the_event_log()
    {
        StartRun();
        game.Host.Step(2);

        // Assert.Single also fails on a second matching post, so the start must be logged exactly
        // once.
        var post = Assert.Single(game.Http.Posts, p => p.Url.EndsWith("/analyticsLog", StringComparison.Ordinal));
        Assert.Equal([("deviceId", "device-test"), ("event", "LEVEL-START"), ("data", "0")], post.Fields.Select(f => (f.Name, f.Value)));
    }

    [Fact]
    public void Flying_out_of_the_area_ends_the_run_once_and_opens_the_results_two_and_a_half_seconds_later()
    {
        StartRun(highScore: 40);
        NBControl.self!.deltaVec = new Vector3(1, 0.1f, 0); // stick left and a little up: x is reported mirrored

        // RunUntil returns false when the time runs out first, so a plane that never leaves the
        // area fails here after 30 seconds.
        Assert.True(game.Host.RunUntil(() => Control.dead, 30));
        var ended = game.Host.Now;
        Assert.True(Plane.transform.Position.X < game.World.Service<RunLevel>()!.FlightAreaLeft);

        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Leaderboard, 4));
        // The frame rate is 60 a second, so the upper bound leaves three frames (0.05 s) of slack
        // for when each change is noticed.
        Assert.InRange(game.Host.Now - ended, 2.5, 2.55);
        // Nothing was scored, so no score waits (-1) and the saved best stays at 40.
        Assert.Equal((-1f, 40), (Storage.self!.tempScore, SavedRecord().highScore));
    }

    [Theory]
    [InlineData(150, 100, 150, 150)]  // a better score is kept and waits for the results
    [InlineData(100, 100, 100, 100)]  // an equal score waits but changes nothing saved
    [InlineData(0, 100, 100, -1)]     // no score: nothing waits
    public void The_end_of_a_run_keeps_a_better_score_and_leaves_the_score_for_the_results(int score, int best, int savedBest, int waiting)
    {
        StartRun(highScore: best);
        // Puts the best score on disk before the run ends, so the file read below shows what the
        // ending itself did to it.
        Storage.self!.Save();
        Control.score = score;

        // No frame is stepped before the assertions, so the save and the Result must both be
        // complete when this call returns.
        Control.TriggerDead();

        Assert.Equal(savedBest, SavedRecord().highScore);
        Assert.Equal((waiting, savedBest), (Control.Result!.ScoreToSubmit, Control.Result.Best));
    }

    [Theory]
    [InlineData(60f, 0f, false)]
    [InlineData(-60f, 0f, false)]
    [InlineData(0f, 15f, false)]
    [InlineData(60.01f, 0f, true)]
    [InlineData(-60.01f, 0f, true)]
    [InlineData(0f, 15.01f, true)]
    [InlineData(0f, -500f, true)]  // no floor to the area: below it is the sea, which ends the run by itself
    public void The_flight_area_edges_belong_to_it(float x, float y, bool ends)
    {
        StartRun();
        // A plane still flying could cross the edge by itself: from exactly 60 the smallest move
        // to the right would end the run.
        Freeze();

        Plane.transform.Position = new Vector3(x, y, 0);
        game.Host.Step(2);

        Assert.Equal(ends, Control.dead);
    }

    [Fact]
    public void The_city_counter_ends_the_run_once_at_ten_and_then_stands_still()
    {
        StartRun();
        var control = Control; // the run's manager goes with its scene, read on after it
        int scenes = 0;
        // Subscribed after StartRun, so the menu and game loads are not counted and the one load
        // expected is the results screen.
        game.World.SceneLoaded += _ => scenes++;

        control.city = 10;
        game.Host.Step();
        Assert.True(control.dead);
        // Raised again after the end: the text must stay at 10 / 10 and no second ending may load
        // another scene. The three seconds that follow outlast the 2.5 second wait for the
        // results.
        control.city = 12;
        game.Host.RunSeconds(3);

        Assert.Equal("10 / 10", control.textCity!.Value);
        Assert.Equal(1, scenes);
    }

    [Fact]
    public void Two_units_arriving_between_two_frames_pass_the_limit_and_still_end_the_run_once()
    {
        StartRun();
        var control = Control; // the run's manager goes with its scene, read on after it
        int scenes = 0;
        game.World.SceneLoaded += _ => scenes++;
        control.city = 9;
        game.Host.Step();
        Assert.Equal(("9 / 10", false), (control.textCity!.Value, control.dead));

        // The count goes from 9 to 11 without ever being 10, so a limit tested by equality would
        // miss it. The text still has to stop at 10.
        control.city = 11;
        game.Host.Step();
        Assert.True(control.dead);
        game.Host.RunSeconds(3);

        Assert.Equal("10 / 10", control.textCity.Value);
        Assert.Equal(1, scenes);
    }

    [Theory]
    [InlineData("sea")]
    [InlineData("crash")]
    [InlineData("city")]
    public void After_the_run_has_ended_a_second_ending_saves_nothing_gathered_since(string second)
    {
        StartRun(highScore: 40);
        Freeze();
        int scenes = 0;
        game.World.SceneLoaded += _ => scenes++;
        Control.score = 100;
        // One unit past the right edge is the first ending; it stores the score of 100, which
        // beats the best of 40.
        Plane.transform.Position = new Vector3(game.World.Service<RunLevel>()!.FlightAreaRight + 1, 0, 0);
        game.Host.Step();
        Assert.True(Control.dead);

        Control.score = 500; // a bomb still falling lands after the end
        // Each case sets up something that would end a run by itself, so the assertions below show
        // that only the first ending stores a score: 100 stays, 500 is not taken.
        switch (second)
        {
            case "sea": Plane.transform.Position = new Vector3(0, Control.seaLevelObj.Transform.Position.Y - 1, 0); break;
            case "crash": Plane.Detonate(); break;
            case "city": Control.city = Control.CityMax; break;
        }
        game.Host.RunSeconds(3);

        Assert.Equal((100f, 100), (Storage.self!.tempScore, SavedRecord().highScore));
        Assert.Equal(1, scenes);
    }

    /// <summary>
    /// Headings are in degrees, counter-clockwise from the right: up is 90, left 180, down 270.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, 270)]
    public void The_stick_commands_the_heading_it_points_to(float right, float up, float heading)
    {
        StartRun();

        // deltaVec reports x mirrored, so a push to the right is a negative x.
        NBControl.self!.deltaVec = new Vector3(-right, up, 0);
        game.Host.Step();

        // The pattern only names the wrapped command d. When d is within 3° of the plane's actual
        // heading, that heading is compared instead; a command the plane is still far from is
        // compared itself. Precision 0 rounds to whole degrees.
        Assert.Equal(heading, HeadingLaw.WrapOnce(Plane.dirA) is var d && MathF.Abs(d - Plane.plaA) < 3 ? Plane.plaA : d, 0);
    }

    [Fact]
    public void In_the_point_scheme_holding_the_left_arrow_turns_a_plane_flying_right_round_to_the_left()
    {
        StartRun();
        Storage.self!.preferences.SetSteering(Vantor.Game.Controls.SteeringScheme.Point);
        game.World.Input.PressKey(Key.Left);

        // The key stays down all the while; three seconds is enough for the half turn from 0 to
        // 180, and the range shows that the plane stops there instead of circling on.
        game.Host.RunSeconds(3);

        Assert.InRange(Plane.plaA, 175, 181);
    }

    [Fact]
    public void A_deflection_of_exactly_a_tenth_is_ignored()
    {
        StartRun();
        NBControl.self!.deltaVec = new Vector3(0, 1, 0);
        game.Host.Step();
        Assert.Equal(90, Plane.dirA);

        // Positive x is left, so if this were obeyed the command would swing from 90 to 180.
        // Exactly 0.1 must still count as no deflection, and the last command stays.
        NBControl.self.deltaVec = new Vector3(0.1f, 0, 0);
        game.Host.Step();

        Assert.Equal(90, Plane.dirA);
    }

    [Fact]
    public void The_comma_and_period_keys_lead_the_heading_by_five_degrees()
    {
        StartRun();
        game.World.Input.PressKey(Key.Comma);
        // The lead is taken from the heading as it changes, so holding the key keeps the plane
        // circling: over 100° in a second, not a stop after 5°.
        game.Host.RunSeconds(1);

        Assert.InRange(Plane.plaA, 100, 125); // circling counter-clockwise at the turn rate
        Assert.Equal(0, Plane.plaD);          // a 5° lead never makes a hard turn

        // Comma has not been released, which is what makes this the case of both keys; a negative
        // plaAS is the clockwise turn that period asks for.
        game.World.Input.PressKey(Key.Period); // with both held the period wins
        game.Host.Step();
        Assert.True(Plane.plaAS < 0);
    }

    [Fact]
    public void The_long_plane_has_its_own_collider_half_the_turn_rate_and_a_wider_view()
    {
        StartRun(planeId: 8);
        // Read before the fixture is disposed, since Plane goes through the static manager, which
        // the second fixture takes over.
        var usualTurn = Plane.turnSpeed;
        // The singletons are static, so the first game is closed before another starts. The test
        // class disposes it again at the end, so the fixture must accept a second Dispose.
        game.Dispose();

        using var other = new GameFixture();
        other.Host.Load(SceneNames.Menu);
        Storage.self!.saveData.planeCurrent = 9;
        other.Host.Load(SceneNames.Game);
        other.Host.Step();
        var plane = ControlManager.self!.playerScr;

        Assert.Equal(new Vector2(2f, 0.3f), plane.col.Size);
        Assert.Equal(new Vector2(-0.2f, 0.02f), plane.col.Offset);
        Assert.Equal(usualTurn / 2, plane.turnSpeed);
        Assert.Equal(4, CameraManager.self!.zoomOffset);
    }

    [Fact]
    public void The_speedometer_shows_the_table_speed_at_cruise()
    {
        StartRun();
        Freeze();
        // Set after Freeze, which zeroes it; 4.5 times 100 gives the 450 expected on the dial.
        Plane.stats.speed = 4.5f;
        game.Host.Step();

        Assert.Equal("450", Control.textSpeed!.Value);
        Assert.Equal(90, Control.speedoNeedleObj!.Transform.LocalRotationZ, 2); // −270° is a quarter turn short of a full turn
    }

    [Fact]
    public void A_new_score_shows_large_and_white_and_settles_back()
    {
        StartRun();
        Control.score = 250;
        game.Host.Step();
        Assert.Equal("250", Control.textScore!.Value);
        // The text jumps to double size and starts shrinking within the same frame, hence a range
        // just below 2.
        Assert.InRange(Control.textScoreObj!.Transform.LocalScale.X, 1.9f, 2f);

        game.Host.RunSeconds(6);

        Assert.InRange(Control.textScoreObj.Transform.LocalScale.X, 1f, 1.01f);
        Assert.InRange(Control.textScore.Color.R, 0f, 0.01f);
    }

    [Fact]
    public void The_camera_follows_and_zooms_with_speed_and_stops_when_the_run_ends()
    {
        StartRun();
        // The zoom eases towards its target, zoomOffset plus speed, so it gets four seconds to
        // settle to within 0.3.
        game.Host.RunSeconds(4);
        var camera = CameraManager.self!;
        Assert.InRange(camera.cam.OrthographicSize, camera.zoomOffset + Plane.stats.speed - 0.3f, camera.zoomOffset + Plane.stats.speed + 0.3f);

        Control.TriggerDead();
        // Taken with no frame in between, so even one more frame of following would show as a
        // difference.
        var frozen = camera.transform.Position;
        game.Host.RunSeconds(1);

        Assert.Equal(frozen, camera.transform.Position);
    }

    [Fact]
    public void Escape_pauses_the_run_and_resumes_it()
    {
        StartRun();
        game.World.Input.PressKey(Key.Escape);
        game.Host.Step();
        game.World.Input.ReleaseKey(Key.Escape);
        Assert.Equal(1, game.World.Clock.TimeScale); // not while the scene still fades in
        // Lets the fade finish; the same key that was ignored a moment ago must now pause.
        game.Host.RunSeconds(1);

        game.World.Input.PressKey(Key.Escape);
        game.Host.Step();
        game.World.Input.ReleaseKey(Key.Escape);
        var before = Plane.transform.Position;
        // The host's time goes on for a second while the world's clock stands at scale 0, so the
        // plane must not have moved.
        game.Host.RunSeconds(1);
        Assert.Equal(0, game.World.Clock.TimeScale);
        Assert.Equal(before.X, Plane.transform.Position.X, 1);

        // P resumes what Escape paused. It stays down for the next half second, so a held key must
        // act once and not toggle again on later frames.
        game.World.Input.PressKey(Key.P);
        game.Host.Step();
        game.Host.RunSeconds(0.5);

        Assert.Equal(1, game.World.Clock.TimeScale);
        Assert.True(Plane.transform.Position.X > before.X + 1);
    }

    [Fact]
    public void While_paused_no_game_key_acts_until_the_run_resumes()
    {
        StartRun();
        game.Host.RunSeconds(1);
        var input = game.World.Input;
        input.PressKey(Key.P);
        game.Host.Step();
        input.ReleaseKey(Key.P);
        Assert.Equal(0, game.World.Clock.TimeScale);
        // Everything a key could change is noted before the presses: the stocks, the commanded
        // heading, the stick, and the number of objects, which any shot would raise.
        var stocks = (Control.cannon.qty, Control.bomb.qty, Control.nuke.qty, Control.missile.qty, Control.flare.qty);
        var (heading, knob) = (Plane.dirA, NBControl.self!.deltaVec);
        int objects = game.World.ObjectCount;

        foreach (var key in new[] { Key.A, Key.S, Key.D, Key.F, Key.G })
        {
            input.PressKey(key);
            game.Host.Step();
            input.ReleaseKey(key);
            game.Host.Step();
        }
        // These keys are held, not tapped, and stay down through the resume, where they must start
        // to steer.
        input.PressKey(Key.Comma);
        input.PressKey(Key.Left);
        input.PressKey(Key.Up);
        game.Host.Step(10);

        Assert.Equal(stocks, (Control.cannon.qty, Control.bomb.qty, Control.nuke.qty, Control.missile.qty, Control.flare.qty));
        Assert.Equal(objects, game.World.ObjectCount);
        Assert.Equal((heading, knob), (Plane.dirA, NBControl.self.deltaVec));

        input.PressKey(Key.Escape); // resuming is the one thing keys do while paused
        game.Host.Step();
        input.ReleaseKey(Key.Escape);
        game.Host.Step(2);

        Assert.Equal(1, game.World.Clock.TimeScale);
        Assert.NotEqual(knob, NBControl.self.deltaVec); // the held keys steer again
        input.ReleaseKey(Key.Comma);
        input.PressKey(Key.S);
        game.Host.Step();
        // Exactly one bomb fewer than before the pause: had the S pressed while paused been stored
        // up, two would be gone.
        Assert.Equal(stocks.Item2 - 1, Control.bomb.qty);
    }

    [Fact]
    public void The_pause_panel_leads_back_to_plane_selection_with_time_running_again()
    {
        StartRun();
        game.Host.RunSeconds(1);
        // Leaving for plane selection flips hideUi, so its value beforehand is needed for the
        // comparison.
        var hideUi = Storage.self!.hideUi;
        game.World.Find("BtnPause")!.GetComponent<Vantor.Engine.UI.Button>()!.Click();
        game.Host.Step();
        Assert.Equal(0, game.World.Clock.TimeScale);

        var menu = game.World.Find("BtnMenu")!.GetComponent<Vantor.Engine.UI.Widget>()!;
        // Pressed through the pointer at its laid-out centre, not by Click, so the panel must
        // really be shown there and take the press.
        game.World.Input.PointerDown(0, menu.ScreenCenter);
        game.Host.Step();
        game.World.Input.PointerUp(0, menu.ScreenCenter);
        game.Host.RunSeconds(1);

        Assert.Equal((SceneNames.PlaneSelect, 1f, !hideUi), (game.Scene, game.World.Clock.TimeScale, Storage.self.hideUi));
    }

    /// <summary>
    /// The rows give each kind its rule: Cannon and Flare raise only max, Nuke and Missile only
    /// qty, and Bomb both at once. A Bomb at max 5 adds nothing even with qty at 2, while a Nuke
    /// goes to 5 with its max still 1. Shield leaves the stock alone.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Pickups => new()
    {
        // kind, the stock's max and qty before, then after; the cap is the plane's capacity (5)
        { "Cannon", 4, 4, 5, 4 },
        { "Cannon", 5, 5, 5, 5 },
        { "Bomb", 4, 2, 5, 3 },
        { "Bomb", 5, 2, 5, 2 },
        { "Nuke", 1, 4, 1, 5 },
        { "Nuke", 1, 5, 1, 5 },
        { "Missile", 0, 0, 0, 1 },
        { "Flare", 3, 1, 4, 1 },
        { "Flare", 5, 1, 5, 1 },
        { "Shield", 3, 3, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_pickup_fills_its_stock_up_to_the_planes_capacity(string kind, int max, int qty, int maxAfter, int qtyAfter)
    {
        StartRun();
        // The rows are worked out for a capacity of 5, so a plane with another one fails here and
        // not in a puzzling row.
        Assert.Equal(5, Control.cannon.cap);
        // Shield has no stock of its own, so the cannon's is watched to show that it stays as it
        // was.
        var stock = kind switch
        {
            "Cannon" or "Shield" => Control.cannon,
            "Bomb" => Control.bomb,
            "Nuke" => Control.nuke,
            "Missile" => Control.missile,
            _ => Control.flare,
        };
        (stock.max, stock.qty) = (max, qty);

        Plane.Pickup(kind);

        Assert.Equal((maxAfter, qtyAfter), (stock.max, stock.qty));
        Assert.Contains(game.World.Log.Lines, l => l.Text == "Pickup " + kind);
    }

    [Fact]
    public void A_health_pickup_sets_health_back_to_its_start_even_when_above_it()
    {
        StartRun();
        // Starting at three times the full value shows that the pickup sets health and does not
        // add to it: here it goes down.
        Plane.stats.hp = Plane.hpMax * 3;

        Plane.Pickup("Health");

        Assert.Equal(Plane.hpMax, Plane.stats.hp);
    }

    private static Vector2 Round(Vector2 v, int digits) => new(MathF.Round(v.X, digits), MathF.Round(v.Y, digits));
}
