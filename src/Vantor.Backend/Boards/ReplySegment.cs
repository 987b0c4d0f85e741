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
    private ReplySegment(byte[] text, byte[] deflated, uint crc)
    {
        Text = text;
        Deflated = deflated;
        Crc = crc;
    }

    public byte[] Text { get; }

    public byte[] Deflated { get; }

    public uint Crc { get; }

    /// <summary>Compresses <paramref name="text"/> once, for as many replies as carry it.</summary>
    public static ReplySegment Compress(byte[] text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var output = new MemoryStream((text.Length / 4) + 16);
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

    /// <summary>The text as stored (uncompressed) deflate blocks: for the few bytes that differ in every reply.</summary>
    public static ReplySegment Stored(byte[] text)
    {
        ArgumentNullException.ThrowIfNull(text);
        const int MaxBlock = ushort.MaxValue;
        int blocks = Math.Max(1, (text.Length + MaxBlock - 1) / MaxBlock);
        var stored = new byte[text.Length + (blocks * 5)];
        int at = 0;
        for (int offset = 0, block = 0; block < blocks; block++, offset += MaxBlock)
        {
            int length = Math.Min(MaxBlock, text.Length - offset);
            stored[at++] = 0; // not the last block; stored
            stored[at++] = (byte)length;
            stored[at++] = (byte)(length >> 8);
            stored[at++] = (byte)~length;
            stored[at++] = (byte)(~length >> 8);
            text.AsSpan(offset, length).CopyTo(stored.AsSpan(at));
            at += length;
        }

        return new ReplySegment(text, stored, Crc32.HashToUInt32(text));
    }
}
