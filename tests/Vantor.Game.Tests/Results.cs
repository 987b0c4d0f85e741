using Vantor.Game.Data;

namespace Vantor.Game.Tests;

/// <summary>Results of runs as a run or a replay watched hands them to the results screen.</summary>
internal static class Results
{
    public static RunResult Run(int score, RunEnd end = RunEnd.Sea, int level = 0, int plane = 0, int best = 0, CrashTarget into = CrashTarget.None) =>
        new(level, plane, score, end, into, best, IsWatched: false, Replay: null);

    public static RunResult Watched(int score, RunEnd end = RunEnd.Sea, int level = 0, int plane = 0, int best = 0) =>
        new(level, plane, score, end, CrashTarget.None, best, IsWatched: true, Replay: null);
}
