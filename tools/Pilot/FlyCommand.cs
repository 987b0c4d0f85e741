using System.Globalization;
using Vantor.Game;
using Vantor.Game.Data;
using Vantor.Game.Replays;

namespace Vantor.Pilot;

/// <summary>
/// <c>fly</c>: scripted pilots fly runs one after another on this thread, in this process (no worker
/// processes, so it also runs where the program cannot start itself again, as under an emulator), and keep
/// the replay of each run that ended by itself. Each such run prints one line, <c>FILE LEVEL PLANE SCORE END
/// FRAME STATE</c> (level and plane as the verifier takes them, counted from 0), so that the replays can be
/// checked elsewhere; a run cut off at <c>--max-seconds</c> has no end to check and is only named on the error output.
/// The seeds are those of <c>play</c>, so a run can be flown again with it.
/// </summary>
internal static class FlyCommand
{
    public const string Name = "fly";

    public static int Run(string[] args)
    {
        var options = new Options(args, "--planes", "--runs", "--first", "--level", "--styles", "--max-seconds", "--replays");
        var planes = ParsePlanes(options.Text("--planes"), Game.Content.Art.GameArt.PlaneCount);
        int runs = options.Int("--runs", 1, 1, 10_000);
        int first = options.Int("--first", 0, 0, int.MaxValue / 2);
        int level = options.Int("--level", 1, 1, 3) - 1;
        var styles = PlayCommand.ParseStyles(options.Text("--styles"));
        int maxSeconds = options.Int("--max-seconds", 300, 1, 24 * 3600);
        var folder = options.Text("--replays") ?? throw new UsageException("fly needs a folder for its replays: --replays DIR.");
        Directory.CreateDirectory(folder);

        using var headless = new HeadlessRuns(GameAssets.Load());
        foreach (int plane in planes)
        {
            for (int run = first; run < first + runs; run++)
            {
                var pilot = new ScriptedPilot(styles[run % styles.Count], run);
                var (outcome, replay) = headless.Fly(pilot, plane, level, PlayCommand.RunSeed(plane, level, run), maxSeconds);
                var file = string.Create(CultureInfo.InvariantCulture, $"plane-{plane + 1}-level-{level + 1}-run-{run}.vrp");
                if (outcome.End == RunEnd.None)
                {
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{file}: cut off after {outcome.Seconds:F0} s without an end, so not kept (a replay with no end cannot be verified)."));
                    continue;
                }
                File.WriteAllBytes(Path.Join(folder, file), replay.ToBytes());
                // '\n' on every system, so that a script reading the lines sees the same text from each.
                Console.Out.Write(string.Create(CultureInfo.InvariantCulture,
                    $"{file} {level} {plane} {outcome.Score} {outcome.End} {outcome.EndFrame} {outcome.EndState:x16}\n"));
                Console.Out.Flush();
            }
        }
        return 0;
    }

    /// <summary>Planes numbered from 1 as the tables number them (<c>1,5,9</c>), or every plane when none are given.</summary>
    public static IReadOnlyList<int> ParsePlanes(string? text, int planeCount)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return Enumerable.Range(0, planeCount).ToArray();
        }
        var planes = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int plane) || plane < 1 || plane > planeCount)
            {
                throw new UsageException($"\"{part}\" is not a plane; planes are numbered from 1 to {planeCount}.");
            }
            planes.Add(plane - 1);
        }
        return planes;
    }
}
