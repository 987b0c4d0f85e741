/*
 * Plays one recorded run again without a display and reports whether it ends as its header says.
 * Run loads the file, prints the recorded result, plays the replay through HeadlessRuns and prints
 * the new result below it. The exit code carries the verdict: 0 for a match, Program.Differs for a
 * mismatch, Program.BadInput for a file that cannot be loaded.
 */
using System.Diagnostics;
using System.Globalization;
using Vantor.Game;
using Vantor.Game.Replays;

namespace Vantor.Pilot;

/// <summary><c>replay FILE</c>: plays a recorded run headless and compares its end with the file's header.</summary>
internal static class ReplayCommand
{
    public static int Run(string[] args)
    {
        // No option names are passed as known, so any argument starting with "--" is refused.
        var options = new Options(args);
        if (options.Positional.Count != 1)
        {
            throw new UsageException("replay needs one replay file: Pilot replay FILE.");
        }
        var path = options.Positional[0];
        Replay replay;
        try
        {
            // Only format, file and access errors become a plain message; other exceptions pass
            // through to the caller.
            replay = Replay.Load(path);
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Pilot: {path} cannot be played: {e.Message}");
            return Program.BadInput;
        }
        var h = replay.Header;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Path.GetFileName(path)}: Vantor {h.Version}, plane {h.Plane + 1}, level {h.Level + 1}, seed {h.Seed}, {replay.Frames.Count} frames ({replay.Seconds:F1} s)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded: score {h.Score}, end {h.End}, in frame {h.EndFrame}"));

        using var runs = new HeadlessRuns(GameAssets.Load());
        // Started after the assets are loaded, so the printed time covers the playing alone.
        var watch = Stopwatch.StartNew();
        var outcome = runs.Play(replay);
        watch.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"played:   score {outcome.Score}, end {outcome.End}, in frame {outcome.EndFrame} ({outcome.Seconds:F1} s of play in {watch.Elapsed.TotalSeconds:F2} s)"));
        if (outcome.Matches(h))
        {
            Console.WriteLine("The replay ends as recorded.");
            return 0;
        }
        Console.WriteLine("The replay ends otherwise than recorded.");
        return Program.Differs;
    }
}
