using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Vantor.Desktop.Tests;

/// <summary>
/// Steers the real game in its window with real key events from xdotool: in the "turn" scheme, the
/// default, a plane flying right climbs while Up is held and keeps its new heading once it is let go.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class SteeringWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [GeneratedRegex(@"Plane heading (?<h>-?[0-9.]+) at \((?<x>-?[0-9.]+), (?<y>-?[0-9.]+)\)")]
    private static partial Regex TraceLine();

    [SkippableFact]
    public void In_the_turn_scheme_holding_Up_climbs_a_plane_flying_right_and_letting_go_holds_the_new_heading()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display to send key events to (run the tests under xvfb-run).");
        Skip.If(!Xdo.IsInstalled, "xdotool is not installed.");

        var data = Directory.CreateTempSubdirectory("vantor-steer-");
        try
        {
            using var game = GameProcess.Start("--data-dir", data.FullName, "--api=", "--scene", "Game", "--trace-plane",
                "--screenshot", Path.Combine(data.FullName, "end.png"), "--screenshot-after", "7");
            Assert.True(WaitFor(() => Count(game) >= 4, TimeSpan.FromSeconds(60)), "The run never started:\n" + game.Output);
            string window = Xdo.WindowOfProcess(game.Id, TimeSpan.FromSeconds(10)) ?? "";
            Assert.False(window.Length == 0, "No window named Vantor for the game's process.");
            Xdo.Run("windowfocus", "--sync", window);
            int before = Count(game);
            Xdo.Run("keydown", "Up");
            Thread.Sleep(600);
            Xdo.Run("keyup", "Up");
            int released = Count(game);

            Assert.True(game.WaitForExit(Limit), "The game did not quit.");
            var trace = Parse(game);
            output.WriteLine(string.Join('\n', trace));
            Skip.If(game.ExitCode == Program.NoDisplay, "No OpenGL window could be had.");
            Assert.Equal(0, game.ExitCode);

            // Level and to the right before the key; nose up and climbing while it was held.
            Assert.All(trace.Take(before), t => Assert.Equal(0, t.Heading, 1));
            var last = trace[^1];
            Assert.InRange(last.Heading, 20, 90);
            Assert.True(last.Y > trace[before - 1].Y + 0.5f, $"The plane did not climb: y {trace[before - 1].Y} then {last.Y}.");
            // After letting go (a quarter second of leeway for the key-up to arrive) the heading stays as it is.
            var after = trace.Skip(released + 2).ToList();
            Assert.True(after.Count >= 4, "Too few traces after the key was let go.");
            Assert.All(after, t => Assert.Equal(after[0].Heading, t.Heading, 1));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static List<(float Heading, float X, float Y)> Parse(GameProcess game) =>
        [.. TraceLine().Matches(game.Output).Select(m => (
            float.Parse(m.Groups["h"].Value, CultureInfo.InvariantCulture),
            float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture),
            float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture)))];

    private static int Count(GameProcess game) => TraceLine().Count(game.Output);

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition())
            {
                return true;
            }
            Thread.Sleep(50);
        }
        return condition();
    }
}
