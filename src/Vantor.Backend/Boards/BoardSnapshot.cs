namespace Vantor.Backend.Boards;

/// <summary>
/// Every level's board as published at one moment: the prepared "leaderboards" array and the "worldTimes" of that
/// moment (per level, the hours since its newest row, or −1 for a level without rows).
/// </summary>
internal sealed class BoardSnapshot(PreparedBoard leaderboards, IReadOnlyList<float> worldTimes, long serial, long takenAt)
{
    public PreparedBoard Leaderboards { get; } = leaderboards;

    public IReadOnlyList<float> WorldTimes { get; } = worldTimes;

    /// <summary>The publication's number: it read everything committed before publication <c>Serial</c> began.</summary>
    public long Serial { get; } = serial;

    /// <summary>When it was read, in the store's milliseconds since 1970.</summary>
    public long TakenAt { get; } = takenAt;
}
