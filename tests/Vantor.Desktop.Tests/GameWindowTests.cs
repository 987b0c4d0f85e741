using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using StbImageSharp;
using Xunit.Abstractions;

namespace Vantor.Desktop.Tests;

/// <summary>
/// Starts the real game in its own process with a window, lets the splash run into the menu,
/// and checks the screenshot of the menu that it saves on the way out.
/// </summary>
[Collection(WindowCollection.Name)]
public class GameWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [SkippableFact]
    public void The_splash_runs_into_the_menu_which_shows_its_title_and_play_button_and_the_game_quits_cleanly()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "No display to open a window on: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run).");

        var artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(artifacts);
        var shot = Path.Combine(artifacts, "menu.png");
        File.Delete(shot);
        var data = Directory.CreateTempSubdirectory("vantor-window-");
        try
        {
            // The splash shows for 2 s, longer while the content is still being made (a busy machine), then the menu fades in.
            var run = RunGame("--data-dir", data.FullName, "--screenshot", shot, "--screenshot-after", "8");
            output.WriteLine(run.Output);
            Skip.If(run.ExitCode == Program.NoDisplay && run.Output.Contains(DisplayFailure.Marker, StringComparison.Ordinal), $"No OpenGL window could be had: {run.Output.Trim()}");
            Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}:\n{run.Output}");
            Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{run.Output}");
            Assert.DoesNotContain("The window icon could not be set", run.Output, StringComparison.Ordinal);
            // The start's length is logged once, as the splash's first frame is drawn: the start-up benchmark times that line.
            var firstFrame = Assert.Single(Regex.Matches(run.Output, @"First frame drawn \d+ ms after the start"));
            Assert.True(run.Output.IndexOf(firstFrame.Value, StringComparison.Ordinal) < run.Output.IndexOf("Scene: Menu", StringComparison.Ordinal), run.Output);
            output.WriteLine($"Screenshot: {shot}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var pixels = new Pixels(image);

            // The menu looks over the coast: sky blue at the top corners.
            foreach (var (x, y) in new[] { (5, 5), (1274, 5) })
            {
                Assert.True(pixels.Matches(x, y, (r, g, b) => b > 150 && b > r + 40), $"({x}, {y}) is {pixels.Describe(x, y)}, not sky blue");
            }
            Assert.True(pixels.DistinctColours() > 8, "The picture is one flat colour.");

            // The white letters of the title at the top centre, and the amber play button under them.
            int white = pixels.Count(450, 120, 380, 80, (r, g, b) => r > 210 && g > 210 && b > 210);
            Assert.True(white > 3000, $"Only {white} bright pixels where the title's letters go.");
            int amber = pixels.Count(520, 290, 240, 60, (r, g, b) => r > 200 && g > 120 && g < 210 && b < 110);
            Assert.True(amber > 2000, $"Only {amber} amber pixels where the play button goes.");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void A_run_shows_the_plane_over_the_coast_with_the_head_up_display()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "No display to open a window on: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run).");

        var artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(artifacts);
        var shot = Path.Combine(artifacts, "run.png");
        File.Delete(shot);
        var data = Directory.CreateTempSubdirectory("vantor-run-");
        try
        {
            var run = RunGame("--data-dir", data.FullName, "--api", "http://127.0.0.1:9", "--scene", "Game", "--screenshot", shot, "--screenshot-after", "5");
            output.WriteLine(run.Output);
            Skip.If(run.ExitCode == Program.NoDisplay && run.Output.Contains(DisplayFailure.Marker, StringComparison.Ordinal), $"No OpenGL window could be had: {run.Output.Trim()}");
            Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}:\n{run.Output}");
            output.WriteLine($"Screenshot: {shot}");
            var pixels = new Pixels(ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue));

            // The light score panel top left, the sea's teal along the bottom edge, and the
            // plane's orange livery (the starter plane) near the middle of the view.
            int panel = pixels.Count(30, 30, 280, 40, (r, g, b) => r > 215 && g > 215 && b > 215);
            Assert.True(panel > 4000, $"Only {panel} light pixels where the score panel goes.");
            int sea = pixels.Count(300, 690, 200, 25, (r, g, b) => g > 120 && b > 120 && r < 120);
            Assert.True(sea > 2000, $"Only {sea} sea pixels along the bottom.");
            int plane = pixels.Count(340, 160, 600, 300, (r, g, b) => r > 200 && g > 110 && g < 190 && b < 90);
            Assert.True(plane > 300, $"Only {plane} orange pixels of the plane in the middle of the view.");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    internal static (int ExitCode, string Output) RunGame(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vantor.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // A silent OpenAL device, so the test neither needs nor disturbs a sound card.
        start.Environment["ALSOFT_DRIVERS"] = "null";

        var text = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(text, e.Data);
        process.ErrorDataReceived += (_, e) => Append(text, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The game did not quit within {Limit.TotalSeconds} s:\n{Snapshot(text)}");
        }
        process.WaitForExit();
        return (process.ExitCode, Snapshot(text));
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line is not null)
        {
            lock (text)
            {
                text.AppendLine(line);
            }
        }
    }

    private static string Snapshot(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }
}
