namespace Vantor.Backend.Boards;

/// <summary>The "leaderboards" array of the replies as segments in a row, with their lengths and joined CRC-32.</summary>
internal sealed class PreparedBoard
{
    /// <summary>An empty array, for the replies that carry no boards.</summary>
    public static readonly PreparedBoard Empty = new([ReplySegment.Compress("[]"u8.ToArray())]);

    public PreparedBoard(IReadOnlyList<ReplySegment> segments)
    {
        Segments = segments;
        uint crc = 0;
        foreach (ReplySegment segment in segments)
        {
            crc = Crc32Math.Combine(crc, segment.Crc, segment.Text.Length);
            TextLength += segment.Text.Length;
            DeflatedLength += segment.Deflated.Length;
        }

        Crc = crc;
    }

    public IReadOnlyList<ReplySegment> Segments { get; }

    public long TextLength { get; }

    public long DeflatedLength { get; }

    public uint Crc { get; }
}
