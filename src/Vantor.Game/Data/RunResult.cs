using Vantor.Game.Replays;

namespace Vantor.Game.Data;

/// <summary>
/// How one run ended, handed to the results screen with the scene change that opens it: the level and plane flown,
/// the score, why the run ended (and what the plane flew into, for a crash), the best score after it, and the replay
/// to watch again. A replay watched to its end gives one too, marked as watched: its results submit and keep nothing.
/// </summary>
public sealed record RunResult(int Level, int Plane, int Score, RunEnd End, CrashTarget CrashedInto, int Best, bool IsWatched, Replay? Replay)
{
    /// <summary>The score the results screen keeps and submits: none (−1) for a replay watched or a run without points.</summary>
    public int ScoreToSubmit => IsWatched || Score < 1 ? -1 : Score;
}
