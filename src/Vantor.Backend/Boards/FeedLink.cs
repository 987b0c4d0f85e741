namespace Vantor.Backend.Boards;

/// <summary>
/// The scores one publication's feed brought and when the feed came back, linked to the publications before it:
/// what a reply looks back through for its own score. It holds no board, so the boards of older publications are
/// let go as soon as no reply is writing them.
/// </summary>
internal sealed class FeedLink(HashSet<long> scoreIds, long fedTicks, FeedLink? before)
{
    private readonly HashSet<long> scoreIds = scoreIds;
    private FeedLink? before = before;

    /// <summary>When the feed came back (<see cref="System.Diagnostics.Stopwatch"/> ticks).</summary>
    public long FedTicks { get; } = fedTicks;

    /// <summary>Lets go of the links fed before <paramref name="oldestTicks"/>.</summary>
    public void Trim(long oldestTicks)
    {
        for (FeedLink? link = this; link is not null; link = link.before)
        {
            if (link.before is { } older && older.FedTicks < oldestTicks)
            {
                link.before = null;
            }
        }
    }

    /// <summary>True when this feed or one before it that came back at or after <paramref name="since"/> brought <paramref name="scoreId"/>.</summary>
    public bool Holds(long scoreId, long since)
    {
        for (FeedLink? link = this; link is not null && link.FedTicks >= since; link = link.before)
        {
            if (link.scoreIds.Contains(scoreId))
            {
                return true;
            }
        }

        return false;
    }
}
