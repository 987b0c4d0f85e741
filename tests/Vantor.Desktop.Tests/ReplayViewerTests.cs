/*
 * Flies a run with a scripted pilot that pauses for 600 frames, then replays the recording through
 * ReplayViewer. The loop stands in for the window, calling the viewer once per window frame and
 * noting when the clock is paused and when the replay bar shows its pause mark. The assertions
 * then check that the pause took few window frames, that its mark told the length and went away,
 * and that the run ended as recorded.
 */
using System.Numerics;
using Vantor.Desktop.Input;
using Vantor.Engine;
using Vantor.Game;
using Vantor.Game.Data;
using Vantor.Game.Controls;
using Vantor.Game.Replays;
using Vantor.Game.Screens;

namespace Vantor.Desktop.Tests;

/// <summary>The window's replay viewer, window frame by window frame, on a run played back headless.</summary>
public sealed class ReplayViewerTests
{
    /// <summary>
    /// Both count pilot decisions, one per frame; 600 of them make ten seconds at 60 a second.
    /// </summary>
    private const int PauseAt = 90;
    private const int PausedFrames = 600;

    [Fact]
    public void A_recorded_pause_is_passed_over_at_once_with_a_mark_saying_how_long_and_the_run_ends_as_recorded()
    {
        using var runs = new HeadlessRuns(GameAssets.Load());
        var (flown, replay) = runs.Fly(new PauseThenDive(), plane: 0, level: 0, seed: 3, maxSeconds: 40);
        Assert.NotEqual(RunEnd.None, flown.End);
        // The dive starts at frame 90 + 600 + 180 = 870, so an earlier end would mean the run
        // never reached the scripted part after the pause.
        Assert.True(flown.EndFrame > PauseAt + PausedFrames + 180, $"the run ended in frame {flown.EndFrame}, before the dive");

        runs.Services.Replays.Watch(replay);
        runs.Host.Load(SceneNames.Game);
        var run = runs.World.Service<RunRecorder>()!;
        var bar = runs.World.Service<ReplayBar>()!;
        var viewer = new ReplayViewer(runs.Services.Replays);
        var input = new InputFeeder();
        int windowFrames = 0;
        int pauseWindowFrames = 0;
        string? markAfterPause = null;
        bool markGone = false;
        // The frame cap turns a replay that never ends into a failed assertion instead of an
        // endless loop.
        while (run.End == RunEnd.None && windowFrames < 5 * flown.EndFrame)
        {
            viewer.Run(runs.World, input, 1f / 60);
            windowFrames++;
            if (runs.World.Clock.IsPaused)
            {
                pauseWindowFrames++;
                Assert.True(bar.IsMarkingPause, $"no mark over the pause in window frame {windowFrames}");
            }
            else if (bar.IsMarkingPause)
            {
                // Only the first text seen after the clock runs again is kept.
                markAfterPause ??= bar.pauseMark.Value;
            }
            else if (markAfterPause is not null)
            {
                // Reached only when a mark was seen after the pause and is now gone, so a mark
                // that never appeared does not count.
                markGone = true;
            }
        }

        Assert.True(run.EndedAsRecorded, $"the replay ended otherwise than it was flown: {flown}");
        // The lower bound proves that the viewer stopped in the pause at least once; the added one
        // allows for a partly used window frame, as the division rounds down.
        Assert.InRange(pauseWindowFrames, 1, PausedFrames / ReplayViewer.MaxPausedFramesPerWindowFrame + 1);
        Assert.Contains("10", markAfterPause, StringComparison.Ordinal);
        Assert.True(markGone, "the pause mark stayed on after the pause");
    }

    /// <summary>Pauses for ten seconds, resumes, flies on for three and noses into the sea.</summary>
    private sealed class PauseThenDive : IRunPilot
    {
        private int frame;

        public (SteerIntent Steer, IntentFlags Flags) Decide(World world)
        {
            // The count goes on during the pause, which is how the resume at frame 690 comes due.
            int now = frame++;
            var flags = now == PauseAt ? IntentFlags.Pause : now == PauseAt + PausedFrames ? IntentFlags.Resume : IntentFlags.None;
            return (now < PauseAt + PausedFrames + 180 ? SteerIntent.None : SteerIntent.Toward(270), flags);
        }
    }
}
