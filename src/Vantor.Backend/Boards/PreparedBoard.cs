namespace Vantor.Backend.Boards;

/// <summary>
/// The "leaderboards" array of the replies as segments in a row, with their lengths and joined CRC-32, and where each
/// level's rows begin, so that a reply can carry one row more without the board being written again.
/// </summary>
internal sealed class PreparedBoard
{
    /// <summary>An empty array, for the replies that carry no boards.</summary>
    public static readonly PreparedBoard Empty = new([ReplySegment.Compress("[]"u8.ToArray())]);

    private readonly LevelStart[] levels;

    /// <param name="levelStarts">Per level, the index of the segment its rows begin with (right after its opening).</param>
    /// <param name="levelHasRows">Per level, whether its array holds rows.</param>
    public PreparedBoard(IReadOnlyList<ReplySegment> segments, IReadOnlyList<int>? levelStarts = null, IReadOnlyList<bool>? levelHasRows = null)
    {
        Segments = segments;
        levels = new LevelStart[levelStarts?.Count ?? 0];
        uint crc = 0;
        int level = 0;
        for (int i = 0; i < segments.Count; i++)
        {
            while (level < levels.Length && levelStarts![level] == i)
            {
                levels[level] = new LevelStart(i, TextLength, crc, levelHasRows![level]);
                level++;
            }

            ReplySegment segment = segments[i];
            crc = Crc32Math.CombineShifted(crc, segment.Crc, segment.Shift);
            TextLength += segment.Text.Length;
            DeflatedLength += segment.Deflated.Length;
        }

        Crc = crc;
    }

    public IReadOnlyList<ReplySegment> Segments { get; }

    public long TextLength { get; }

    public long DeflatedLength { get; }

    public uint Crc { get; }

    /// <summary>
    /// The piece that puts <paramref name="row"/> (one row's JSON object) first into level <paramref name="level"/>'s
    /// array; null for a board without levels.
    /// </summary>
    public BoardInsert? Insert(int level, ReadOnlySpan<byte> row)
    {
        if (level < 0 || level >= levels.Length)
        {
            return null;
        }

        LevelStart start = levels[level];
        var text = new byte[row.Length + (start.HasRows ? 1 : 0)];
        row.CopyTo(text);
        if (start.HasRows)
        {
            text[^1] = (byte)',';
        }

        var segment = ReplySegment.Stored(text);
        long after = TextLength - start.TextOffset;
        uint crcAfter = Crc32Math.Remainder(Crc, start.CrcBefore, after);
        uint crc = Crc32Math.Combine(Crc32Math.Combine(start.CrcBefore, segment.Crc, text.Length), crcAfter, after);
        return new BoardInsert(start.SegmentIndex, segment, crc);
    }

    private readonly record struct LevelStart(int SegmentIndex, long TextOffset, uint CrcBefore, bool HasRows);
}
