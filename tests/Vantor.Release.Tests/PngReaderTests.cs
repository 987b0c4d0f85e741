/*
 * Checks PngReader against known pixels from two sources: the engine's PngEncoder, and a small PNG
 * writer kept here that can force a filter on each row. Filtered builds the raw rows, compresses
 * them and wraps them with Chunk, which adds the lengths and checksums. Both paths start from the
 * same Pixels pattern and end in AssertPixels, which compares the size and the three colour
 * channels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Vantor.Engine.Graphics;

namespace Vantor.Release.Tests;

/// <summary>The smoke test's screenshot reader: the game's own PNGs, and rows stored with each of PNG's filters.</summary>
public class PngReaderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_games_own_pngs_read_back_pixel_for_pixel(bool keepAlpha)
    {
        const int width = 7;
        const int height = 5;
        var rgba = Pixels(width, height);
        using var file = new MemoryStream();
        PngEncoder.Write(file, width, height, rgba, keepAlpha);

        var png = PngReader.Read(file.ToArray());

        AssertPixels(png, rgba, width, height);
    }

    [Fact]
    public void Rows_stored_with_each_filter_are_restored()
    {
        const int width = 6;
        // Five rows for five filters, so each filter is used exactly once.
        const int height = 5;
        var rgba = Pixels(width, height);
        // One row with each filter: none, sub, up, average and Paeth.
        var png = PngReader.Read(Filtered(width, height, rgba, [0, 1, 2, 3, 4]));

        AssertPixels(png, rgba, width, height);
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_refused() =>
        Assert.Throws<ReleaseException>(() => PngReader.Read("GIF89a and some more bytes to read"u8.ToArray()));

    private static byte[] Pixels(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            // The cast wraps at 256, which gives uneven neighbours that no filter predicts
            // throughout: byte 7 is 7 * 37 + 11 = 270, stored as 14.
            rgba[i] = (byte)(i * 37 + (i / 4) * 11);
        }
        // Makes every pixel opaque, so dropping the alpha channel loses nothing and both keepAlpha
        // cases expect the same colours.
        for (int i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
        }
        return rgba;
    }

    private static void AssertPixels(PngReader png, byte[] rgba, int width, int height)
    {
        Assert.Equal((width, height), (png.Width, png.Height));
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                Assert.Equal((rgba[i], rgba[i + 1], rgba[i + 2]), png[x, y]);
            }
        }
    }

    /// <summary>An RGB PNG whose rows use the given filters in turn.</summary>
    private static byte[] Filtered(int width, int height, byte[] rgba, byte[] filters)
    {
        const int bpp = 3;
        int stride = width * bpp;
        // Each row has one extra byte in front for its filter number: 6 pixels give 18 + 1 bytes,
        // and 5 rows 95.
        var raw = new byte[height * (stride + 1)];
        // Starts as zeros, which is what PNG prescribes as the row above the first one.
        var above = new byte[stride];
        // Holds the unfiltered bytes, since predictions are made from those. It trades places with
        // the row above after each pass and is then fully overwritten.
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                rgba.AsSpan((y * width + x) * 4, 3).CopyTo(row.AsSpan(x * bpp));
            }
            byte filter = filters[y % filters.Length];
            raw[y * (stride + 1)] = filter;
            for (int i = 0; i < stride; i++)
            {
                // The left neighbour is the same channel one pixel back, so the first pixel of a
                // row has none and counts it as 0.
                int left = i >= bpp ? row[i - bpp] : 0;
                int up = above[i];
                int corner = i >= bpp ? above[i - bpp] : 0;
                int predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, corner),
                    _ => 0,
                };
                // The difference wraps at 256 and the reader's sum wraps back: 10 predicted as 20
                // is stored as 246, and 246 + 20 = 266 gives 10 again.
                raw[y * (stride + 1) + 1 + i] = (byte)(row[i] - predicted);
            }
            (above, row) = (row, above);
        }

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 2, plain RGB. The three bytes after them stay 0:
        // standard compression, standard filters and no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        using var compressed = new MemoryStream();
        // Must be disposed before the bytes are taken, because closing the stream writes the last
        // block and the checksum.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            zlib.Write(raw);
        }
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data but not
    /// the length.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        file.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the lowest bit up, without a table.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c, with ties going to a, then b. For 10, 20
    /// and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
