/*
 * Tests PictureCover.Of, which splits a picture into opaque rectangles, partly transparent ones
 * and areas left out altogether. Synthetic pictures are built from an alpha formula, and each
 * pixel of the resulting cover is then checked against its neighbours. The neighbours matter
 * because texture filtering blends adjacent pixels, so a pixel's own alpha does not decide what
 * appears there. Further tests check that cells are merged and that small pictures get no cover.
 */
using Vantor.Desktop.Rendering;

namespace Vantor.Desktop.Tests.Rendering;

public class PictureCoverTests
{
    /// <summary>Pictures of several shapes and sizes, some not a whole number of cells, by the alpha of each pixel.</summary>
    public static TheoryData<string, int, int> Shapes => new()
    {
        { "opaque", 64, 64 },
        { "clear", 80, 64 },
        { "disc", 128, 128 },
        { "lower half", 64, 64 },
        { "ridge", 200, 70 },
        { "stripes", 96, 33 },
        { "one pixel", 70, 45 },
        { "soft edge", 64, 100 },
    };

    /// <summary>
    /// The disc's centre and radius are fixed numbers that suit its 128×128 entry. Stripes are 10
    /// pixels wide and cycle through clear, half and opaque, so x = 15 gives 128. The single pixel
    /// has alpha 1, the faintest that must still be covered. The soft edge rises by 4 per row and
    /// reaches 255 at row 64.
    /// </summary>
    private static byte Alpha(string shape, int x, int y, int width, int height) => shape switch
    {
        "opaque" => 255,
        "clear" => 0,
        "disc" => (x - 64) * (x - 64) + (y - 64) * (y - 64) < 50 * 50 ? (byte)255 : (byte)0,
        "lower half" => y >= height / 2 ? (byte)255 : (byte)0,
        "ridge" => y > 20 + 15 * MathF.Sin(x / 17f) ? (byte)255 : (byte)0,
        "stripes" => (x / 10) % 3 == 0 ? (byte)0 : (x / 10) % 3 == 1 ? (byte)128 : (byte)255,
        "one pixel" => x == 33 && y == 20 ? (byte)1 : (byte)0,
        "soft edge" => (byte)Math.Clamp(y * 4, 0, 255),
        _ => throw new ArgumentException(shape),
    };

    private static byte[] Picture(string shape, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int at = (y * width + x) * 4;
                // Red is set even where alpha is 0, so a cover that judged pixels by colour would
                // fail.
                rgba[at] = 200;
                rgba[at + 3] = Alpha(shape, x, y, width, height);
            }
        }
        return rgba;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_cover_leaves_out_only_what_filtering_cannot_show_and_calls_opaque_only_what_is(string shape, int width, int height)
    {
        var rgba = Picture(shape, width, height);
        // Null means the picture is too small to split; each shape in the table has a side of at
        // least 64, so a cover is expected.
        var cover = PictureCover.Of(rgba, width, height)!;

        // Counts the rectangles that hold each pixel: a second one fails at once, and those still
        // at 0 after the loop were left out.
        var owner = new int[width * height];
        var rects = cover.Opaque.Select(r => (Rect: r, Opaque: true)).Concat(cover.Partial.Select(r => (Rect: r, Opaque: false)));
        foreach (var (rect, opaque) in rects)
        {
            // Right and Bottom are exclusive. This check comes first because the loops below index
            // by these bounds.
            Assert.True(rect.Left >= 0 && rect.Top >= 0 && rect.Right <= width && rect.Bottom <= height && rect.Left < rect.Right && rect.Top < rect.Bottom, $"{rect} lies outside {width}×{height}");
            for (int y = rect.Top; y < rect.Bottom; y++)
            {
                for (int x = rect.Left; x < rect.Right; x++)
                {
                    Assert.True(++owner[y * width + x] == 1, $"({x}, {y}) is in two rectangles");
                    if (opaque)
                    {
                        // Being opaque itself is not enough: beside a see-through pixel, filtering
                        // would lower its alpha. Partial rectangles need no such check, as they
                        // may hold any alpha.
                        Assert.True(RingIs(rgba, width, height, x, y, a => a == 255), $"({x}, {y}) of an opaque rectangle filters with a see-through pixel");
                    }
                }
            }
        }
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (owner[y * width + x] == 0)
                {
                    // A clear pixel next to a visible one must stay covered, or the blended fringe
                    // of the shape would be cut off.
                    Assert.True(RingIs(rgba, width, height, x, y, a => a == 0), $"({x}, {y}) is left out but filtering would show a neighbour");
                }
            }
        }
    }

    /// <summary>
    /// The lower half needs a partial rectangle across its boundary, since the first opaque row
    /// touches clear pixels, and one opaque rectangle below it. The clear upper part yields none.
    /// </summary>
    [Theory]
    [InlineData("opaque", 64, 64, 1, 0)]
    [InlineData("clear", 80, 64, 0, 0)]
    [InlineData("lower half", 64, 64, 1, 1)]
    public void Cells_of_a_kind_join_into_few_rectangles(string shape, int width, int height, int opaque, int partial)
    {
        var cover = PictureCover.Of(Picture(shape, width, height), width, height)!;

        Assert.Equal(opaque, cover.Opaque.Count);
        Assert.Equal(partial, cover.Partial.Count);
    }

    [Fact]
    public void A_small_picture_is_drawn_whole()
    {
        // One side of 64 is enough, whatever the area: 8×64 is split although it has fewer pixels
        // than 63×40.
        Assert.Null(PictureCover.Of(Picture("opaque", 63, 40), 63, 40));
        Assert.NotNull(PictureCover.Of(Picture("opaque", 8, 64), 8, 64));
    }

    /// <summary>True when the pixel and the eight round it (clamped to the picture, as its texture's edge is) pass.</summary>
    private static bool RingIs(byte[] rgba, int width, int height, int x, int y, Func<byte, bool> test)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                // At the corner (0, 0), offsets -1 and 0 both clamp to 0, so the corner pixel is
                // read four times and nothing outside the array is touched.
                int sx = Math.Clamp(x + dx, 0, width - 1);
                int sy = Math.Clamp(y + dy, 0, height - 1);
                if (!test(rgba[(sy * width + sx) * 4 + 3]))
                {
                    return false;
                }
            }
        }
        return true;
    }
}
