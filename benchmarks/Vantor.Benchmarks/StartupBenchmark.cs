using System.Diagnostics;
using System.Globalization;

namespace Vantor.Benchmarks;

/// <summary>
/// Under a display: starts a bare MonoGame window of the game's size (which quits after its first frame) and the
/// game (which saves its first frame and quits) alternately, <see cref="Rounds"/> times each, and prints the
/// median wall time of each from process start to exit and their ratio (goal: at most 2). Then runs each for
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
            Start(Bare(), folder);
            Start(Game(folder, 0, "warm"), folder);

            var bare = new List<double>();
            var game = new List<double>();
            for (int i = 0; i < Rounds; i++)
            {
                bare.Add(Start(Bare(), folder));
                game.Add(Start(Game(folder, 0, $"run{i}"), folder));
            }
            double bareMedian = Median(bare);
            double gameMedian = Median(game);
            double startRatio = gameMedian / bareMedian;
            Console.WriteLine(Invariant($"  bare window: median {bareMedian * 1000:F0} ms (runs {string.Join(", ", bare.Select(s => (s * 1000).ToString("F0", CultureInfo.InvariantCulture)))})"));
            Console.WriteLine(Invariant($"  game:        median {gameMedian * 1000:F0} ms (runs {string.Join(", ", game.Select(s => (s * 1000).ToString("F0", CultureInfo.InvariantCulture)))})"));
            Console.WriteLine(Invariant($"  start ratio: {startRatio:F2} (goal at most {StartGoal:F1})"));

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

    /// <summary>Seconds from the start of the process to its exit.</summary>
    private static double Start(ProcessStartInfo start, string folder)
    {
        var clock = Stopwatch.StartNew();
        using var process = Launch(start);
        Finish(process);
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>The resident memory of the process <see cref="MemoryAt"/> after its start, in bytes.</summary>
    private static double MemoryAfter(ProcessStartInfo start)
    {
        var clock = Stopwatch.StartNew();
        using var process = Launch(start);
        Thread.Sleep(MemoryAt - clock.Elapsed);
        process.Refresh();
        double bytes = process.HasExited ? double.NaN : process.WorkingSet64;
        Finish(process);
        return bytes;
    }

    private static Process Launch(ProcessStartInfo start)
    {
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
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

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int middle = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
