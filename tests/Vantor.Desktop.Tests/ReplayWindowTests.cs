/*
 * Plays a recorded run back through the game and judges it by exit code and printed lines. The
 * first test flies a run headless with the FireThenDive pilot, writes the replay to a temporary
 * data folder and starts the game on that file through GameWindowTests.RunGame. The lines the game
 * must print are built from the headless outcome, so the two runs are compared by text. The second
 * test hands over a replay with a foreign version and expects a refusal.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game;
using Vantor.Game.Controls;
using Vantor.Game.Replays;
using Xunit.Abstractions;

namespace Vantor.Desktop.Tests;

/// <summary>
/// A run recorded headless plays back in the window with --replay, ends there exactly as it ended headless, and opens
/// its results with the boards of the built-in backend.
/// </summary>
[Collection(WindowCollection.Name)]
public class ReplayWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_replay_ends_in_the_window_as_it_did_headless_and_its_results_show_the_built_in_backends_boards()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "No display to open a window on: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run).");
        var data = Directory.CreateTempSubdirectory("vantor-replay-window-");
        try
        {
            RunOutcome flown;
            Replay replay;
            using (var runs = new HeadlessRuns(GameAssets.Load()))
            {
                (flown, replay) = runs.Fly(new FireThenDive(), plane: 11, level: 0, seed: 21, maxSeconds: 30);
            }
            // A run that came to no end within the 30 s would leave nothing to compare below.
            Assert.NotEqual(Game.Data.RunEnd.None, flown.End);
            var file = Path.Join(data.FullName, "run.vrp");
            File.WriteAllBytes(file, replay.ToBytes());

            // The results open 2 s after the end, and their boards come from the backend the game starts itself.
            var run = GameWindowTests.RunGame("--data-dir", data.FullName, "--replay", file,
                "--screenshot", Path.Join(data.FullName, "end.png"), "--screenshot-after", (replay.Seconds + 6).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Logged before the checks, so the output is there to read when one of them fails.
            output.WriteLine(run.Output);
            // Skips when the exit code and the marker agree; the code alone falls through to the
            // failure below.
            Skip.If(run.ExitCode == Program.NoDisplay && run.Output.Contains(DisplayFailure.Marker, StringComparison.Ordinal), $"No OpenGL window could be had: {run.Output.Trim()}");

            Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}:\n{run.Output}");
            // Score, end and frame come from the headless run, so a difference in one of them
            // breaks the match.
            Assert.Contains($"Replay ended: score {flown.Score}, end {flown.End}, in frame {flown.EndFrame}; as recorded.", run.Output, StringComparison.Ordinal);
            Assert.Contains($"Results of a replay: score {flown.Score}, end {flown.End}; nothing submitted.", run.Output, StringComparison.Ordinal);
            Assert.Contains("Board: ", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("LeaderboardAdd:", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A plain Fact with no skip: the refusal has to come on a machine without a display too.
    /// </summary>
    [Fact]
    public void A_replay_of_another_version_is_refused_before_a_window_opens()
    {
        var data = Directory.CreateTempSubdirectory("vantor-replay-window-");
        try
        {
            var file = Path.Join(data.FullName, "old.vrp");
            File.WriteAllBytes(file, new Replay(new ReplayHeader("0.0.1-old", 1, 0, 0, 10, Game.Data.RunEnd.Sea, 5), [new RunIntent(1f / 60, SteerIntent.None, IntentFlags.None)]).ToBytes());

            var run = GameWindowTests.RunGame("--data-dir", data.FullName, "--api=", "--replay", file);

            Assert.Equal(Program.BadSetup, run.ExitCode);
            Assert.Contains("recorded by Vantor 0.0.1-old", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Fires the cannon now and then, and noses down into the sea.</summary>
    private sealed class FireThenDive : IRunPilot
    {
        /// <summary>
        /// Counts calls from 0 and is tested before it goes up, so the cannon fires on calls 0, 30,
        /// 60 and so on.
        /// </summary>
        private int frame;

        public (SteerIntent Steer, IntentFlags Flags) Decide(World world) =>
            (SteerIntent.Toward(315), frame++ % 30 == 0 ? IntentFlags.Cannon : IntentFlags.None);
    }
}
