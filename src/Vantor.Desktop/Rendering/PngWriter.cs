/*
 * Encodes the picture in one forward pass over the output stream, which stays open for the caller.
 * Write checks its arguments before the first byte goes out, then emits the signature and the
 * IHDR, IDAT and IEND chunks in that order. WriteChunk frames each chunk with its length, type and
 * checksum, and Crc computes that checksum from a table built once per process.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vantor.Desktop.Rendering;

/// <summary>Writes an opaque 8-bit RGB PNG from RGBA pixels (rows from the top; alpha is dropped).</summary>
internal static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}×{height} picture needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }

        output.Write(Signature);

        // Bytes 10 to 12 stay 0: deflate compression, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // colour type: RGB
        WriteChunk(output, "IHDR", header);

        // Each row starts with filter type 0 (none); zlib does the squeezing.
        using var compressed = new MemoryStream();
        // Disposed before the buffer is read, as closing writes the last compressed block and
        // checksum; leaveOpen keeps the memory stream's Length readable afterwards.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Reused for all rows: index 0 is never assigned, so the filter byte stays 0.
            var row = new byte[1 + width * 3];
            for (int y = 0; y < height; y++)
            {
                var source = rgba.Slice(y * width * 4, width * 4);
                for (int x = 0; x < width; x++)
                {
                    row[1 + 3 * x] = source[4 * x];
                    row[2 + 3 * x] = source[4 * x + 1];
                    row[3 + 3 * x] = source[4 * x + 2];
                }
                zlib.Write(row);
            }
        }
        // The backing array can be longer than what was written, hence the cut to Length.
        WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND", []);
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length; the running value carries over
        // from one to the other and is inverted only at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // For n = 128, seven shifts bring c to 1 and the eighth step gives 0xEDB88320,
                // which becomes table[128].
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
