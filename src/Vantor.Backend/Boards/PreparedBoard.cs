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
        var rows = new byte[]?[levels.Length];
        if (level < 0 || level >= levels.Length)
        {
            return null;
        }

        rows[level] = row.ToArray();
        return Insert(rows);
    }

    /// <summary>
    /// The pieces that put <c>rows[level]</c> (rows' JSON objects joined by commas, or null) first into each level's
    /// array; null when none has rows or the board has no levels.
    /// </summary>
    public BoardInsert? Insert(IReadOnlyList<byte[]?> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var at = new List<int>(rows.Count);
        var segments = new List<ReplySegment>(rows.Count);
        uint crc = 0;
        long done = 0;
        uint crcDone = 0;
        for (int level = 0; level < levels.Length && level < rows.Count; level++)
        {
            if (rows[level] is not { Length: > 0 } row)
            {
                continue;
            }

            LevelStart start = levels[level];
            var text = new byte[row.Length + (start.HasRows ? 1 : 0)];
            row.CopyTo(text, 0);
            if (start.HasRows)
            {
                text[^1] = (byte)',';
            }

            // The board's text from the last piece up to this one, then the piece.
            long between = start.TextOffset - done;
            crc = Crc32Math.Combine(crc, Crc32Math.Remainder(start.CrcBefore, crcDone, between), between);
            var segment = ReplySegment.Stored(text);
            crc = Crc32Math.Combine(crc, segment.Crc, text.Length);
            (done, crcDone) = (start.TextOffset, start.CrcBefore);
            at.Add(start.SegmentIndex);
            segments.Add(segment);
        }

        if (segments.Count == 0)
        {
            return null;
        }

        long after = TextLength - done;
        crc = Crc32Math.Combine(crc, Crc32Math.Remainder(Crc, crcDone, after), after);
        return new BoardInsert(at, segments, crc);
    }

    private readonly record struct LevelStart(int SegmentIndex, long TextOffset, uint CrcBefore, bool HasRows);
}
