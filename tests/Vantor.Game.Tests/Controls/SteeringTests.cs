/*
 * Plays real runs and checks how keys, gamepad and on-screen stick steer the plane in the turn and
 * point schemes. The constructor starts a run for each test; FlyAt then sets a known heading,
 * input is pressed on the world and frames are stepped. Results are read from the plane's nose
 * (plaA) and commanded heading (dirA), from the steering the recorder noted for the frame, or from
 * the knob's offset. Input stays down until a test releases it, so the order of presses, releases
 * and steps is part of each case.
 */
using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Game.Controls;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Player;
using Vantor.Game.Replays;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Controls;

/// <summary>The steering keys and the gamepad in both schemes, played in whole runs.</summary>
public sealed class SteeringTests : IDisposable
{
    /// <summary>
    /// Long enough for a turn to stand clear of the one-frame tolerance used below.
    /// </summary>
    private const int HeldFrames = 15;

    private readonly GameFixture game = new();

    /// <summary>
    /// The menu is loaded first so that Storage.self can take the plane before the game scene
    /// starts; the last step leaves the run one frame in.
    /// </summary>
    public SteeringTests()
    {
        game.Host.Load(SceneNames.Menu);
        Storage.self!.saveData.planeCurrent = 8;
        game.Host.Load(SceneNames.Game);
        game.Host.Step();
    }

    public void Dispose() => game.Dispose();

    private Vantor.Game.Player.Player Plane => ControlManager.self!.playerScr;

    /// <summary>Puts the plane high in the middle of the area on a heading, settled there.</summary>
    private void FlyAt(float heading)
    {
        // Position zero is also the base for the climb measured in the straight-back test.
        Plane.transform.Position = Vector3.Zero;
        // Nose and commanded heading are set together; if they differed, the plane would start
        // turning towards the old command.
        Plane.plaA = Plane.dirA = heading;
        game.Host.Step();
    }

    /// <summary>
    /// Leaves the key down on return, so the caller must release it, or hold a second key on top of
    /// it.
    /// </summary>
    private void Hold(Key key, int frames)
    {
        game.World.Input.PressKey(key);
        game.Host.Step(frames);
    }

    /// <summary>
    /// Degrees the nose turns in one frame at full rate: speed per second times the length of a
    /// frame.
    /// </summary>
    private float TurnPerFrame => Plane.turnSpeed * game.Host.FrameTime;

    public static TheoryData<Key, float, float> TurnScheme => new()
    {
        // key, heading, turn in steps of one held frame (+ counter-clockwise)
        { Key.Up, 0, 1 },      // flying right, Up climbs
        { Key.Up, 180, -1 },   // flying left, Up climbs too: the nose comes up the short way
        { Key.Up, 90, 0 },     // already straight up
        { Key.Up, 270, -1 },   // straight down: either way is as short; it pulls round
        { Key.Down, 0, -1 },
        { Key.Down, 180, 1 },
        { Key.Down, 270, 0 },
        { Key.Down, 90, -1 },
        { Key.Left, 0, 1 },
        { Key.Left, 90, 1 },
        { Key.Left, 180, 1 },
        { Key.Left, 270, 1 },
        { Key.Right, 0, -1 },
        { Key.Right, 90, -1 },
        { Key.Right, 180, -1 },
        { Key.Right, 270, -1 },
    };

    [Theory]
    [MemberData(nameof(TurnScheme))]
    public void The_turn_scheme_turns_the_nose_and_holds_the_heading_when_let_go(Key key, float heading, float turn)
    {
        FlyAt(heading);

        Hold(key, HeldFrames);
        // Fifteen frames' turn from the start. Heading 0 with turn -1 falls below zero, and
        // WrapOnce brings it back into the circle before it is compared.
        float expected = HeadingLaw.WrapOnce(heading + turn * HeldFrames * TurnPerFrame);
        // One frame's turn of slack, plus a little for rounding, lets the turn start or end a
        // frame off the count.
        Assert.True(HeadingLaw.AngleBetween(expected, Plane.plaA) <= TurnPerFrame + 0.01f, $"heading {Plane.plaA}, expected about {expected}");

        game.World.Input.ReleaseKey(key);
        game.Host.Step();
        // Read one frame after the release, once the hold has been asked for; a full second later
        // the nose must still agree to three decimals.
        float released = Plane.plaA;
        game.Host.RunSeconds(1);
        Assert.Equal(released, Plane.plaA, 3);
    }

