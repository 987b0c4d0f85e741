/*
 * Splits the asked runs into shares, queues them all, and lets worker threads drain the queue
 * until nothing is left. Run reads the options, fills the queue and starts the threads; FlyShare
 * flies one share and adds a record per run to a concurrent bag, while a second bag takes the
 * messages of shares that threw. The results are sorted, summed up and written after every thread
 * has been joined. ParseStyles and RunSeed also serve FlyCommand, so a run number means the same
 * style and game seed there when the style list is the same.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vantor.Game;
using Vantor.Game.Data;
using Vantor.Game.Replays;

namespace Vantor.Pilot;

/// <summary>
/// <c>play</c>: scripted pilots fly runs on every core, one world per worker thread, with the
/// progress shown as they finish; then a table per plane (<see cref="BalanceTable"/>) and a picture
/// of the score and survival spreads (<see cref="BalanceChart"/>) go to the output folder.
/// </summary>
internal static class PlayCommand
{
    /// <summary>
    /// How many runs a worker takes from the queue at a time, and so the most that one exception
    /// can cut short.
    /// </summary>
    private const int RunsPerShare = 10;

    public static IReadOnlyList<PilotStyle> ParseStyles(string? text)
    {
        // Order and repeats in the list matter, since a run's style is picked by its number modulo
        // the list's length: "bomber,bomber,cautious" gives bomber two runs in three.
        if (string.IsNullOrWhiteSpace(text))
        {
            return [PilotStyle.Cautious, PilotStyle.Strafing, PilotStyle.Bomber];
        }
        var styles = new List<PilotStyle>();
        foreach (var name in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // TryParse also takes plain numbers, even ones that no style has; IsDefined turns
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
        // Counted from 1 on the command line and from 0 inside; null stands for all planes.
        int? onlyPlane = options.Text("--plane") is null ? null : options.Int("--plane", 1, 1, planeCount) - 1;
        int level = options.Int("--level", 1, 1, Game.Data.SaveData.LevelCount) - 1;
        var levels = Game.Content.LevelList.LoadDefault();
        // Checked before any thread starts, so a level without data ends as one usage error and
        // exit code 2 from Program.Main.
        if (!levels.Has(level))
        {
            throw new UsageException($"--level {level + 1}: {levels.NoDataReason(level)}.");
        }
        int workers = options.Int("--workers", Environment.ProcessorCount, 1, 256);
        int maxSeconds = options.Int("--max-seconds", 600, 1, 24 * 3600);
        var styles = options.Text("--styles") ?? "cautious,strafing,bomber";
        var pilotStyles = ParseStyles(styles);
        var output = options.Text("--out") ?? "pilot-out";
        var replays = options.Text("--replays") is { } kept ? Path.GetFullPath(kept) : null;
        if (replays is not null)
        {
            Directory.CreateDirectory(replays);
        }

        var planes = onlyPlane is int p ? [p] : Enumerable.Range(0, planeCount).ToArray();
        var jobs = new ConcurrentQueue<(int Plane, int First, int Count)>();
        foreach (int plane in planes)
        {
            for (int first = 0; first < runs; first += RunsPerShare)
            {
                // The last share takes what remains: 25 runs become (0, 10), (10, 10) and (20, 5).
                jobs.Enqueue((plane, first, Math.Min(RunsPerShare, runs - first)));
            }
        }
        int total = planes.Length * runs;
        var records = new ConcurrentBag<RunRecord>();
        var failures = new ConcurrentBag<string>();
        var watch = Stopwatch.StartNew();
        Console.Error.WriteLine($"Flying {total} runs ({runs} per plane on {planes.Length} plane(s), level {level + 1}, styles {styles}) in {workers} worker threads…");
        // The content is made once and only read by the runs; each thread flies in a world of its own, made once
        // and used for every share it takes.
        var assets = GameAssets.Load();
        // The queue is already full here, so a failed TryDequeue means the work is done. No more
        // threads start than there are shares: 20 runs on one plane make two shares, hence two
        // threads at most.
        var threads = Enumerable.Range(0, Math.Min(workers, jobs.Count)).Select(_ => new Thread(() =>
        {
            using var world = new HeadlessRuns(assets);
            while (jobs.TryDequeue(out var job))
            {
                // Caught per share: the rest of that share is dropped, the runs it already
                // recorded stay, and the thread goes on to the next share.
                try
                {
                    FlyShare(world, job.Plane, level, job.First, job.Count, maxSeconds, pilotStyles, replays, records, total, watch);
                }
                catch (Exception e)
                {
                    failures.Add($"The runs of plane {job.Plane + 1}, {job.First}–{job.First + job.Count - 1}, stopped: {e.Message}");
                }
            }
        }, maxStackSize: 16 * 1024 * 1024)).ToList();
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

        // Threads finish in no fixed order and the bag keeps none, so sorting gives the table and
        // runs.jsonl a steady order.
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
        // Even one failed share gives exit code 1, though the files above were written from the
        // runs that did finish.
        return failures.IsEmpty ? 0 : Program.Differs;
    }

    /// <summary>Flies one share of runs, one after another in the thread's own world, adding each as it ends.</summary>
    private static void FlyShare(HeadlessRuns world, int plane, int level, int first, int count, int maxSeconds, IReadOnlyList<PilotStyle> styles,
        string? replays, ConcurrentBag<RunRecord> records, int total, Stopwatch watch)
    {
        for (int seed = first; seed < first + count; seed++)
        {
            // Picked by the run's own number, not its place in the share, so it does not depend on
            // which thread flies it: of three styles, run 20 takes index 2.
            var style = styles[seed % styles.Count];
            var kills = new KillCounter();
            var pilot = new ScriptedPilot(style, seed);
            // The pilot is seeded with the bare run number, the game with RunSeed: plane 0, level
            // 0, run 1 gives 7919 + 17 = 7936.
            var (outcome, replay) = world.Fly(pilot, plane, level, RunSeed(plane, level, seed), maxSeconds, kills.Look);
            if (replays is not null)
            {
                File.WriteAllBytes(Path.Join(replays, string.Create(CultureInfo.InvariantCulture, $"plane-{plane + 1}-run-{seed}.vrp")), replay.ToBytes());
            }
            // A run cut off at the time limit is still recorded, as "TimeUp", and its replay kept,
            // whereas FlyCommand skips it.
            var end = outcome.End == RunEnd.None ? "TimeUp" : outcome.End.ToString();
            records.Add(new RunRecord(plane, style.ToString(), seed, outcome.Score, end, outcome.Seconds, kills.Kills));
            // Other threads may add between these two lines, so the count is good for the progress
            // display but does not number this run.
            int done = records.Count;
            Console.Error.Write(string.Create(CultureInfo.InvariantCulture, $"\r{done}/{total} runs ({100.0 * done / total:F0} %), {watch.Elapsed.TotalSeconds:F0} s"));
        }
    }

    /// <summary>The game's seed of a pilot's run: fixed by plane, level and run number, so a table can be made again.</summary>
    public static int RunSeed(int plane, int level, int run) => unchecked((run * 7919) + (plane * 104_729) + (level * 1_299_709) + 17);

}
