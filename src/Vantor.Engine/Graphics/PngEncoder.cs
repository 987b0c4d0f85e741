/*
 * Turns a block of RGBA bytes into a complete PNG stream: signature, header, one chunk with the
 * compressed rows, then the end chunk, an order the format requires. The picture overload hands
 * its pixels to the span overload, which builds each chunk's content and leaves length, type and
 * checksum to WriteChunk. The output stream is written from its current position and left open.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vantor.Engine.Graphics;

/// <summary>
/// Writes 8-bit PNGs from RGBA pixels (rows from the top): opaque RGB for screenshots, or RGBA
/// keeping transparency for pictures. Rows are stored unfiltered and zlib does the squeezing.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes a picture with its transparency.</summary>
    public static void Write(Stream output, Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        // Reading Pixels throws if the picture has released them, before any byte reaches the
        // output.
        Write(output, picture.Width, picture.Height, picture.Pixels, keepAlpha: true);
    }

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba, bool keepAlpha = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}×{height} picture needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }

        output.Write(Signature);

        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = keepAlpha ? (byte)6 : (byte)2; // colour type: RGBA or RGB
        WriteChunk(output, "IHDR", header);

        // Each row starts with filter type 0 (none); zlib does the squeezing.
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last data, so this block must end before the result
        // is read; leaveOpen keeps compressed.Length readable afterwards.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            int channels = keepAlpha ? 4 : 3;
            // One buffer serves all rows. Byte 0 is never written, so it stays zero as the filter
            // type.
            var row = new byte[1 + width * channels];
            for (int y = 0; y < height; y++)
            {
                var source = rgba.Slice(y * width * 4, width * 4);
                if (keepAlpha)
                {
                    source.CopyTo(row.AsSpan(1));
                }
                else
                {
                    for (int x = 0; x < width; x++)
                    {
                        row[1 + 3 * x] = source[4 * x];
                        row[2 + 3 * x] = source[4 * x + 1];
                        row[3 + 3 * x] = source[4 * x + 2];
                    }
                }
                zlib.Write(row);
            }
        }
        // GetBuffer avoids a copy but can be longer than what was written, hence the cut to
        // Length.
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
        // The length counts only the data, but the checksum covers type and data; chaining the
        // calls treats both as one run.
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
                // For n = 128, seven shifts leave 1 and the eighth step gives 0xEDB88320, so that
                // is table[128].
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