    public static TheoryData<Key[], float, float> PointScheme => new()
    {
        // keys, heading, the heading the plane settles on
        { [Key.Up], 0, 90 },
        { [Key.Left], 0, 180 },   // straight back: a lift of one degree takes it up and round
        { [Key.Down], 180, 270 },
        { [Key.Right], 90, 0 },
        { [Key.Up, Key.Right], 270, 45 },
    };

    [Theory]
    [MemberData(nameof(PointScheme))]
    public void The_point_scheme_flies_the_heading_the_keys_point_to(Key[] keys, float heading, float settles)
    {
        // Set before FlyAt, so that the settling frame already runs under the point scheme.
        Storage.self!.preferences.SetSteering(SteeringScheme.Point);
        FlyAt(heading);

        foreach (var key in keys)
        {
            game.World.Input.PressKey(key);
        }
        // Has to be enough for the widest case, the half circle from 0 to 180.
        game.Host.RunSeconds(3);

        // The law's own dead band is the tolerance. It also has to take in the sideways lift:
        // Right asks for 1 degree where this table expects 0.
        Assert.True(HeadingLaw.AngleBetween(settles, Plane.plaA) <= HeadingLaw.DeadBand, $"heading {Plane.plaA}, expected {settles}");
    }

    public static TheoryData<float, float> StraightBack => new()
    {
        // heading, the drag along the screen's x (the stick points the way it is dragged)
        { 0, -80 },   // flying right, dragged straight left
        { 180, 80 },  // flying left, dragged straight right
    };

    [Theory]
    [MemberData(nameof(StraightBack))]
    public void The_stick_dragged_straight_back_turns_the_plane_round_the_way_that_climbs(float heading, float dragX)
    {
        game.Host.RunSeconds(1); // the scene's fade has cleared and lets pointers through
        FlyAt(heading);
        // The drag starts at the knob's centre, so the offset is the whole lean. The pointer is
        // never lifted, and the stick stays over for the rest of the test.
        var knob = NBControl.self!.GetComponent<Vantor.Engine.UI.Widget>()!.ScreenCenter;
        game.World.Input.PointerDown(0, knob);
        game.World.Input.PointerMove(0, knob + new Vector2(dragX, 0));
        game.Host.RunSeconds(0.3);

        float back = HeadingLaw.WrapOnce(heading + 180);
        // The dragged stick commands the exact opposite, 180 from 0, without the degree of lift
        // that sideways keys get; the choice of the climbing side is therefore not made in dirA.
        Assert.Equal(0, HeadingLaw.AngleBetween(back, Plane.dirA), 2); // exactly opposite the nose
        // Checked part of the way round, because the end heading alone would not tell which side
        // the nose took.
        Assert.InRange(HeadingLaw.AngleBetween(Plane.plaA, heading), 20, 90); // turning, not flying on
        // The sine is positive for headings between 0 and 180, so one test serves both rows: a
        // nose at 40 passes, one at 320 has gone down.
        Assert.True(MathF.Sin(Plane.plaA * MathF.PI / 180) > 0, $"heading {Plane.plaA}: the nose went down");

        game.Host.RunSeconds(2.5);
        Assert.True(HeadingLaw.AngleBetween(back, Plane.plaA) <= HeadingLaw.DeadBand, $"heading {Plane.plaA}");
        // FlyAt put the plane at height 0, so this is the height gained in the turn.
        Assert.True(Plane.transform.Position.Y > 0.5f, $"at {Plane.transform.Position}");
        Assert.False(ControlManager.self!.dead);
    }

