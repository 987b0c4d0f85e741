using Vantor.Backend.Persistence;
using Vantor.Backend.Rules;

namespace Vantor.Backend.Boards;

/// <summary>
/// Every level's board, kept up to date from the store's feeds and published as prepared reply bytes. Not safe for
/// use from several threads at once: <see cref="BoardCache"/> lets one request at a time apply and publish.
/// </summary>
internal sealed class BoardBook
{
    private static readonly ReplySegment Open = ReplySegment.Compress("[{\"leaderboard\":["u8.ToArray());
    private static readonly ReplySegment Between = ReplySegment.Compress("]},{\"leaderboard\":["u8.ToArray());
    private static readonly ReplySegment Close = ReplySegment.Compress("]}]"u8.ToArray());
    private static readonly ReplySegment Comma = ReplySegment.Compress(","u8.ToArray());

    // Fewer changed chunks than this are compressed on the publishing thread alone.
    private const int MinParallelChunks = 4;

    private readonly LevelBoard[] levels = new LevelBoard[InputRules.LevelCount];
    private readonly List<BoardChunk> stale = [];

    private readonly BoardMarks? marks;

    // Per level and window, the start of its ranked board (its first rows), written anew when they change.
    private readonly ReplySegment[][] tops = new ReplySegment[InputRules.LevelCount][];

    public BoardBook(BoardMarks? marks = null)
    {
        this.marks = marks;
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = new LevelBoard(marks);
            tops[i] = new ReplySegment[RankedBoards.Windows.Length];
        }
    }

    /// <summary>
    /// The ranked boards for the player of <paramref name="deviceId"/> as they stand at the last publication, with
    /// <paramref name="own"/>, per level, his rows that it may not show yet.
    /// </summary>
    public PreparedBoard Ranked(string deviceId, IReadOnlyList<IReadOnlyList<OwnCandidate>?> own) =>
        RankedBoards.Reply(levels, tops, deviceId, own, marks);

    /// <summary>A score that joins the boards late, when its verdict comes.</summary>
    public void AddScore(FeedScore score)
    {
        if (score.Level is >= 0 and < InputRules.LevelCount)
        {
            levels[score.Level].Add(score);
        }
    }

    /// <summary>Writes anew the row of <paramref name="scoreId"/>, whose verdict changed.</summary>
    public void TouchScore(long scoreId)
    {
        foreach (LevelBoard level in levels)
        {
            level.TouchScore(scoreId);
        }
    }

    /// <summary>Applies a feed; rows made at or before <paramref name="cutoff"/> leave the boards or never join them.</summary>
    public void Apply(BoardFeed feed, long cutoff)
    {
        ArgumentNullException.ThrowIfNull(feed);
        long now = cutoff + (long)BoardCache.Window.TotalMilliseconds;
        foreach (LevelBoard level in levels)
        {
            level.Expire(cutoff);
            level.Advance(now);
        }

        foreach (NameChange change in feed.Names)
        {
            foreach (LevelBoard level in levels)
            {
                level.Rename(change.DeviceId, change.Username);
            }

            marks?.Rename(change.DeviceId, change.Username);
        }

        foreach (FeedScore score in feed.Scores)
        {
            if (score.Level is >= 0 and < InputRules.LevelCount && score.Timestamp > cutoff && marks?.Holds(score) != true)
            {
                levels[score.Level].Add(score);
            }
        }
    }

    /// <summary>The boards as they stand now, for the replies of publication <paramref name="serial"/>.</summary>
    public BoardSnapshot Publish(long serial, long takenAt)
    {
        CompressStale();
        for (int i = 0; i < levels.Length; i++)
        {
            foreach (WindowRanking ranking in levels[i].Rankings)
            {
                if (ranking.TopChanged || tops[i][ranking.Index] is null)
                {
                    tops[i][ranking.Index] = RankedBoards.Top(ranking, marks);
                    ranking.Clean();
                }
            }
        }

        var segments = new List<ReplySegment> { Open };
        var worldTimes = new float[levels.Length];
        var starts = new int[levels.Length];
        var hasRows = new bool[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            if (i > 0)
            {
                segments.Add(Between);
            }

            starts[i] = segments.Count;
            levels[i].AppendSegments(segments, Comma);
            hasRows[i] = segments.Count > starts[i];
            worldTimes[i] = levels[i].Newest is { } newest ? Math.Max(0, takenAt - newest) / 3_600_000f : -1f;
        }

        segments.Add(Close);
        return new BoardSnapshot(new PreparedBoard(segments, starts, hasRows), worldTimes, serial, takenAt);
    }

    // The chunks that changed (one or so per new score) are compressed side by side on several processors, so that a
    // publication stays short for the requests that wait for one (a rename's, the first after a quiet second); each
    // chunk touches only its own players. Compressing them on the publishing thread alone measured no faster for adds.
    private void CompressStale()
    {
        stale.Clear();
        foreach (LevelBoard level in levels)
        {
            level.CollectStale(stale);
        }

        if (stale.Count >= MinParallelChunks)
        {
            Parallel.ForEach(stale, static chunk => chunk.Segment());
        }

        stale.Clear();
    }
}
