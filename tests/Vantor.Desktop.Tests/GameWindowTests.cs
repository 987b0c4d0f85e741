using System.Diagnostics;
using System.Text;
using StbImageSharp;
using Xunit.Abstractions;

namespace Vantor.Desktop.Tests;

/// <summary>
/// Starts the real game in its own process with a window, lets the splash run into the menu,
/// and checks the screenshot of the menu that it saves on the way out.
/// </summary>
public class GameWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [SkippableFact]
    public void The_splash_runs_into_the_menu_which_shows_its_Chinese_title_and_the_game_quits_cleanly()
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
            var run = RunGame("--data-dir", data.FullName, "--screenshot", shot, "--screenshot-after", "3.5");
            output.WriteLine(run.Output);
            Skip.If(run.ExitCode == Program.NoDisplay && run.Output.Contains(DisplayFailure.Marker, StringComparison.Ordinal), $"No OpenGL window could be had: {run.Output.Trim()}");
            Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}:\n{run.Output}");
            Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{run.Output}");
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

            // The title "主菜单" in white at the top centre, and the amber play button at the bottom.
            int white = pixels.Count(500, 55, 280, 75, (r, g, b) => r > 210 && g > 210 && b > 210);
            Assert.True(white > 600, $"Only {white} bright title pixels where the menu's Chinese title goes.");
            int amber = pixels.Count(520, 560, 240, 80, (r, g, b) => r > 200 && g > 120 && g < 210 && b < 110);
            Assert.True(amber > 2000, $"Only {amber} amber pixels where the play button goes.");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static (int ExitCode, string Output) RunGame(params string[] args)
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
