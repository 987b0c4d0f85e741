/*
 * Checks how Letterbox.Fit places a fixed 1280×720 virtual screen inside a window of any size, and
 * how the box converts points between the two. One table of windows drives both the placement test
 * and the mapping test. Further tests cover points on the bars and windows too small to hold a
 * picture.
 */
using System.Numerics;
using Vantor.Desktop.Rendering;

namespace Vantor.Desktop.Tests.Rendering;

public class LetterboxTests
{
    private static readonly Vector2 Virtual = new(1280, 720);

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. For 1000×1000 that is 0.78125, so
    /// the height of 562.5 becomes 562 whole pixels and the top bar (1000 - 562) / 2 = 219.
    /// </summary>
    public static TheoryData<int, int, float, int, int, int, int> Windows => new()
    {
        // window w, h → scale, x, y, width, height
        { 1280, 720, 1f, 0, 0, 1280, 720 },
        { 1920, 1080, 1.5f, 0, 0, 1920, 1080 },
        { 640, 360, 0.5f, 0, 0, 640, 360 },
        { 1920, 1200, 1.5f, 0, 60, 1920, 1080 },   // taller: bars above and below
        { 2560, 1080, 1.5f, 320, 0, 1920, 1080 },  // wider: bars left and right
        { 1000, 1000, 0.78125f, 0, 219, 1000, 562 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Fits_the_virtual_screen_centred_with_its_aspect(int width, int height, float scale, int x, int y, int boxWidth, int boxHeight)
    {
        var box = Letterbox.Fit(width, height, Virtual);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal((x, y, boxWidth, boxHeight), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Maps_window_pixels_onto_the_virtual_screen(int width, int height, float scale, int x, int y, int boxWidth, int boxHeight)
    {
        // The table is shared with the test above, so this one receives values it has no check
        // for; the discard marks them as used.
        _ = (scale, boxWidth, boxHeight);
        var box = Letterbox.Fit(width, height, Virtual);

        AssertNear(Vector2.Zero, box.WindowToVirtual(new Vector2(x, y)));
        AssertNear(Virtual / 2, box.WindowToVirtual(new Vector2(width, height) / 2));
        AssertNear(Virtual, box.WindowToVirtual(new Vector2(x + box.Width, y + box.Height)));
        // VirtualToViewport counts from the box's corner, not the window's, so the corner is added
        // before mapping back.
        AssertNear(new Vector2(320, 540), box.WindowToVirtual(new Vector2(x, y) + box.VirtualToViewport(new Vector2(320, 540))));
    }

    [Fact]
    public void Points_on_the_bars_fall_outside_the_virtual_screen()
    {
        var tall = Letterbox.Fit(1920, 1200, Virtual);
        var wide = Letterbox.Fit(2560, 1080, Virtual);

        // The bar here is 60 pixels high at scale 1.5, so y = 10 maps to (10 - 60) / 1.5, about
        // -33. Points are not clamped to the screen, which lets a caller tell that they missed it.
        Assert.True(tall.WindowToVirtual(new Vector2(960, 10)).Y < 0);
        Assert.True(tall.WindowToVirtual(new Vector2(960, 1190)).Y > 720);
        Assert.True(wide.WindowToVirtual(new Vector2(10, 540)).X < 0);
        Assert.True(wide.WindowToVirtual(new Vector2(2550, 540)).X > 1280);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(-5, 300)]
    public void A_degenerate_window_still_gets_a_usable_box(int width, int height)
    {
        var box = Letterbox.Fit(width, height, Virtual);

        Assert.True(box.Width >= 1 && box.Height >= 1 && box.Scale > 0);
        // A scale of zero would make this division infinite or NaN.
        Assert.True(float.IsFinite(box.WindowToVirtual(Vector2.One).X));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // The box is rounded to whole pixels, which may shift a point by a fraction of a virtual unit.
        Assert.True(Vector2.Distance(expected, actual) < 1f, $"expected {expected}, got {actual}");
    }
}
