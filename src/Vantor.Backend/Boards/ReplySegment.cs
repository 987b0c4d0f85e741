using System.IO.Compression;
using System.IO.Hashing;

namespace Vantor.Backend.Boards;

/// <summary>
/// A piece of a reply kept both as its UTF-8 text and as deflate blocks of its own (no final block, ending on a byte
/// boundary, no reference to earlier text), so that the blocks of several pieces placed one after another are one
/// valid deflate stream of the pieces' texts in a row. Its CRC-32 lets a gzip trailer be made without reading it again.
/// </summary>
internal sealed class ReplySegment
{
    // Each compressing thread's output buffer, kept for its next piece.
    [ThreadStatic]
    private static MemoryStream? compressed;

    private ReplySegment(byte[] text, byte[] deflated, uint crc)
    {
        Text = text;
        Deflated = deflated;
        Crc = crc;
        Shift = Crc32Math.ShiftFor(text.Length);
    }

    public byte[] Text { get; }

    public byte[] Deflated { get; }

    public uint Crc { get; }

    /// <summary>Moves a CRC past this text, for joining CRCs at every publication without working it out again.</summary>
    public uint Shift { get; }

    /// <summary>Compresses <paramref name="text"/> once, for as many replies as carry it.</summary>
    public static ReplySegment Compress(byte[] text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var output = compressed ??= new MemoryStream();
        output.SetLength(0);
        byte[] deflated;
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(text);
            // A sync flush ends the blocks on a byte boundary; what the stream writes when it is closed (the final block) is left out.
            deflate.Flush();
            deflated = output.ToArray();
        }

        return new ReplySegment(text, deflated, Crc32.HashToUInt32(text));
    }

    /// <summary>The bytes before a stored block's text.</summary>
    public const int StoredHeaderLength = 5;

    /// <summary>The most text one stored block holds.</summary>
    public const int MaxStoredBlock = ushort.MaxValue;

    /// <summary>The text as stored (uncompressed) deflate blocks: for the few bytes that differ in every reply.</summary>
    public static ReplySegment Stored(byte[] text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int blocks = Math.Max(1, (text.Length + MaxStoredBlock - 1) / MaxStoredBlock);
        var stored = new byte[text.Length + (blocks * StoredHeaderLength)];
        int at = 0;
        for (int offset = 0, block = 0; block < blocks; block++, offset += MaxStoredBlock)
        {
            int length = Math.Min(MaxStoredBlock, text.Length - offset);
            WriteStoredHeader(stored.AsSpan(at), length);
            at += StoredHeaderLength;
            text.AsSpan(offset, length).CopyTo(stored.AsSpan(at));
            at += length;
        }

        return new ReplySegment(text, stored, Crc32.HashToUInt32(text));
    }

    /// <summary>Writes the header of a stored block (not the last one) of <paramref name="length"/> bytes of text.</summary>
    public static void WriteStoredHeader(Span<byte> destination, int length)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, MaxStoredBlock);
        destination[0] = 0; // not the last block; stored
        destination[1] = (byte)length;
        destination[2] = (byte)(length >> 8);
        destination[3] = (byte)~length;
        destination[4] = (byte)(~length >> 8);
    }
}