    [Fact]
    public void The_gamepad_stick_turns_in_the_turn_scheme_and_points_in_the_point_scheme()
    {
        FlyAt(0);
        game.World.Input.GamepadStick = new Vector2(0, 0.9f); // pushed up
        game.Host.Step(HeldFrames);
        // Precision 0 compares whole degrees, which absorbs the small error of summing fifteen
        // frames.
        Assert.Equal(HeldFrames * TurnPerFrame, Plane.plaA, 0);

        game.World.Input.GamepadStick = new Vector2(0.1f, 0.1f); // inside the dead zone: let go
        game.Host.Step();
        float released = Plane.plaA;
        game.Host.RunSeconds(1);
        Assert.Equal(released, Plane.plaA, 3);

        Storage.self!.preferences.SetSteering(SteeringScheme.Point);
        game.World.Input.GamepadStick = new Vector2(-0.8f, 0); // left
        game.Host.Step();
        // After one frame the nose is still far from 180, so d, the commanded heading, is the
        // value compared. The nose is taken instead only when the two lie within three degrees.
        Assert.Equal(180, HeadingLaw.WrapOnce(Plane.dirA) is var d && MathF.Abs(d - Plane.plaA) < 3 ? Plane.plaA : d, 0);
    }

    private static readonly Vector2 NoPad = Vector2.Zero;

    /// <summary>
    /// The first number of Turning is the turn, 1 for counter-clockwise, and the second the climb.
    /// In the point scheme the lean is the length of the stick: (0.5, -0.5) gives the root of 0.5,
    /// about 0.707. In the turn scheme the pad acts like keys, so (-0.9, 0.1) is a plain left turn
    /// with a full lean.
    /// </summary>
    public static TheoryData<SteeringScheme, Key[], Vector2, float, SteerIntent, float> Intentions => new()
    {
        // scheme, keys held, gamepad stick, drag of the knob along the screen's x (0: none), the steering asked for, the knob's lean
        { SteeringScheme.Point, [Key.Up], NoPad, 0, SteerIntent.Toward(90), 1 },
        { SteeringScheme.Point, [Key.Down], NoPad, 0, SteerIntent.Toward(270), 1 },
        { SteeringScheme.Point, [Key.Right], NoPad, 0, SteerIntent.Toward(1), 1 },     // sideways lifts by a degree
        { SteeringScheme.Point, [Key.Left], NoPad, 0, SteerIntent.Toward(179), 1 },
        { SteeringScheme.Point, [Key.Up, Key.Right], NoPad, 0, SteerIntent.Toward(45), 1 },
        { SteeringScheme.Point, [Key.Up, Key.Left], NoPad, 0, SteerIntent.Toward(135), 1 },
        { SteeringScheme.Point, [Key.Down, Key.Left], NoPad, 0, SteerIntent.Toward(225), 1 },
        { SteeringScheme.Point, [Key.Down, Key.Right], NoPad, 0, SteerIntent.Toward(315), 1 },
        { SteeringScheme.Point, [Key.Left, Key.Right], NoPad, 0, SteerIntent.None, 0 },  // they cancel
        { SteeringScheme.Point, [], new Vector2(0.5f, -0.5f), 0, SteerIntent.Toward(315), 0.70710677f },
        { SteeringScheme.Point, [], new Vector2(0.1f, 0.1f), 0, SteerIntent.None, 0 },   // inside the pad's dead zone
        { SteeringScheme.Point, [Key.Up], new Vector2(-0.9f, 0), 0, SteerIntent.Toward(90), 1 }, // keys before the pad
        { SteeringScheme.Point, [Key.Up], NoPad, 80, SteerIntent.Toward(0), 0.8f },       // the dragged stick before the keys
        { SteeringScheme.Turn, [Key.Left], NoPad, 0, SteerIntent.Turning(1, 0), 1 },
        { SteeringScheme.Turn, [Key.Right], NoPad, 0, SteerIntent.Turning(-1, 0), 1 },
        { SteeringScheme.Turn, [Key.Up], NoPad, 0, SteerIntent.Turning(0, 1), 1 },
        { SteeringScheme.Turn, [Key.Down], NoPad, 0, SteerIntent.Turning(0, -1), 1 },
        { SteeringScheme.Turn, [Key.Left, Key.Up], NoPad, 0, SteerIntent.Turning(1, 1), 1 },
        { SteeringScheme.Turn, [], new Vector2(-0.9f, 0.1f), 0, SteerIntent.Turning(1, 0), 1 },
        { SteeringScheme.Turn, [], new Vector2(0.4f, -0.4f), 0, SteerIntent.None, 0 },   // leaning less than it takes to turn
        { SteeringScheme.Turn, [Key.Left], NoPad, -60, SteerIntent.Toward(180), 0.6f },   // the dragged stick before the keys
        { SteeringScheme.Turn, [], NoPad, 0, SteerIntent.None, 0 },
    };

