using System.Diagnostics;

namespace Vantor.Desktop.Tests;

/// <summary>Real X input and window queries through xdotool and xwininfo, for the window tests.</summary>
internal static class Xdo
{
    /// <summary>Runs xdotool with <paramref name="args"/> and returns what it printed.</summary>
    public static string Run(params string[] args) => Tool("xdotool", args);

    /// <summary>True when xdotool can be run here.</summary>
    public static bool IsInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, "xdotool")));

    /// <summary>The id of the window named Vantor that process <paramref name="pid"/> opened, waiting up to <paramref name="limit"/>; null when none came.</summary>
    /// <remarks>Other window tests may have a game window open on the same display: this one is found by its process.</remarks>
    public static string? WindowOfProcess(int pid, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            // xdotool search fails while nothing matches yet.
            try
            {
                if (Run("search", "--pid", $"{pid}", "--name", "^Vantor$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } id)
                {
                    return id.Trim();
                }
            }
            catch (InvalidOperationException) when (IsInstalled)
            {
            }
            Thread.Sleep(200);
        }
        return null;
    }

    private static string Tool(string name, params string[] args)
    {
        var process = ToolProcess.Launch(name, $"The window tests need {name}, which is not installed (.ci/run installs it).", args);
        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();
            string text = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"{name} {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}");
            }
            return text;
        }
    }

    /// <summary>
    /// The id of the first window titled <paramref name="title"/>, waiting up to <paramref name="limit"/>; null when none came.
    /// Asked of xwininfo, which also reads titles that are set only as UTF-8 (as SDL's message windows are).
    /// </summary>
    public static string? FindWindow(string title, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            foreach (var line in Tool("xwininfo", "-root", "-tree").Split('\n'))
            {
                var words = line.Trim().Split(' ', 2);
                if (words.Length == 2 && words[1].StartsWith($"\"{title}\"", StringComparison.Ordinal))
                {
                    return words[0];
                }
            }
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>Waits until the window is mapped and visible, up to <paramref name="limit"/>.</summary>
    public static bool WaitViewable(string window, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (Tool("xwininfo", "-id", window).Contains("IsViewable", StringComparison.Ordinal))
            {
                return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Clicks the left button at a desktop point with a press and release well under a millisecond apart, as a touchpad's tap may be.</summary>
    public static void Tap((int X, int Y) at)
    {
        Run("mousemove", $"{at.X}", $"{at.Y}");
        Thread.Sleep(150);
        Run("mousedown", "1", "mouseup", "1");
    }

    /// <summary>Presses the left button at a desktop point, moves in steps to another, and lets go, each step held a little.</summary>
    public static void Drag((int X, int Y) from, (int X, int Y) to, int steps, Action? whileHeld = null)
    {
        Run("mousemove", $"{from.X}", $"{from.Y}");
        Thread.Sleep(150);
        Run("mousedown", "1");
        Thread.Sleep(150);
        for (int i = 1; i <= steps; i++)
        {
            Run("mousemove", $"{from.X + (to.X - from.X) * i / steps}", $"{from.Y + (to.Y - from.Y) * i / steps}");
            Thread.Sleep(60);
        }
        whileHeld?.Invoke();
        Run("mouseup", "1");
    }
}
