using System.Diagnostics;
using System.Text;
using StbImageSharp;
using Xunit.Abstractions;

namespace Vantor.Desktop.Tests;

/// <summary>
/// Starts the real game in its own process with a window, lets the splash screen run for a few
/// seconds, and checks the screenshot it saves on the way out.
/// </summary>
public class GameWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [SkippableFact]
    public void The_splash_screen_shows_its_title_on_dark_blue_and_the_game_quits_cleanly()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "No display to open a window on: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run).");

        var artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(artifacts);
        var shot = Path.Combine(artifacts, "splash.png");
        File.Delete(shot);
        var data = Directory.CreateTempSubdirectory("vantor-window-");
        try
        {
            // The splash gives way to the menu after 2 s of game time, so the picture is taken well before.
            var run = RunGame("--data-dir", data.FullName, "--screenshot", shot, "--screenshot-after", "1");
            output.WriteLine(run.Output);
            Skip.If(run.ExitCode == Program.NoDisplay && run.Output.Contains(DisplayFailure.Marker, StringComparison.Ordinal), $"No OpenGL window could be had: {run.Output.Trim()}");
            Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}:\n{run.Output}");
            Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{run.Output}");
            output.WriteLine($"Screenshot: {shot}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var pixels = new Pixels(image);

            // The splash camera clears to 10243F; the corners are away from every widget.
            foreach (var (x, y) in new[] { (5, 5), (1274, 5), (5, 714), (1274, 714), (640, 60) })
            {
                Assert.True(pixels.Near(x, y, 0x10, 0x24, 0x3F, 6), $"({x}, {y}) is {pixels.Describe(x, y)}, not the splash's dark blue");
            }
            Assert.True(pixels.DistinctColours() > 8, "The picture is one flat colour.");

            // "VANTOR" in white across the middle, "保卫城市" in gold below it.
            int white = pixels.Count(340, 290, 600, 140, (r, g, b) => r > 200 && g > 200 && b > 200);
            Assert.True(white > 2000, $"Only {white} bright title pixels in the middle of the screen.");
            int gold = pixels.Count(440, 420, 400, 80, (r, g, b) => r > 200 && g > 150 && g < 230 && b < 130);
            Assert.True(gold > 300, $"Only {gold} gold pixels where the Chinese subtitle goes.");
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