    [Theory]
    [MemberData(nameof(Intentions))]
    public void The_keys_the_gamepad_and_the_stick_ask_for_a_heading_or_a_turn_which_the_knob_shows(
        SteeringScheme scheme, Key[] keys, Vector2 pad, float dragX, SteerIntent expected, float lean)
    {
        game.Host.RunSeconds(1); // the scene's fade has cleared and lets pointers through
        Storage.self!.preferences.SetSteering(scheme);
        // No row asks for heading 30, so a plane simply flying on cannot be mistaken for one
        // obeying a command.
        FlyAt(30);
        var stick = NBControl.self!;
        if (dragX != 0)
        {
            var knob = stick.GetComponent<Vantor.Engine.UI.Widget>()!.ScreenCenter;
            game.World.Input.PointerDown(0, knob);
            // A drag of 80 shows as a lean of 0.8 and one of -60 as 0.6, so 100 is a full lean.
            game.World.Input.PointerMove(0, knob + new Vector2(dragX, 0));
        }
        foreach (var key in keys)
        {
            game.World.Input.PressKey(key);
        }
        game.World.Input.GamepadStick = pad;
        // Taken before the step, since a turn is worked out from the heading the plane had when
        // the frame began.
        float heading = Plane.plaA;
        // Keys, pad and drag are all in place before this one frame, so the recorded steering
        // shows which of them wins.
        game.Host.Step();

        Assert.Equal(expected, RunRecorder.Active!.Current.Steer);
        // The knob's x offset is stored mirrored; negating it gives the direction seen on screen.
        var shown = new Vector2(-stick.deltaVec.X, stick.deltaVec.Y);
        // Commanded yields no heading when nothing is asked for, and the knob must then rest
        // exactly at its centre.
        if (expected.Commanded(heading, stick.turnLead) is not float commanded)
        {
            Assert.Equal(Vector3.Zero, stick.deltaVec);
            return;
        }
        Assert.Equal(lean, shown.Length(), 2);
        // Compared as an angle between headings, so that Atan2's range of -180 to 180 does not
        // matter: -45 and 315 are the same.
        Assert.Equal(0, HeadingLaw.AngleBetween(commanded, MathF.Atan2(shown.Y, shown.X) * 180 / MathF.PI), 1);
    }

    public static TheoryData<SteeringScheme, SteerIntent[]> LettingGo => new()
    {
        // scheme, the steering asked for in the frames after the key is let go
        { SteeringScheme.Turn, [SteerIntent.Hold, SteerIntent.None, SteerIntent.None] },
        { SteeringScheme.Point, [SteerIntent.None, SteerIntent.None, SteerIntent.None] },
    };

    [Theory]
    [MemberData(nameof(LettingGo))]
    public void Letting_go_asks_once_for_a_hold_in_the_turn_scheme_and_the_knob_returns_to_rest(SteeringScheme scheme, SteerIntent[] after)
    {
        Storage.self!.preferences.SetSteering(scheme);
        FlyAt(0);
        Hold(Key.Up, HeldFrames);
        game.World.Input.ReleaseKey(Key.Up);

        var asked = new List<SteerIntent>();
        for (int i = 0; i < after.Length; i++)
        {
            game.Host.Step();
            // Read after every single step, because a request that lasts one frame would be lost
            // if the frames were stepped together.
            asked.Add(RunRecorder.Active!.Current.Steer);
        }

        Assert.Equal(after, asked);
        Assert.Equal(Vector3.Zero, NBControl.self!.deltaVec);
    }

