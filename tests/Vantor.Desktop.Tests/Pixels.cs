/*
 * Gives screenshot tests access to single pixels and to counts over an area, so they can judge a
 * picture by colour ranges. The other per-pixel methods go through the indexer, which expects data
 * decoded as three bytes per pixel, row by row from the top.
 */
using StbImageSharp;

namespace Vantor.Desktop.Tests;

/// <summary>Reads RGB pixels of a decoded screenshot.</summary>
internal sealed class Pixels(ImageResult image)
{
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // In a 1280-wide image, (5, 5) starts at byte (5 × 1280 + 5) × 3 = 19215. An x past
            // the right edge can land in the next row instead of failing.
            int i = (y * image.Width + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
    }

    public bool Near(int x, int y, int r, int g, int b, int tolerance)
    {
        var p = this[x, y];
        // Byte differences are computed as int, so they can go negative without wrapping; the
        // tolerance is inclusive and applies to each channel separately.
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    public bool Matches(int x, int y, Func<byte, byte, byte, bool> test)
    {
        var p = this[x, y];
        return test(p.R, p.G, p.B);
    }

    public string Describe(int x, int y)
    {
        var p = this[x, y];
        return $"#{p.R:X2}{p.G:X2}{p.B:X2}";
    }

    /// <summary>How many pixels of a rectangle pass a test of their colour.</summary>
    public int Count(int left, int top, int width, int height, Func<byte, byte, byte, bool> test)
    {
        int count = 0;
        for (int y = top; y < top + height; y++)
        {
            for (int x = left; x < left + width; x++)
            {
                var p = this[x, y];
                if (test(p.R, p.G, p.B))
                {
                    count++;
                }
            }
        }
        return count;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < image.Data.Length; i += 3)
        {
            // Packs the three channels into one 24-bit number, so equal colours collide in the
            // set.
            seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        }
        return seen.Count;
    }
}
