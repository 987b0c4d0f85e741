/*
 * Writes replays to bytes and reads them back, checking exact round trips, size, refusals, run
 * keys and the files a library keeps. Header and BusyFrames supply a plausible replay, and most
 * tests then change one thing in it: a byte, a frame, a header field. Refusals must be
 * ReplayFormatExceptions whose message names the cause, because the tests look for that text. One
 * test instead records a real run in a game and plays it back headless to compare world hashes.
 * Tests that need the disk share a temporary folder, which Dispose removes.
 */
using Vantor.Game.Controls;
using Vantor.Game.Data;
using Vantor.Game.Replays;

namespace Vantor.Game.Tests.Replays;

/// <summary>The replay file: exact round trips, its size, and clear refusals of what is not a replay of this game.</summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test instances apart. The path is only put together here;
    /// nothing is created until a test writes to it.
    /// </summary>
    private readonly string folder = Path.Join(Path.GetTempPath(), "vantor-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Many tests never create the folder, and deleting a missing directory throws.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// 17,999 is the zero-based index of the last of 18,000 frames, five minutes at 60 a second.
    /// Tests with fewer frames use the same header, so reading a replay must not demand that its
    /// end frame lies within its frames.
    /// </summary>
    private static ReplayHeader Header(int score = 1234, int level = 0) => new(ReplayVersion.Text, -77, 15, level, score, RunEnd.ShotDown, 17_999, 0xFEDC_BA98_7654_3210);

    /// <summary>
    /// Five minutes of restless play: a heading always moving, turns of the nose, holds and let-go steering in
    /// between, keys and weapons every few frames, frame times that wobble.
    /// </summary>
    private static List<RunIntent> BusyFrames(int count)
    {
        // The fixed seed gives the same frames on each call. One number is drawn per frame, so a
        // shorter list is the beginning of a longer one.
        var random = new Random(3);
        var frames = new List<RunIntent>(count);
        float angle = 0;
        for (int i = 0; i < count; i++)
        {
            // Moves the heading by up to 6 degrees either way. It also moves in frames that do not
            // steer by heading, and it may leave the range of one turn, which SteerIntent.Toward
            // has to fold back.
            angle += (float)(random.NextDouble() - 0.5) * 12f;
            // A cycle of 400 frames: 0 to 249 steer by heading, 250 to 299 turn, 300 holds and 301
            // to 399 let go. The turns walk through the nine pairs of -1, 0 and 1. Frame 256 asks
            // for 0 and 0, and Turning must make something readable of it, since a turn that turns
            // nowhere is refused on reading.
            var steer = (i % 400) switch
            {
                < 250 => SteerIntent.Toward(angle),
                < 300 => SteerIntent.Turning(i % 3 - 1, i / 3 % 3 - 1),
                300 => SteerIntent.Hold,
                _ => SteerIntent.None,
            };
            var flags = IntentFlags.None;
            if (i % 7 == 0)
            {
                flags |= IntentFlags.Cannon;
            }
            if (i % 90 < 30)
            {
                flags |= IntentFlags.TurnLeft;
            }
            if (i % 53 == 0)
            {
                flags |= IntentFlags.Bomb;
            }
            // One frame in 240 is twice as long, so the frame time is not one constant.
            float frameTime = i % 240 == 0 ? 1f / 30f : 1f / 60f;
            frames.Add(new RunIntent(frameTime, steer, flags));
        }
        return frames;
    }

    [Fact]
    public void A_replay_comes_back_exactly_and_five_busy_minutes_stay_under_100_KB()
    {
        var replay = new Replay(Header(), BusyFrames(5 * 60 * 60));

        var bytes = replay.ToBytes();
        var back = Replay.FromBytes(bytes, ReplayVersion.Text);

        Assert.Equal(replay.Header, back.Header);
        Assert.Equal(replay.Frames, back.Frames);
        // 102,400 bytes for 18,000 frames leaves a little under 5.7 bytes a frame.
        Assert.InRange(bytes.Length, 1, 100 * 1024);
    }

    // A name too long is not written.
    [Fact]
    public void A_replay_keeps_the_system_that_recorded_it()
    {
        var named = new Replay(Header() with { Recorder = "Linux Arm64" }, BusyFrames(600));

        Assert.Equal(named.Header, Replay.FromBytes(named.ToBytes(), ReplayVersion.Text).Header);
        // The letter x takes one byte in UTF-8, so this name is exactly one byte over the limit.
        var tooLong = new Replay(Header() with { Recorder = new string('x', ReplayHeader.MaxRecorderBytes + 1) }, named.Frames);
        Assert.Throws<InvalidOperationException>(() => tooLong.ToBytes());
    }

    // Formats 1 and 2 kept the on-screen stick's lean, not the steering asked for: their runs cannot be played again.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_replay_of_a_format_that_kept_the_sticks_lean_is_refused_with_the_reason(byte format)
    {
        var bytes = new Replay(Header(), BusyFrames(600)).ToBytes();
        // Byte 4 holds the format, right after the four bytes that mark the file as a replay.
        bytes[4] = format;

        var e = Assert.Throws<ReplayFormatException>(() => Replay.FromBytes(bytes, null));

        Assert.True(e.OtherVersion);
        Assert.Contains($"format {format}, which kept where the on-screen stick leaned", e.Message, StringComparison.Ordinal);
        Assert.Contains("cannot play it", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A step is 1/128 of a degree. 0.006 is 0.768 steps and becomes 1; 359.999 is 46,079.872 steps
    /// and becomes 46,080, a whole turn, which is kept as 0.
    /// </summary>
    public static TheoryData<float, float> Headings => new()
    {
        // asked, kept
        { 45f, 45f },
        { -90f, 270f },
        { 370.25f, 10.25f },
        { 359.999f, 0f },          // rounds up to a whole turn: back to 0, never 360
        { -0.001f, 0f },
        { 0.006f, 1f / 128 },      // to the nearest step
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void A_heading_is_kept_in_whole_steps_within_one_turn(float asked, float kept)
    {
        var intent = SteerIntent.Toward(asked);

        Assert.Equal((SteerKind.Heading, kept), (intent.Kind, intent.Heading));
        Assert.True(intent.IsSound);
    }

    /// <summary>
    /// Values just past or between the allowed ones. Headings run from 0 to one step below 360
    /// degrees, so 360 times the steps is the first value too many. Hold and None have no use for a
    /// value, so one other than 0 is refused.
    /// </summary>
    public static TheoryData<SteerIntent> UnsoundSteering => new()
    {
        new SteerIntent(SteerKind.Heading, 360 * SteerIntent.HeadingSteps),
        new SteerIntent(SteerKind.Turn, 4),       // a turn that turns nowhere
        new SteerIntent(SteerKind.Turn, 9),
        new SteerIntent(SteerKind.Hold, 1),
        new SteerIntent(SteerKind.None, 200),
        new SteerIntent((SteerKind)7, 0),
    };

    [Theory]
    [MemberData(nameof(UnsoundSteering))]
    public void A_frame_with_steering_no_run_can_ask_for_is_refused(SteerIntent steer)
    {
        var frames = BusyFrames(30);
        // Only one frame among sound ones is spoilt, and the message must give its zero-based
        // index.
        frames[17] = frames[17] with { Steer = steer };

        var e = Assert.Throws<ReplayFormatException>(() => Replay.FromBytes(new Replay(Header(), frames).ToBytes(), ReplayVersion.Text));

        Assert.Contains("Frame 17 of the replay holds values no run can have", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pairs a piece of the expected message with the damage that should cause it: a foreign
    /// opening, an unknown format number, a file cut to 12 bytes, flipped bits near the end, and a
    /// file one byte over the size limit.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "not a Vantor replay", static b => [.. "PNG!"u8.ToArray(), .. b[4..]] },
        { "format", static b => { b[4] = 9; return b; } },
        { "ends", static b => b[..12] },
        { "damaged", static b => { b[^3] ^= 0x5A; b[^6] ^= 0x33; return b; } },
        { "bytes", static b => b.Length > Replay.MaxFileBytes ? b : new byte[Replay.MaxFileBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_or_foreign_bytes_are_refused_with_a_reason(string reason, Func<byte[], byte[]> damage)
    {
        var bytes = damage(new Replay(Header(), BusyFrames(600)).ToBytes());

        // Catches any exception first and then checks the exact type, so an index or decoding
        // error that slips out of the reader fails the test.
        var e = Assert.ThrowsAny<Exception>(() => Replay.FromBytes(bytes, ReplayVersion.Text));

        Assert.IsType<ReplayFormatException>(e);
        Assert.Contains(reason, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData(0f, false)]    // a window's first frame after opening straight onto the run
    [InlineData(2f, false)]    // a host that stalled
    [InlineData(0f, true)]     // a replay kept before the recorder held its frames in range
    public void A_run_whose_first_frame_is_out_of_range_records_a_replay_that_reads_back_and_plays_the_same(float firstFrame, bool savedBefore)
    {
        Replay replay;
        ulong flown;
        using (var game = new GameFixture(seed: 4))
        {
            game.Host.Load(Vantor.Game.Screens.SceneNames.Game);
            if (savedBefore)
            {
                // Without the limit the clock lets a first frame of length 0 through to the
                // recorder, which gives the kind of replay the third case is about.
                game.World.Clock.FrameLimit = null;
            }
            game.World.Tick(firstFrame);
            game.Host.RunSeconds(3);
            // Snapshot and hash are taken with no frame in between, so the hash belongs to the
            // last frame of the replay.
            replay = RunRecorder.Active!.Snapshot();
            flown = StateHash.Of(game.World);
        }

        var back = Replay.FromBytes(replay.ToBytes(), ReplayVersion.Text);
        // With the limit in place the first frame must be longer than zero, float.Epsilon being
        // the smallest positive float; without it, 0 is accepted.
        Assert.InRange(back.Frames[0].FrameTime, savedBefore ? 0 : float.Epsilon, Replay.MaxFrameTime);
        ulong played = 0;
        using var runs = new HeadlessRuns(GameFixture.Assets);
        // The hash is overwritten after each frame, so the one left is that of the last frame.
        runs.Play(back, (world, _) => played = StateHash.Of(world), toTheLastFrame: true);
        Assert.Equal(flown, played);
    }

    [Theory]
    [InlineData(1, 0f)]           // only the first frame may have no length
    [InlineData(0, -0f)]
    [InlineData(0, -1f / 60)]
    [InlineData(3, Replay.MaxFrameTime * 1.01f)]
    [InlineData(2, float.NaN)]
    public void A_frame_length_no_run_can_have_is_refused(int frame, float length)
    {
        var frames = Enumerable.Repeat(new RunIntent(1f / 60, SteerIntent.None, IntentFlags.None), 5).ToArray();
        frames[frame] = frames[frame] with { FrameTime = length };

        var e = Assert.Throws<ReplayFormatException>(() => Replay.FromBytes(new Replay(Header(), frames).ToBytes(), ReplayVersion.Text));

        Assert.Contains($"Frame {frame} of the replay holds values no run can have", e.Message, StringComparison.Ordinal);
    }


    /// <summary>
    /// Each row gives a change and whether the run's key must survive it. The frame numbers fit the
    /// cycle of BusyFrames: 900 is 100 into it and steers by heading, 1070 is 270 into it and turns
    /// with 1, which becomes -1. Picking a frame of another kind would change something else than
    /// the row says.
    /// </summary>
    public static TheoryData<string, Func<Replay, Replay>, bool> Runs => new()
    {
        { "read back from a file written otherwise (a number in two bytes)", static r => Replay.FromBytes(Overlong(r.ToBytes()), ReplayVersion.Text), true },
        { "frames added after its end", static r => new Replay(r.Header, [.. r.Frames, .. r.Frames.Take(50)]), true },
        { "another score claimed in its header", static r => new Replay(r.Header with { Score = r.Header.Score + 500 }, r.Frames), true },
        { "one frame's heading a step further", static r => new Replay(r.Header, [.. r.Frames.Select((f, i) => i == 900 ? f with { Steer = SteerIntent.Toward(f.Steer.Heading + 1f / SteerIntent.HeadingSteps) } : f)]), false },
        { "one frame's turn the other way", static r => new Replay(r.Header, [.. r.Frames.Select((f, i) => i == 1070 ? f with { Steer = SteerIntent.Turning(-f.Steer.Turn, f.Steer.Pull) } : f)]), false },
        { "one frame a hair longer", static r => new Replay(r.Header, [.. r.Frames.Select((f, i) => i == 0 ? f with { FrameTime = MathF.BitIncrement(f.FrameTime) } : f)]), false },
        { "another seed", static r => new Replay(r.Header with { Seed = r.Header.Seed + 1 }, r.Frames), false },
        { "another plane", static r => new Replay(r.Header with { Plane = 3 }, r.Frames), false },
        { "recorded on another system", static r => new Replay(r.Header with { Recorder = "Windows Arm64" }, r.Frames), true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_runs_key_is_the_same_for_every_file_of_it_and_differs_for_any_other_run(string what, Func<Replay, Replay> change, bool sameRun)
    {
        // 1799 is the index of the last of the 1800 frames. With the header's usual 17,999, the 50
        // frames added in one row would not lie after the end.
        var replay = new Replay(Header() with { EndFrame = 1799 }, BusyFrames(1800));

        var changed = change(replay);

        Assert.True((changed.RunKey() == replay.RunKey()) == sameRun, what);
        Assert.Matches("^[0-9a-f]{64}$", replay.RunKey());
    }

    // The same replay with the version text's length written as a varint of two bytes.
    private static byte[] Overlong(byte[] bytes) => [.. bytes[..5], (byte)(bytes[5] | 0x80), 0, .. bytes[6..]];

    [Fact]
    public void A_replay_of_another_version_is_refused_and_says_which_versions()
    {
        var other = new Replay(Header() with { Version = "0.0.1-old" }, BusyFrames(60));
        // The test writes the file itself, so the folder has to exist first.
        Directory.CreateDirectory(folder);
        var path = Path.Join(folder, "old.vrp");
        File.WriteAllBytes(path, other.ToBytes());

        var e = Assert.Throws<ReplayFormatException>(() => Replay.Load(path));

        Assert.True(e.OtherVersion);
        Assert.Contains("0.0.1-old", e.Message, StringComparison.Ordinal);
        Assert.Contains(ReplayVersion.Text, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_level_keeps_its_last_run_and_its_best_run_and_nothing_else()
    {
        var library = new ReplayLibrary(folder);

        // The scores for level 0 arrive as 500, 900, 300, so the last run and the best run differ,
        // and the best is neither the first nor the last one kept.
        library.Keep(new Replay(Header(score: 500), BusyFrames(60)));
        library.Keep(new Replay(Header(score: 900), BusyFrames(60)));
        library.Keep(new Replay(Header(score: 300), BusyFrames(60)));
        library.Keep(new Replay(Header(score: 50, level: 2), BusyFrames(60)));

        Assert.Equal(300, Replay.Load(library.LastPath(0)).Header.Score);
        Assert.Equal(900, Replay.Load(library.BestPath(0)).Header.Score);
        Assert.Equal(50, Replay.Load(library.BestPath(2)).Header.Score);
        // Two levels with a last and a best file each make four; a leftover temporary file would
        // also show here.
        Assert.Equal(4, Directory.GetFiles(library.Folder).Length);
        Assert.Null(library.LastError);
        // Unix file modes cannot be read on Windows, so the owner-only mode is checked elsewhere
        // only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(Vantor.Game.Data.OwnerOnlyFiles.FileMode, File.GetUnixFileMode(library.LastPath(0)));
        }
    }
}
