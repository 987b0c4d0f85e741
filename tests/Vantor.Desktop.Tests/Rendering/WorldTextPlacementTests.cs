using System.Numerics;
using Vantor.Desktop.Rendering;

namespace Vantor.Desktop.Tests.Rendering;

public class WorldTextPlacementTests
{
    private static readonly Vector2 Anchor = new(640, 360);

    [Theory]
    [InlineData(48f, 1f, 0f, 48f, 0f, 0f, 48f)]      // reading along +x, lines going down the screen
    [InlineData(24f, 0.5f, 0f, 12f, 0f, 0f, 12f)]    // a shrinking pop-up covers fewer pixels
    [InlineData(90f, 1f, 90f, 0f, -90f, 90f, 0f)]    // a quarter turn counter-clockwise reads up the screen
    public void Text_space_follows_the_zoom_the_scale_and_the_turn(float pixelsPerUnit, float scale, float turn, float readX, float readY, float downX, float downY)
    {
        var toViewport = WorldTextPlacement.ToViewport(Anchor, pixelsPerUnit, new Vector2(scale), turn);

        Assert.Equal(Anchor, Vector2.Transform(Vector2.Zero, toViewport));
        AssertNear(new Vector2(readX, readY), Vector2.Transform(Vector2.UnitX, toViewport) - Anchor);
        AssertNear(new Vector2(downX, downY), Vector2.Transform(Vector2.UnitY, toViewport) - Anchor);
    }

    [Fact]
    public void A_line_is_rasterised_at_the_pixel_height_it_covers_at_every_zoom()
    {
        // The text drawer takes the glyph height from the length of the matrix's y axis.
        foreach (var (halfHeight, expected) in new[] { (4f, 72f), (15f, 19.2f) })
        {
            float pixelsPerUnit = 720 / (2 * halfHeight);
            var m = WorldTextPlacement.ToViewport(Anchor, pixelsPerUnit, Vector2.One, 0);
            Assert.Equal(expected, 0.8f * new Vector2(m.M21, m.M22).Length(), 3);
        }
    }

    [Theory]
    [InlineData(640f, 360f, 20f, 3, true)]
    [InlineData(-50f, 360f, 20f, 3, true)]     // the anchor is off the left edge but the text reaches in
    [InlineData(-100f, 360f, 20f, 3, false)]
    [InlineData(640f, 800f, 20f, 3, false)]
    [InlineData(640f, 360f, 0.2f, 3, false)]   // shrunk below half a pixel: nothing to draw
    public void Text_far_off_the_viewport_or_too_small_is_skipped(float x, float y, float linePixels, int characters, bool shows)
    {
        Assert.Equal(shows, WorldTextPlacement.MayShow(new Vector2(x, y), linePixels, characters, new Vector2(1280, 720)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
    }
}
