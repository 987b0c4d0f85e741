using Vantor.Game.Data;
using System.Diagnostics;
using Vantor.Game;
using Vantor.Game.Replays;

namespace Vantor.Benchmarks;

/// <summary>
/// A five-minute run of level 1 flown by a scripted pilot and recorded (the first of a fixed list of
/// planes, styles and seeds that lasts the five minutes, cut off there), then played back headless:
/// prints the playback speed as a multiple of real time (best of a few plays) and the replay's size in
/// bytes per minute of play. Playback runs on one thread; pin the process to one core (taskset -c N) to
/// measure it on one core.
/// </summary>
internal static class ReplayBenchmark
{
    private const double RunSeconds = 300;
    private const int Plays = 3;
    private const double SpeedGoal = 50;
    private const int SeedsPerChoice = 12;

    // Strong planes and the styles that last longest first, so the search usually ends at its first run.
    private static readonly int[] Planes = [14, 10, 13, 7, 11];
    private static readonly PilotStyle[] Styles = [PilotStyle.Bomber, PilotStyle.Strafing, PilotStyle.Cautious];

    public static int Run()
    {
        var assets = GameAssets.Load();
        var search = Stopwatch.StartNew();
        var (replay, tried) = FiveMinuteRun(assets);
        search.Stop();
        if (replay is null)
        {
            Console.Error.WriteLine($"replay: none of the {tried} pilot runs tried lasted five minutes; level 1 may have become harder, so widen the search.");
            return 1;
        }
        int bytes = replay.ToBytes().Length;
        double seconds = replay.Seconds;
        var best = TimeSpan.MaxValue;
        RunOutcome? played = null;
        using (var runs = new HeadlessRuns(assets))
        {
            for (int i = 0; i < Plays; i++)
            {
                var watch = Stopwatch.StartNew();
                played = runs.Play(replay, toTheLastFrame: true);
                watch.Stop();
                best = watch.Elapsed < best ? watch.Elapsed : best;
            }
        }
        if (played!.End != RunEnd.None)
        {
            Console.Error.WriteLine($"replay: the recorded run ended ({played.End}) when played back, though it was cut off alive at five minutes.");
            return 1;
        }
        double speed = seconds / best.TotalSeconds;
        var header = replay.Header;
        Console.WriteLine($"replay: a {seconds / 60:F1}-minute run of level 1 ({replay.Frames.Count} frames, plane {header.Plane + 1}, score {played.Score}, still flying at the end), the first of {tried} pilot runs tried ({search.Elapsed.TotalSeconds:F0} s to find); played back headless, best of {Plays}, on {Environment.ProcessorCount} core(s) allowed");
        Console.WriteLine($"  playback                   {best.TotalSeconds,8:F2} s");
        Console.WriteLine($"  speed                      {speed,8:F0}× real time   (goal: at least {SpeedGoal:F0}×)");
        Console.WriteLine($"  replay size                {bytes,8} bytes, {bytes / (seconds / 60):F0} bytes per minute   (goal: at most 100 KB for five minutes)");
        return 0;
    }

    /// <summary>The first pilot run that is still flying after five minutes, and how many runs were flown to find it.</summary>
    private static (Replay? Replay, int Tried) FiveMinuteRun(GameAssets assets)
    {
        int tried = 0;
        using var runs = new HeadlessRuns(assets);
        foreach (int plane in Planes)
        {
            foreach (var style in Styles)
            {
                for (int seed = 0; seed < SeedsPerChoice; seed++)
                {
                    tried++;
                    var (outcome, flown) = runs.Fly(new ScriptedPilot(style, seed), plane, level: 0, seed, RunSeconds);
                    if (outcome.End == RunEnd.None)
                    {
                        return (flown, tried);
                    }
                }
            }
        }
        return (null, tried);
    }
}
