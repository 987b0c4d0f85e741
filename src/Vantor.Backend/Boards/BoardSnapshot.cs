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

    private readonly string?[] worldTimesTexts = new string?[worldTimes.Count + 1];
    private Task<BoardSnapshot>? completed;
    private FeedLink? feed;

    /// <summary>The snapshot as a finished task, for the replies it serves without waiting.</summary>
    public Task<BoardSnapshot> Completed => completed ??= Task.FromResult(this);

    /// <summary>
    /// The "worldTimes" numbers joined by commas; with <paramref name="ownLevel"/>, that level's newest row is a reply's
    /// own, made just now. Written once a variant for all the replies of the snapshot.
    /// </summary>
    public string WorldTimesText(int? ownLevel)
    {
        int variant = ownLevel is { } level && level >= 0 && level < WorldTimes.Count ? level + 1 : 0;
        return worldTimesTexts[variant] ??= string.Join(',', WorldTimes.Select((hours, i) =>
            (i + 1 == variant ? 0f : hours).ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Links the publication to the one before it: <paramref name="scoreIds"/> are the scores its feed brought, which
    /// came back from the store at <paramref name="fedAt"/> (<see cref="System.Diagnostics.Stopwatch"/> ticks).
    /// Feeds that came back more than <paramref name="keep"/> before are let go; older publications' boards are not kept.
    /// </summary>
    public void Link(BoardSnapshot? previous, HashSet<long> scoreIds, long fedAt, long keep)
    {
        feed = new FeedLink(scoreIds, fedAt, previous?.feed);
        feed.Trim(fedAt - keep);
    }

    /// <summary>
    /// True when this publication or one before it took in the score <paramref name="scoreId"/>, written by a request
    /// that began at <paramref name="since"/> (Stopwatch ticks): no feed that came back before then can hold it.
    /// </summary>
    public bool Holds(long scoreId, long since) => feed?.Holds(scoreId, since) ?? false;
}
