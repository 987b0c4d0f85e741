/*
 * Draws small shapes on a canvas and checks the result by reading single pixels and by adding up
 * alpha. With opaque white paint on a clear canvas the alpha sum equals the covered area in
 * pixels, so many expected values are plain geometry. Colours are compared through a helper that
 * allows for rounding to bytes. The last test draws a whole scene twice and compares the bytes.
 */
using System.Numerics;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.Game.Tests.Content;

public class PixelCanvasTests
{
    private const float Byte = 1f / 255f;

    private static float AlphaSum(PixelCanvas canvas)
    {
        float sum = 0;
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++)
            {
                sum += canvas[x, y].A;
            }
        }
        return sum;
    }

    /// <summary>
    /// The default tolerance is one and a half steps of an 8-bit channel, enough for one rounding
    /// either way but not for two whole steps.
    /// </summary>
    private static void AssertColour(Rgba expected, Rgba actual, float tolerance = 1.5f * Byte)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"Expected {expected}, got {actual}.");
    }

    [Theory]
    [InlineData(32f, 32f, 3.5f)]
    [InlineData(40.3f, 38.7f, 10f)]
    [InlineData(50f, 50.5f, 25.3f)]
    [InlineData(64f, 64f, 48f)]
    public void A_filled_circle_covers_its_area_with_smooth_edges(float cx, float cy, float radius)
    {
        var canvas = new PixelCanvas(128, 128);
        canvas.FillCircle(cx, cy, radius, Rgba.White);

        float area = MathF.PI * radius * radius;
        // The half pixel matters for small circles: at radius 3.5 the area is about 38.5, and half
        // a percent of that is only 0.19.
        Assert.InRange(AlphaSum(canvas), area * 0.995f - 0.5f, area * 1.005f + 0.5f);
        int partial = 0;
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++)
            {
                partial += canvas[x, y].A is > 0.02f and < 0.98f ? 1 : 0;
            }
        }
        // The rim must have partly covered pixels for at least half its circumference, about 31 at
        // radius 10. A hard-edged circle could have the right area and still fail here.
        Assert.True(partial >= MathF.Tau * radius * 0.5f, $"Only {partial} pixels on the rim are partly covered.");
        Assert.Equal(1f, canvas[(int)cx, (int)cy].A);
    }

    [Fact]
    public void A_concave_polygon_fills_its_arms_and_leaves_its_notch_clear()
    {
        // A U: two arms 4 px wide joined by a 4 px base, open at the top.
        Vector2[] u = [new(2, 2), new(6, 2), new(6, 10), new(10, 10), new(10, 2), new(14, 2), new(14, 14), new(2, 14)];
        // The same outline is filled in both directions, since the winding of a single contour
        // must not matter.
        foreach (var points in new[] { u, u.Reverse().ToArray() })
        {
            var canvas = new PixelCanvas(16, 16);
            canvas.FillPolygon(points, Rgba.White);

            Assert.Equal(1f, canvas[3, 5].A);
            Assert.Equal(1f, canvas[12, 5].A);
            Assert.Equal(1f, canvas[8, 12].A);
            Assert.Equal(0f, canvas[8, 5].A);
            Assert.Equal(0f, canvas[1, 8].A);
            // The 12 by 12 outer square less the notch, 4 wide and 8 deep, leaves 112.
            Assert.Equal(12 * 12 - 4 * 8, AlphaSum(canvas), 3);
        }
    }

    // (second square runs the same way, rule, coverage where they overlap, area in all)
    public static TheoryData<bool, FillRule, float, float> Overlaps => new()
    {
        { false, FillRule.NonZero, 1f, 64 + 64 - 16 },
        { false, FillRule.EvenOdd, 0f, 64 + 64 - 32 },
        { true, FillRule.NonZero, 0f, 64 + 64 - 32 },
        { true, FillRule.EvenOdd, 0f, 64 + 64 - 32 },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Overlapping_contours_join_or_cut_by_direction_and_rule(bool reversed, FillRule rule, float overlap, float area)
    {
        // The squares span 4 to 12 and 8 to 16, so they share a 4 by 4 patch of 16 pixels. Joined
        // they cover 64 + 64 - 16 = 112; with the patch cut out, which removes it from both, 96.
        // Under NonZero the reversed square winds the patch back to 0, so it is cut there too.
        var second = Shape.Rect(8, 8, 8, 8);
        var shape = Shape.Rect(4, 4, 8, 8).Add(reversed ? second.Reversed() : second);
        var canvas = new PixelCanvas(20, 20);
        canvas.Fill(shape, Rgba.White, rule: rule);

        Assert.Equal(overlap, canvas[9, 9].A);
        Assert.Equal(1f, canvas[5, 5].A);
        Assert.Equal(1f, canvas[14, 14].A);
        Assert.Equal(area, AlphaSum(canvas), 3);
    }

    [Theory]
    [InlineData(FillRule.NonZero, 1f)]
    [InlineData(FillRule.EvenOdd, 0f)]
    public void A_self_crossing_star_fills_its_middle_only_under_non_zero(FillRule rule, float middle)
    {
        var corners = Enumerable.Range(0, 5).Select(i =>
        {
            // Each corner is 144 degrees on from the last, so the outline goes round the centre
            // twice. Its winding there is 2, which is filled under NonZero and empty under
            // EvenOdd. The first corner points straight up, so pixel (32, 8) lies in the top arm
            // under either rule.
            float angle = -MathF.PI / 2 + i * 4 * MathF.PI / 5;
            return new Vector2(32 + 28 * MathF.Cos(angle), 32 + 28 * MathF.Sin(angle));
        });
        var canvas = new PixelCanvas(64, 64);
        canvas.FillPolygon(corners, Rgba.White, rule);

        Assert.Equal(middle, canvas[32, 32].A);
        Assert.Equal(1f, canvas[32, 8].A);
    }

    [Fact]
    public void Joined_strokes_are_painted_once_so_translucent_joints_do_not_darken()
    {
        var canvas = new PixelCanvas(40, 40);
        // Pixel (20, 20) is at the corner, where both segments overlap. Painting them one after
        // the other would give an alpha of 0.75 there instead of 0.5.
        canvas.StrokePolyline([new(5, 20), new(20, 20), new(20, 5)], 6, Rgba.White.WithAlpha(0.5f));

        AssertColour(Rgba.White.WithAlpha(0.5f), canvas[20, 20]);
        AssertColour(Rgba.White.WithAlpha(0.5f), canvas[12, 20]);
    }

    // (mode, colour below, colour painted, result)
    public static TheoryData<BlendMode, Rgba, Rgba, Rgba> Blends => new()
    {
        { BlendMode.SourceOver, new(0.2f, 0.4f, 0.6f), new(1f, 0f, 0f, 0.5f), new(0.6f, 0.2f, 0.3f) },
        { BlendMode.SourceOver, Rgba.Clear, new(1f, 0.5f, 0f, 0.5f), new(1f, 0.5f, 0f, 0.5f) },
        { BlendMode.SourceOver, new(0f, 0f, 1f, 0.5f), new(1f, 0f, 0f, 0.5f), new(2f / 3f, 0f, 1f / 3f, 0.75f) },
        { BlendMode.SourceAtop, Rgba.Clear, Rgba.White, Rgba.Clear },
        { BlendMode.SourceAtop, new(0f, 0f, 1f, 0.5f), new(1f, 0f, 0f), new(1f, 0f, 0f, 0.5f) },
        { BlendMode.Add, new(0.5f, 0.25f, 0f), new(0.75f, 0.25f, 0.5f), new(1f, 0.5f, 0.5f) },
        { BlendMode.Erase, new(0.2f, 0.4f, 0.6f), new(1f, 1f, 1f, 0.75f), new(0.2f, 0.4f, 0.6f, 0.25f) },
    };

    /// <summary>
    /// Colours are not premultiplied by alpha. In the third row alpha is 0.5 + 0.5 * 0.5 = 0.75 and
    /// red is 0.5 / 0.75 = 2/3. SourceAtop keeps the alpha below, Add stops at 1, and Erase lowers
    /// alpha but leaves the colour alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blends))]
    public void Paint_combines_with_what_is_below_by_its_mode(BlendMode mode, Rgba below, Rgba painted, Rgba expected)
    {
        var canvas = new PixelCanvas(4, 4);
        canvas.Clear(below);
        canvas.FillRect(0, 0, 4, 4, painted, mode);

        AssertColour(expected, canvas[1, 1]);
        var picture = canvas.ToPicture("blend");
        AssertColour(expected, picture[1, 1]);
    }

    [Fact]
    public void Gradients_hold_their_end_colours_at_and_beyond_their_ends()
    {
        var red = Rgba.Hex("FF0000");
        var green = Rgba.Hex("00FF00");
        var blue = Rgba.Hex("0000FF");
        var canvas = new PixelCanvas(101, 3);
        // Colours are taken at pixel centres, so pixel 10 sits at 10.5, exactly on the first stop.
        // Pixel 30 is 20 of 80 along, halfway from red to green.
        canvas.FillRect(0, 0, 101, 1, LinearGradient.Horizontal(10.5f, 90.5f, new(0f, red), new(0.5f, green), new(1f, blue)));
        // Row 1 has its centre at 1.5, level with the gradient's centre. Pixel 90 is then exactly
        // 40 away, on the last stop, and pixel 5 is 45 away, beyond it.
        canvas.FillRect(0, 1, 101, 2, new RadialGradient(new Vector2(50.5f, 1.5f), 40, new(0f, red), new(1f, blue)));

        AssertColour(red, canvas[10, 0]);
        AssertColour(red, canvas[0, 0]);
        AssertColour(green, canvas[50, 0]);
        AssertColour(blue, canvas[90, 0]);
        AssertColour(blue, canvas[100, 0]);
        AssertColour(new Rgba(0.5f, 0.5f, 0f), canvas[30, 0], 0.01f);
        AssertColour(red, canvas[50, 1]);
        AssertColour(blue, canvas[90, 1]);
        AssertColour(blue, canvas[5, 1]);
    }

    [Fact]
    public void A_wrapping_canvas_brings_shapes_that_leave_one_side_in_at_the_other()
    {
        var canvas = new PixelCanvas(64, 32, wrapX: true);
        // The circle reaches from x 52 to 72, so the part past 64 comes back as 0 to 8. The whole
        // area must still be there, neither lost at the seam nor painted twice.
        canvas.FillCircle(62, 16, 10, Rgba.White);

        Assert.Equal(1f, canvas[2, 16].A);
        Assert.Equal(1f, canvas[60, 16].A);
        Assert.Equal(0f, canvas[30, 16].A);
        Assert.InRange(AlphaSum(canvas), MathF.PI * 100 * 0.995f, MathF.PI * 100 * 1.005f);
    }

    [Fact]
    public void Blurring_spreads_a_shape_without_changing_its_amount()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.FillRect(24, 24, 16, 16, Rgba.White);
        // The margin of 24 pixels round the square leaves room for the blur; if it reached the
        // canvas edge, the total of 256 could change.
        canvas.Blur(3);

        Assert.Equal(256f, AlphaSum(canvas), 1);
        Assert.InRange(canvas[20, 32].A, 0.01f, 0.5f);
        Assert.InRange(canvas[32, 32].A, 0.95f, 1f);
        // Half-covered pixels must stay white and only lose alpha. Averaging plain colour with the
        // clear surroundings would turn the edge grey.
        AssertColour(Rgba.White.WithAlpha(canvas[20, 32].A), canvas[20, 32]);
    }

    [Fact]
    public void Clipping_keeps_only_what_lies_inside_the_shape()
    {
        var canvas = new PixelCanvas(32, 32);
        canvas.Clear(Rgba.White);
        canvas.Clip(Shape.Circle(16, 16, 8));

        Assert.Equal(1f, canvas[16, 16].A);
        Assert.Equal(0f, canvas[2, 2].A);
        Assert.InRange(AlphaSum(canvas), MathF.PI * 64 * 0.99f, MathF.PI * 64 * 1.01f);
    }

    [Fact]
    public void The_same_drawing_gives_the_same_bytes()
    {
        // Noise, canvas and gradients are all made anew on each call, so nothing carries over from
        // one drawing to the other. Dithering is switched on, so it has to be repeatable as well.
        static byte[] Draw()
        {
            var noise = new ValueNoise(7);
            var canvas = new PixelCanvas(96, 64, wrapX: true);
            canvas.FillAll(LinearGradient.Vertical(0, 64, new(0f, Rgba.Hex("2C6CC0")), new(1f, Rgba.Hex("D9ECF4"))));
            canvas.Fill(Shape.Star(40, 30, 26, 11, 5), new RadialGradient(new Vector2(40, 30), 26, new(0f, Rgba.White), new(1f, Rgba.Hex("F2B13A"))));
            canvas.StrokePolyline([new(0, 60), new(50, 40), new(95, 55)], 5, Rgba.Black.WithAlpha(0.6f));
            canvas.Apply((x, y, c) => c with { R = noise.Fbm(x / 16f, y / 16f, 4, 0.5f, 6) });
            canvas.Blur(2);
            return canvas.ToPicture("same", dither: true).Pixels;
        }

        Assert.Equal(Draw(), Draw());
    }
}
