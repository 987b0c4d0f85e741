/*
 * Decodes a PNG held in memory into packed RGB bytes that the indexer serves by pixel. Read checks
 * the format, joins the compressed chunks, inflates them and undoes the row filters from top to
 * bottom, as each row may depend on the one above. Unsupported formats and unknown filters raise a
 * ReleaseException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vantor.Release;

/// <summary>Reads 8-bit RGB or RGBA PNG files, such as the game's screenshots, into RGB pixels.</summary>
internal sealed class PngReader
{
    private readonly byte[] rgb;

    private PngReader(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows lie end to end, three bytes a pixel: at width 4, pixel (1, 2) starts at byte
            // 27. Callers must keep x below Width, as a larger x lands in a later row.
            int i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    public static PngReader Read(byte[] file)
    {
        if (BinaryChecks.PngSize(file) is not var (width, height))
        {
            throw new ReleaseException("the screenshot is not a PNG file");
        }
        byte bitDepth = file[24];
        byte colourType = file[25];
        if (bitDepth != 8 || colourType is not (2 or 6) || file[28] != 0)
        {
            throw new ReleaseException($"the screenshot is a PNG of depth {bitDepth}, colour type {colourType}: only 8-bit RGB or RGBA without interlacing is read");
        }
        int channels = colourType == 6 ? 4 : 3;

        using var compressed = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence 12 +
        // length. The IDAT chunks form one zlib stream together, so they are joined before
        // inflating.
        for (int at = 8; at + 12 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (type == "IDAT")
            {
                compressed.Write(file, at + 8, length);
            }
            at += 12 + length;
        }
        compressed.Position = 0;
        int stride = width * channels;
        // Each row has its filter byte in front: 2 RGBA pixels take 1 + 8 bytes, so row 1 starts
        // at byte 9.
        var raw = new byte[(stride + 1) * height];
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            zlib.ReadExactly(raw);
        }

        var pixels = new byte[width * height * 3];
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, channels);
            for (int x = 0; x < width; x++)
            {
                // Copies three bytes of each pixel, which drops any alpha.
                row.AsSpan(x * channels, 3).CopyTo(pixels.AsSpan((y * width + x) * 3));
            }
            (previous, row) = (row, previous);
        }
        return new PngReader(width, height, pixels);
    }

    private static void Unfilter(byte filter, byte[] row, byte[] above, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            // The row is unfiltered in place from left to right, so this byte is already restored.
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above[i];
            int corner = i >= bpp ? above[i - bpp] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + up),
                3 => (byte)(row[i] + (left + up) / 2),
                4 => (byte)(row[i] + Paeth(left, up, corner)),
                _ => throw new ReleaseException($"the screenshot uses the unknown PNG filter {filter}"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20 and c = 12, p is 18 and the distances are 8, 2 and 6, so b is
        // chosen. Ties go to a, then b.
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
