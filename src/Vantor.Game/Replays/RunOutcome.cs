using Vantor.Game.Data;

namespace Vantor.Game.Replays;

/// <summary>How a run (flown, or played back) ended: score (for a run cut off, the score it had), end, the frame it ended in and the game time it lasted.</summary>
public sealed record RunOutcome(int Score, RunEnd End, int EndFrame, double Seconds, int Frames, ulong EndState = 0)
{
    /// <summary>True when the run ended as <paramref name="header"/> says: same score, same end, same frame, same state of the game.</summary>
    public bool Matches(ReplayHeader header) =>
        header is not null && Score == header.Score && End == header.End && EndFrame == header.EndFrame && EndState == header.EndState;
}
