using System.Diagnostics;
using System.Globalization;

namespace Vantor.Benchmarks;

/// <summary>
/// Under a display: starts a bare MonoGame window of the game's size (which quits after its first frame) and the
/// game (which saves its first frame and quits) alternately, <see cref="Rounds"/> times each, and prints the
/// median time of each from the process start to its first frame and their ratio (goal: at most 2), and the
/// time to the process's end for both. Then runs each for
/// <see cref="MemoryAt"/> and prints the memory the process holds at that moment (resident set) against the bare
/// window's (goal: at most 2.5 times). Each game run gets a fresh data folder with the built-in backend.
/// </summary>
internal static class StartupBenchmark
{
    private const int Rounds = 7;
    private const double StartGoal = 2.0;
    private const double MemoryGoal = 2.5;
    private static readonly TimeSpan MemoryAt = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    // What each prints once its first frame is drawn: the bare window says so, the game logs its screenshot of it.
    private const string BareFirstFrame = "First frame drawn";
    private const string GameFirstFrame = "Screenshot saved";

    public static int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("The start-up benchmark opens windows: run it under a display (xvfb-run -a -s \"-screen 0 1280x720x24\" ...).");
            return 2;
        }
        string folder = Path.Combine(Path.GetTempPath(), "vantor-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Console.WriteLine($"Start-up benchmark: a bare window and the game, {Rounds} starts each, alternately; memory at {MemoryAt.TotalSeconds:0} s");
            // One start of each first, unmeasured, so that both find their files in the system's cache.
            Start(Bare(), BareFirstFrame);
            Start(Game(folder, 0, "warm"), GameFirstFrame);

            var bare = new List<(double FirstFrame, double Exit)>();
            var game = new List<(double FirstFrame, double Exit)>();
            for (int i = 0; i < Rounds; i++)
            {
                bare.Add(Start(Bare(), BareFirstFrame));
                game.Add(Start(Game(folder, 0, $"run{i}"), GameFirstFrame));
            }
            double bareMedian = Median(bare.Select(r => r.FirstFrame));
            double gameMedian = Median(game.Select(r => r.FirstFrame));
            double startRatio = gameMedian / bareMedian;
            Console.WriteLine("  from the process start to the first frame on screen:");
            Console.WriteLine(Invariant($"    bare window: median {bareMedian * 1000:F0} ms (runs {Milliseconds(bare.Select(r => r.FirstFrame))})"));
            Console.WriteLine(Invariant($"    game:        median {gameMedian * 1000:F0} ms (runs {Milliseconds(game.Select(r => r.FirstFrame))})"));
            Console.WriteLine(Invariant($"    ratio: {startRatio:F2} (goal at most {StartGoal:F1})"));
            Console.WriteLine(Invariant($"  to the end of the process: bare window median {Median(bare.Select(r => r.Exit)) * 1000:F0} ms, game {Median(game.Select(r => r.Exit)) * 1000:F0} ms"));

            double bareMemory = MemoryAfter(Bare(MemoryAt.TotalSeconds + 5));
            double gameMemory = MemoryAfter(Game(folder, MemoryAt.TotalSeconds + 5, "memory"));
            double memoryRatio = gameMemory / bareMemory;
            Console.WriteLine(Invariant($"  memory at {MemoryAt.TotalSeconds:0} s: bare window {bareMemory / 1e6:F0} MB, game {gameMemory / 1e6:F0} MB"));
            Console.WriteLine(Invariant($"  memory ratio: {memoryRatio:F2} (goal at most {MemoryGoal:F1})"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static ProcessStartInfo Bare(double seconds = 0)
    {
        var start = Dotnet("BareWindow.dll");
        if (seconds > 0)
        {
            start.ArgumentList.Add("--seconds");
            start.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        }
        return start;
    }

    private static ProcessStartInfo Game(string folder, double seconds, string name)
    {
        var start = Dotnet("Vantor.dll");
        foreach (var arg in new[] { "--data-dir", Path.Combine(folder, name), "--screenshot", Path.Combine(folder, name + ".png"), "--screenshot-after", seconds.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }

    private static ProcessStartInfo Dotnet(string program)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        start.Environment["ALSOFT_DRIVERS"] = "null";
        return start;
    }

    /// <summary>Seconds from the start of the process to its line that tells of its first frame, and to its exit.</summary>
    private static (double FirstFrame, double Exit) Start(ProcessStartInfo start, string firstFrameLine)
    {
        double firstFrame = double.NaN;
        var clock = Stopwatch.StartNew();
        using var process = Launch(start, line =>
        {
            if (double.IsNaN(firstFrame) && line.Contains(firstFrameLine, StringComparison.Ordinal))
            {
                firstFrame = clock.Elapsed.TotalSeconds;
            }
        });
        Finish(process);
        double exit = clock.Elapsed.TotalSeconds;
        if (double.IsNaN(firstFrame))
        {
            throw new InvalidOperationException($"{start.ArgumentList[0]} never said \"{firstFrameLine}\".");
        }
        return (firstFrame, exit);
    }

    /// <summary>The resident memory of the process <see cref="MemoryAt"/> after its start, in bytes.</summary>
    private static double MemoryAfter(ProcessStartInfo start)
    {
        var clock = Stopwatch.StartNew();
        var lines = new List<string>();
        using var process = Launch(start, line =>
        {
            lock (lines)
            {
                lines.Add(line);
            }
        });
        Thread.Sleep(MemoryAt - clock.Elapsed);
        process.Refresh();
        if (process.HasExited)
        {
            lock (lines)
            {
                throw new InvalidOperationException($"{start.ArgumentList[0]} ended after {clock.Elapsed.TotalSeconds:F1} s with {process.ExitCode}, before its memory was read:\n{string.Join('\n', lines)}");
            }
        }
        double bytes = process.WorkingSet64;
        Finish(process);
        return bytes;
    }

    private static Process Launch(ProcessStartInfo start, Action<string> onLine)
    {
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                onLine(line);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                onLine(line);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Finish(Process process)
    {
        if (!process.WaitForExit(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"A run did not end within {RunLimit.TotalSeconds:0} s.");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"A run ended with exit code {process.ExitCode}.");
        }
    }

    private static string Milliseconds(IEnumerable<double> seconds) =>
        string.Join(", ", seconds.Select(s => (s * 1000).ToString("F0", CultureInfo.InvariantCulture)));

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        int middle = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
