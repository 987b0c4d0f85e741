/*
 * Flies scripted runs in headless worlds, plays their replays back in new worlds and demands the
 * same states and the same end. Sample collects a hash of the world once a second, so two runs are
 * compared along their whole length and not just by their final score. The later tests use a pilot
 * that dives into the sea, which ends the run quickly and in a known way, to check the stored
 * outcome and the verdict of ReplayCheck.
 */
using Vantor.Game.Data;
using Vantor.Engine;
using Vantor.Game.Controls;
using Vantor.Game.Replays;

namespace Vantor.Game.Tests.Replays;

/// <summary>A recorded run plays back the same, again and again, and the same as it was flown.</summary>
public sealed class ReplayDeterminismTests
{
    private const int FramesPerSecond = 60;

    [Theory]
    [InlineData(PilotStyle.Strafing, 3, 11)]
    [InlineData(PilotStyle.Bomber, 9, 12)]
    public void A_recorded_run_replayed_three_times_matches_itself_and_the_run_second_by_second(PilotStyle style, int plane, int seed)
    {
        Replay replay;
        List<ulong> flown = [];
        using (var runs = new HeadlessRuns(GameFixture.Assets))
        {
            // A run flown after another in the same world must not lean on what that one left behind.
            runs.Fly(new ScriptedPilot(PilotStyle.Cautious, 1), plane: 0, level: 0, seed: 99, maxSeconds: 5);
            (_, replay) = runs.Fly(new ScriptedPilot(style, seed), plane, level: 0, seed, maxSeconds: 45, each: (world, frame) => Sample(world, frame, flown));
        }
        // Two empty or very short lists would match without proving much, so the run must give at
        // least five samples.
        Assert.True(flown.Count >= 5, $"the run lasted {flown.Count} s");

        for (int i = 0; i < 3; i++)
        {
            List<ulong> played = [];
            using var runs = new HeadlessRuns(GameFixture.Assets);
            // Playing to the last frame keeps the two sample lists equally long, as the flown list
            // covers the frames up to where the flight stopped.
            var outcome = runs.Play(replay, (world, frame) => Sample(world, frame, played), toTheLastFrame: true);

            Assert.Equal(flown, played);
            Assert.Equal((replay.Header.Score, replay.Header.End, replay.Header.EndFrame), (outcome.Score, outcome.End, outcome.EndFrame));
        }
    }

    [Fact]
    public void A_run_that_ends_records_how_and_its_playback_ends_the_same_way()
    {
        Replay replay;
        using (var runs = new HeadlessRuns(GameFixture.Assets))
        {
            RunOutcome flown;
            (flown, replay) = runs.Fly(new SeaDiver(), plane: 2, level: 0, seed: 5, maxSeconds: 60);
            Assert.Equal(RunEnd.Sea, flown.End);
        }
        // Going through bytes makes the playback depend on what the file holds, not on objects
        // left in memory.
        var copy = Replay.FromBytes(replay.ToBytes(), ReplayVersion.Text);

        using var again = new HeadlessRuns(GameFixture.Assets);
        var outcome = again.Play(copy);

        Assert.True(outcome.Matches(copy.Header), $"{outcome} against {copy.Header}");
        Assert.Equal(RunEnd.Sea, outcome.End);
        Assert.Equal(ReplayHeader.ThisSystem, copy.Header.Recorder);
    }

    // Where a replay was recorded is told, never judged: the same run said to come from other systems verifies alike,
    // and a rejection names both systems for whoever looks into it.
    [Theory]
    [InlineData("Windows X64")]
    [InlineData("macOS Arm64")]
    [InlineData("")]
    public void The_system_a_replay_names_changes_no_verdict(string recorder)
    {
        Replay replay;
        using (var runs = new HeadlessRuns(GameFixture.Assets))
        {
            (_, replay) = runs.Fly(new SeaDiver(), plane: 2, level: 0, seed: 5, maxSeconds: 60);
        }
        // Only the recorder's name changes; the frames and the rest of the header stay as flown.
        var named = new Replay(replay.Header with { Recorder = recorder }, replay.Frames);
        var h = named.Header;

        var verdict = ReplayCheck.Check(named.ToBytes(), h.Level, h.Plane, h.Score, GameFixture.Assets);
        // The header and the claimed score are both raised by 10, so they agree with each other
        // and only the frames can show that the score is false.
        var forged = ReplayCheck.Check(new Replay(h with { Score = h.Score + 10 }, named.Frames).ToBytes(), h.Level, h.Plane, h.Score + 10, GameFixture.Assets);

        Assert.True(verdict.Verified, verdict.Reason);
        Assert.Equal(replay.RunKey(), verdict.Run);
        Assert.False(forged.Verified);
        Assert.Equal(recorder.Length > 0, forged.Reason.Contains($"recorded on {recorder}", StringComparison.Ordinal));
    }

    private static void Sample(World world, int frame, List<ulong> hashes)
    {
        // Frames count from 0, so the first sample comes after frame 59, when 60 frames have been
        // played, and the next after frame 119.
        if ((frame + 1) % FramesPerSecond == 0)
        {
            hashes.Add(StateHash.Of(world));
        }
    }

    /// <summary>Noses straight down into the sea.</summary>
    private sealed class SeaDiver : IRunPilot
    {
        /// <summary>
        /// The answer does not depend on the world: heading 270 points straight down, and the
        /// cannon is held on each frame.
        /// </summary>
        public (Vantor.Game.Controls.SteerIntent Steer, IntentFlags Flags) Decide(World world) => (Vantor.Game.Controls.SteerIntent.Toward(270), IntentFlags.Cannon);
    }
}
