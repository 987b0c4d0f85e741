using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Vantor.Benchmarks;

/// <summary>
/// Under a display: publishes a bare MonoGame window of the game's size (which quits after its first frame) and the
/// game alike, as the release packages are made (Release, self-contained, precompiled), then starts them
/// (the game saving its first frame and quitting) alternately, <see cref="Rounds"/> times each, and prints the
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

    // What both print once their first frame is drawn, before it is presented (and before the game saves it).
    private const string FirstFrame = "First frame drawn";

    // The programs as published for this run.
    private static string bareProgram = "";
    private static string gameProgram = "";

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
            Console.WriteLine("Start-up benchmark: publishing the bare window and the game as the release does (self-contained, ReadyToRun) …");
            bareProgram = Publish(Path.Combine("benchmarks", "BareWindow", "BareWindow.csproj"), Path.Combine(folder, "bare"), "BareWindow");
            gameProgram = Publish(Path.Combine("src", "Vantor.Desktop", "Vantor.Desktop.csproj"), Path.Combine(folder, "game"), "Vantor");
            Console.WriteLine($"Start-up benchmark: a bare window and the game, {Rounds} starts each, alternately; memory at {MemoryAt.TotalSeconds:0} s");
            // One start of each first, unmeasured, so that both find their files in the system's cache.
            Start(Bare(), FirstFrame);
            Start(Game(folder, 0, "warm"), FirstFrame);

            var bare = new List<(double FirstFrame, double Exit)>();
            var game = new List<(double FirstFrame, double Exit)>();
            for (int i = 0; i < Rounds; i++)
            {
                bare.Add(Start(Bare(), FirstFrame));
                game.Add(Start(Game(folder, 0, $"run{i}"), FirstFrame));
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

    /// <summary>Publishes a project for this machine as the release tool does, with ReadyToRun for both; the path of its program.</summary>
    private static string Publish(string project, string output, string program)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = RepositoryRoot(),
        };
        foreach (var arg in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "-p:PublishReadyToRun=true", "-o", output, "-nologo" })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"dotnet publish {project} exited with {process.ExitCode}:\n{stdout.Result}{stderr.Result}");
        }
        return Path.Combine(output, OperatingSystem.IsWindows() ? program + ".exe" : program);
    }

    private static string RepositoryRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Vantor.sln")))
                {
                    return folder.FullName;
                }
            }
        }
        throw new InvalidOperationException("The start-up benchmark publishes the programs it starts: run it inside the repository.");
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static ProcessStartInfo Bare(double seconds = 0)
    {
        var start = Program(bareProgram);
        if (seconds > 0)
        {
            start.ArgumentList.Add("--seconds");
            start.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        }
        return start;
    }

    private static ProcessStartInfo Game(string folder, double seconds, string name)
    {
        var start = Program(gameProgram);
        foreach (var arg in new[] { "--data-dir", Path.Combine(folder, name), "--screenshot", Path.Combine(folder, name + ".png"), "--screenshot-after", seconds.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }

    private static ProcessStartInfo Program(string path)
    {
        var start = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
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
            throw new InvalidOperationException($"{start.FileName} never said \"{firstFrameLine}\".");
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
                throw new InvalidOperationException($"{start.FileName} ended after {clock.Elapsed.TotalSeconds:F1} s with {process.ExitCode}, before its memory was read:\n{string.Join('\n', lines)}");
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
