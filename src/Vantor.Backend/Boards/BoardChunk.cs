using System.Buffers;
using System.Buffers.Text;

namespace Vantor.Backend.Boards;

/// <summary>
/// A few players of one level whose rows are written and compressed together. A change of one player writes only
/// his chunk anew, so the cost of a new score does not grow with the size of the board.
/// </summary>
internal sealed class BoardChunk(BoardMarks? marks = null)
{
    public const int Capacity = 16;

    // Each publishing thread writes its chunks' rows into one buffer of its own, kept for the next chunk.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? scratch;

    private ReplySegment? segment;

    public List<BoardPlayer> Players { get; } = new(Capacity);

    public bool IsFull => Players.Count >= Capacity;

    /// <summary>True when the next <see cref="Segment"/> has to write and compress its rows.</summary>
    public bool IsStale => segment is null && Players.Count > 0;

    /// <summary>Marks the chunk for writing anew at the next publication.</summary>
    public void Touch() => segment = null;

    /// <summary>The rows of its players, "{…},{…}", as text and compressed; null when it holds no rows.</summary>
    public ReplySegment? Segment()
    {
        if (segment is not null || Players.Count == 0)
        {
            return segment;
        }

        var json = scratch ??= new ArrayBufferWriter<byte>(Capacity * 256);
        json.ResetWrittenCount();
        foreach (BoardPlayer player in Players)
        {
            foreach (BoardRow row in player.Rows)
            {
                bool verified = marks?.IsVerified(row.Id) ?? false;
                if (marks is { VerifiedOnly: true } && !verified)
                {
                    continue;
                }

                if (json.WrittenCount > 0)
                {
                    json.Write(","u8);
                }

                WriteRow(json, player.QuotedName, row, verified);
            }
        }

        segment = json.WrittenCount == 0 ? null : ReplySegment.Compress(json.WrittenSpan.ToArray());
        return segment;
    }

    /// <summary>One row's JSON object, as the game reads it; a <paramref name="checking"/> row waits for its replay's verdict.</summary>
    public static void WriteRow(ArrayBufferWriter<byte> json, ReadOnlySpan<byte> quotedName, BoardRow row, bool verified, bool checking = false)
    {
        json.Write("{\"username\":"u8);
        json.Write(quotedName);
        json.Write(",\"plane\":"u8);
        WriteNumber(json, row.Plane);
        json.Write(",\"score\":"u8);
        WriteNumber(json, row.Score);
        json.Write(",\"timestamp\":"u8);
        WriteNumber(json, row.Timestamp);
        json.Write(verified ? ",\"verified\":true"u8 : ",\"verified\":false"u8);
        json.Write(checking ? ",\"checking\":true}"u8 : "}"u8);
    }

    /// <summary>Writes <paramref name="value"/> in decimal digits.</summary>
    public static void WriteNumber(ArrayBufferWriter<byte> json, long value)
    {
        Span<byte> digits = json.GetSpan(20);
        Utf8Formatter.TryFormat(value, digits, out int written);
        json.Advance(written);
    }
}
