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
        Skip.If(Find("xdotool") is null, "xdotool is not installed.");

        var data = Directory.CreateTempSubdirectory("vantor-steer-");
        var lines = new List<string>();
        try
        {
            using var game = Start(lines, "--data-dir", data.FullName, "--api=", "--scene", "Game", "--trace-plane",
                "--screenshot", Path.Combine(data.FullName, "end.png"), "--screenshot-after", "7");
            Assert.True(WaitFor(() => Count(lines) >= 4, TimeSpan.FromSeconds(60)), "The run never started:\n" + Snapshot(lines));
            // Other window tests may have a game window open on the same display: this one is found by its process.
            string window = XDoTool("search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Vantor$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            Assert.False(window.Length == 0, "No window named Vantor for the game's process.");
            XDoTool("windowfocus", "--sync", window);
            int before = Count(lines);
            XDoTool("keydown", "Up");
            Thread.Sleep(600);
            XDoTool("keyup", "Up");
            int released = Count(lines);

            Assert.True(game.WaitForExit(Limit), "The game did not quit.");
            game.WaitForExit();
            var trace = Parse(lines);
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

    private static List<(float Heading, float X, float Y)> Parse(List<string> lines)
    {
        lock (lines)
        {
            return [.. lines.Select(l => TraceLine().Match(l)).Where(m => m.Success).Select(m => (
                float.Parse(m.Groups["h"].Value, CultureInfo.InvariantCulture),
                float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture),
                float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture)))];
        }
    }

    private static int Count(List<string> lines)
    {
        lock (lines)
        {
            return lines.Count(l => TraceLine().IsMatch(l));
        }
    }

    private static string Snapshot(List<string> lines)
    {
        lock (lines)
        {
            return string.Join('\n', lines);
        }
    }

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

    private static Process Start(List<string> lines, params string[] args)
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
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Add(lines, e.Data);
        process.ErrorDataReceived += (_, e) => Add(lines, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Add(List<string> lines, string? line)
    {
        if (line is not null)
        {
            lock (lines)
            {
                lines.Add(line);
            }
        }
    }

    private static string XDoTool(params string[] args)
    {
        var start = new ProcessStartInfo(Find("xdotool")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        string text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return text;
    }

    private static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
}
