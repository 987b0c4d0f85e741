using Vantor.Game.Data;
using System.Text.Json;
using Vantor.Game;
using Vantor.Game.Replays;

namespace Vantor.Pilot;

/// <summary>
/// One worker process of <c>play</c>: flies the runs it is given, one after another in one world, and
/// prints each as a line of JSON. Runs go side by side in processes, as the game's managers are per process.
/// </summary>
internal static class WorkerCommand
{
    public const string Name = "worker";

    public static int Run(string[] args)
    {
        var options = new Options(args, "--plane", "--level", "--first", "--count", "--max-seconds", "--styles", "--replays");
        int plane = options.Int("--plane", 0, 0, Game.Content.Art.GameArt.PlaneCount - 1);
        int level = options.Int("--level", 0, 0, 2);
        int first = options.Int("--first", 0, 0, int.MaxValue / 2);
        int count = options.Int("--count", 1, 1, 100_000);
        int maxSeconds = options.Int("--max-seconds", 600, 1, 24 * 3600);
        var styles = PlayCommand.ParseStyles(options.Text("--styles"));
        var keep = options.Text("--replays");
        if (keep is not null)
        {
            Directory.CreateDirectory(keep);
        }

        using var runs = new HeadlessRuns(GameAssets.Load());
        for (int seed = first; seed < first + count; seed++)
        {
            var style = styles[seed % styles.Count];
            var kills = new KillCounter();
            var pilot = new ScriptedPilot(style, seed);
            var (outcome, replay) = runs.Fly(pilot, plane, level, RunSeed(plane, level, seed), maxSeconds, kills.Look);
            if (keep is not null)
            {
                File.WriteAllBytes(Path.Join(keep, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"plane-{plane + 1}-run-{seed}.vrp")), replay.ToBytes());
            }
            var end = outcome.End == RunEnd.None ? "TimeUp" : outcome.End.ToString();
            var record = new RunRecord(plane, style.ToString(), seed, outcome.Score, end, outcome.Seconds, kills.Kills);
            Console.Out.WriteLine(JsonSerializer.Serialize(record));
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>The game's seed of a pilot's run: fixed by plane, level and run number, so a table can be made again.</summary>
    public static int RunSeed(int plane, int level, int run) => unchecked((run * 7919) + (plane * 104_729) + (level * 1_299_709) + 17);
}
