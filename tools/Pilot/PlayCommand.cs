/*
 * Flies many scripted runs in parallel and reports on them. Run cuts the work into jobs in a
 * queue; threads take jobs from it, and for each one RunWorker starts this program again with the
 * worker command and reads run records from its output. Records and failures gather in concurrent
 * bags shared by the threads. Only after all threads have joined does Run sort the records and
 * write the table, the picture and the raw runs.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vantor.Game.Replays;

namespace Vantor.Pilot;

/// <summary>
/// <c>play</c>: scripted pilots fly runs on every core, in worker processes of this program, with the
/// progress shown as they finish; then a table per plane (<see cref="BalanceTable"/>) and a picture
/// of the score and survival spreads (<see cref="BalanceChart"/>) go to the output folder.
/// </summary>
internal static class PlayCommand
{
    /// <summary>
    /// The most runs one worker process flies before it exits; a job is one such process.
    /// </summary>
    private const int RunsPerWorker = 10;

    /// <summary>
    /// Also used by WorkerCommand, which picks a run's style by its number modulo the length of
    /// this list, so order and repeats matter: "bomber,bomber,cautious" flies bombers two times in
    /// three.
    /// </summary>
    public static IReadOnlyList<PilotStyle> ParseStyles(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return [PilotStyle.Cautious, PilotStyle.Strafing, PilotStyle.Bomber];
        }
        var styles = new List<PilotStyle>();
        foreach (var name in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Enum.TryParse also accepts numbers, even ones that name no style; IsDefined turns
            // those away.
            if (!Enum.TryParse<PilotStyle>(name, ignoreCase: true, out var style) || !Enum.IsDefined(style))
            {
                throw new UsageException($"\"{name}\" is not a pilot style; known: cautious, strafing, bomber.");
            }
            styles.Add(style);
        }
        return styles;
    }

    public static int Run(string[] args)
    {
        var options = new Options(args, "--runs", "--plane", "--level", "--styles", "--workers", "--max-seconds", "--out", "--replays");
        int runs = options.Int("--runs", 20, 1, 100_000);
        int planeCount = Game.Content.Art.GameArt.PlaneCount;
        // Planes and levels count from 1 on the command line and in output, but from 0 in the code
        // and in the worker's arguments. Null means every plane.
        int? onlyPlane = options.Text("--plane") is null ? null : options.Int("--plane", 1, 1, planeCount) - 1;
        int level = options.Int("--level", 1, 1, 3) - 1;
        int workers = options.Int("--workers", Environment.ProcessorCount, 1, 256);
        int maxSeconds = options.Int("--max-seconds", 600, 1, 24 * 3600);
        var styles = options.Text("--styles") ?? "cautious,strafing,bomber";
        // The result is dropped on purpose: the call makes a bad style fail here, before any
        // worker starts. Workers get the text and parse it themselves.
        ParseStyles(styles);
        var output = options.Text("--out") ?? "pilot-out";
        var replays = options.Text("--replays");

        var planes = onlyPlane is int p ? [p] : Enumerable.Range(0, planeCount).ToArray();
        var jobs = new ConcurrentQueue<(int Plane, int First, int Count)>();
        foreach (int plane in planes)
        {
            // With 25 runs a plane gets the jobs (0, 10), (10, 10) and (20, 5), written as first
            // run and count.
            for (int first = 0; first < runs; first += RunsPerWorker)
            {
                jobs.Enqueue((plane, first, Math.Min(RunsPerWorker, runs - first)));
            }
        }
        int total = planes.Length * runs;
        var records = new ConcurrentBag<RunRecord>();
        var failures = new ConcurrentBag<string>();
        var watch = Stopwatch.StartNew();
        Console.Error.WriteLine($"Flying {total} runs ({runs} per plane on {planes.Length} plane(s), level {level + 1}, styles {styles}) in {workers} worker processes…");
        // Each thread mostly waits on one worker process at a time. There are never more threads
        // than jobs: 20 runs on one plane make 2 jobs, hence 2 threads, however many workers were
        // asked for.
        var threads = Enumerable.Range(0, Math.Min(workers, jobs.Count)).Select(_ => new Thread(() =>
        {
            while (jobs.TryDequeue(out var job))
            {
                RunWorker(job.Plane, level, job.First, job.Count, maxSeconds, styles, replays, records, failures, total, watch);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Console.Error.WriteLine();
        foreach (var failure in failures)
        {
            Console.Error.WriteLine(failure);
        }
        if (records.IsEmpty)
        {
            Console.Error.WriteLine("Pilot: no run finished.");
            return Program.Differs;
        }

        // The bag has no useful order, as workers finish in any sequence; sorting gives the
        // written files a stable one.
        var all = records.OrderBy(r => r.Plane).ThenBy(r => r.Seed).ToList();
        double flown = all.Sum(r => r.Seconds);
        Directory.CreateDirectory(output);
        var table = BalanceTable.Write(all, level);
        File.WriteAllText(Path.Join(output, "balance-table.md"), table);
        var picture = Path.Join(output, "balance.png");
        BalanceChart.Save(all, picture);
        File.WriteAllLines(Path.Join(output, "runs.jsonl"), all.Select(r => JsonSerializer.Serialize(r)));
        Console.WriteLine(table);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{all.Count} runs, {flown / 3600:F1} h of play in {watch.Elapsed.TotalMinutes:F1} min ({flown / watch.Elapsed.TotalSeconds:F0}× real time on {workers} workers); table, picture and runs in {Path.GetFullPath(output)}"));
        // A failed worker still leaves a report of the runs that did finish, but the exit code
        // tells callers that it is incomplete.
        return failures.IsEmpty ? 0 : Program.Differs;
    }

    private static void RunWorker(int plane, int level, int first, int count, int maxSeconds, string styles, string? replays,
        ConcurrentBag<RunRecord> records, ConcurrentBag<string> failures, int total, Stopwatch watch)
    {
        var start = WorkerStart();
        foreach (var arg in new[]
        {
            WorkerCommand.Name, "--plane", I(plane), "--level", I(level), "--first", I(first), "--count", I(count),
            "--max-seconds", I(maxSeconds), "--styles", styles,
        })
        {
            start.ArgumentList.Add(arg);
        }
        // Made absolute before it is handed to the other process.
        if (replays is not null)
        {
            start.ArgumentList.Add("--replays");
            start.ArgumentList.Add(Path.GetFullPath(replays));
        }
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while the loop reads standard output.
        // Otherwise a worker that filled the error pipe would block, and this thread would wait
        // for it forever.
        var errors = process.StandardError.ReadToEndAsync();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            // Records are lines of JSON objects; other output lines are skipped.
            if (line.StartsWith('{') && JsonSerializer.Deserialize<RunRecord>(line) is { } record)
            {
                records.Add(record);
                int done = records.Count;
                Console.Error.Write(string.Create(CultureInfo.InvariantCulture, $"\r{done}/{total} runs ({100.0 * done / total:F0} %), {watch.Elapsed.TotalSeconds:F0} s"));
            }
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            // Records the worker printed before it failed stay in the results. The range shown is
            // inclusive: first 10 and count 10 read "10–19".
            failures.Add($"A worker for plane {plane + 1}, runs {first}–{first + count - 1}, stopped with {process.ExitCode}: {errors.Result.Trim()}");
        }
    }

    /// <summary>This very program again, whether it runs as its own executable or under the dotnet host.</summary>
    private static ProcessStartInfo WorkerStart()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, so the assembly must be the
        // first argument, ahead of the worker command that RunWorker appends.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(PlayCommand).Assembly.Location);
        }
        return start;
    }

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