    [Fact]
    public void A_run_steered_by_keys_in_both_schemes_plays_back_the_same_from_its_replay()
    {
        var input = game.World.Input;
        // The timings are uneven and include idle frames, so the recording holds turns, releases
        // and level flight before the scheme changes.
        Hold(Key.Left, 40);
        input.ReleaseKey(Key.Left);
        Hold(Key.Up, 30);
        input.ReleaseKey(Key.Up);
        game.Host.Step(20);
        Storage.self!.preferences.SetSteering(SteeringScheme.Point);
        Hold(Key.Down, 25);
        // Down is still held here, so these frames ask for the diagonal between the two keys.
        input.PressKey(Key.Right);
        game.Host.Step(25);
        input.ReleaseKey(Key.Down);
        input.ReleaseKey(Key.Right);
        game.Host.Step(20);
        // Goes through bytes and back, so the file format is tested along with the recording.
        var replay = Replay.FromBytes(RunRecorder.Active!.Snapshot().ToBytes(), ReplayVersion.Text);
        // No frame may be stepped between the snapshot and this hash, or the flown world would be
        // ahead of its replay.
        ulong flown = StateHash.Of(game.World);

        ulong played = 0;
        using var runs = new HeadlessRuns(GameFixture.Assets);
        // The callback overwrites the hash whenever it is called, so the value left at the end
        // belongs to the last world it was shown.
        runs.Play(replay, (world, _) => played = StateHash.Of(world), toTheLastFrame: true);

        // Without these two checks the hashes could agree on a recording that never held one of
        // the two kinds of steering.
        Assert.Contains(replay.Frames, f => f.Steer.Kind == SteerKind.Turn);
        Assert.Contains(replay.Frames, f => f.Steer.Kind == SteerKind.Heading);
        Assert.Equal(flown, played);
    }

    [Fact]
    public void A_rebound_steering_key_steers_at_once_and_the_old_one_does_nothing()
    {
        // Changes the bindings of the run already in play, with no reload of the scene.
        Storage.self!.preferences.Bindings.SetKey(GameAction.SteerUp, Key.W);
        FlyAt(0);

        Hold(Key.Up, HeldFrames);
        Assert.Equal(0, Plane.plaA, 3);
        // Let go before W is tried, so that the turn measured next can come from W alone.
        game.World.Input.ReleaseKey(Key.Up);

        Hold(Key.W, HeldFrames);
        Assert.Equal(HeldFrames * TurnPerFrame, Plane.plaA, 0);
    }

    [Fact]
    public void While_paused_the_steering_and_weapon_keys_do_nothing_and_the_pause_key_resumes()
    {
        game.Host.RunSeconds(1); // the scene's fade has cleared
        FlyAt(0);
        var control = ControlManager.self!;
        var pause = game.World.FindComponent<PauseMenu>()!;
        game.World.Input.PressKey(Key.P);
        game.Host.Step();
        game.World.Input.ReleaseKey(Key.P);
        Assert.True(pause.IsPaused);
        // Counted once the pause is on, so nothing fired earlier can disturb the comparison.
        int cannon = control.cannon.qty;

        game.World.Input.PressKey(Key.Left);
        game.World.Input.PressKey(Key.A);
        game.Host.Step(10);
        // Exact equality, for a paused game must not drift at all: nose, commanded heading and
        // cannon count are the same after ten frames with both keys down.
        Assert.Equal((0f, 0f, cannon), (Plane.plaA, HeadingLaw.WrapOnce(Plane.dirA), control.cannon.qty));

        // Escape lifts the pause as well, though P set it. Left and A are still held, so nothing
        // about steering is checked from here on.
        game.World.Input.PressKey(Key.Escape);
        game.Host.Step();
        Assert.False(pause.IsPaused);
    }
}
