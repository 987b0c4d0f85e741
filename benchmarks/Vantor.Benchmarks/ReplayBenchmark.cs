using Vantor.Game.Data;
using System.Diagnostics;
using Vantor.Game;
using Vantor.Game.Replays;

namespace Vantor.Benchmarks;

/// <summary>
/// A five-minute run of level 1 (or the longest a scripted pilot flies), recorded, then played back headless on
/// one core: prints the playback speed as a multiple of real time (best of a few plays) and the
/// replay's size in bytes per minute of play.
/// </summary>
internal static class ReplayBenchmark
{
    private const double RunSeconds = 300;
    private const int Plays = 3;
    private const double SpeedGoal = 50;

    public static int Run()
    {
        var assets = GameAssets.Load();
        // The first run that lasts the five minutes (cut off there, it has no end of its own); since the
        // fighters came, pilots rarely last that long, so failing that the longest of the runs tried.
        Replay? replay = null;
        using (var runs = new HeadlessRuns(assets))
        {
            foreach (int plane in (ReadOnlySpan<int>)[10, 7, 14, 4])
            {
                for (int seed = 1; seed <= 15 && replay is not { Header.End: RunEnd.None }; seed++)
                {
                    var (_, flown) = runs.Fly(new ScriptedPilot(PilotStyle.Strafing, seed), plane, level: 0, seed, RunSeconds);
                    if (replay is null || flown.Frames.Count > replay.Frames.Count)
                    {
                        replay = flown;
                    }
                }
            }
        }
        if (replay is null)
        {
            Console.Error.WriteLine("replay: no run was flown.");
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
        double speed = seconds / best.TotalSeconds;
        if (replay.Header.End != RunEnd.None)
        {
            Console.WriteLine($"replay: no pilot's run lasted five minutes; the longest one tried is measured");
        }
        Console.WriteLine($"replay: a {seconds / 60:F1}-minute run of level 1 ({replay.Frames.Count} frames, plane {replay.Header.Plane + 1}, score {played!.Score}) played back headless, best of {Plays}");
        Console.WriteLine($"  playback                   {best.TotalSeconds,8:F2} s");
        Console.WriteLine($"  speed                      {speed,8:F0}× real time   (goal: at least {SpeedGoal:F0}×)");
        Console.WriteLine($"  replay size                {bytes,8} bytes, {bytes / (seconds / 60):F0} bytes per minute   (goal: at most 100 KB for five minutes)");
        return 0;
    }
}
