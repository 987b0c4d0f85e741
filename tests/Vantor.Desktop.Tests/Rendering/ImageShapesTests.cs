/*
 * Pins the geometry that ImageShapes computes for partly filled, nine-sliced and aspect-preserving
 * images. Fills are expressed in a unit square whose y grows downwards, so Top has y = 0 and
 * results scale to any image size. RadialFill and NineSliceAxis write into collections that the
 * caller supplies, while LinearFill and PreserveAspect return a pair of vectors.
 */
using System.Numerics;
using Vantor.Desktop.Rendering;
using Vantor.Engine.UI;

namespace Vantor.Desktop.Tests.Rendering;

public class ImageShapesTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 0);
    private static readonly Vector2 TopRight = new(1, 0);
    private static readonly Vector2 Right = new(1, 0.5f);
    private static readonly Vector2 BottomRight = new(1, 1);
    private static readonly Vector2 Bottom = new(0.5f, 1);
    private static readonly Vector2 BottomLeft = new(0, 1);
    private static readonly Vector2 Left = new(0, 0.5f);
    private static readonly Vector2 TopLeft = new(0, 0);

    /// <summary>
    /// The outline is a fan: the centre, the top, each corner passed, then the point where the
    /// sweep meets the edge. At 0.125 the sweep is 45° and ends on the corner itself, which is
    /// listed once. A full turn repeats Top to close the shape, and amounts above 1 count as 1.
    /// </summary>
    public static TheoryData<float, Vector2[]> RadialAmounts => new()
    {
        { 0f, [] },
        { 0.125f, [Centre, Top, TopRight] },
        { 0.25f, [Centre, Top, TopRight, Right] },
        { 0.5f, [Centre, Top, TopRight, BottomRight, Bottom] },
        { 0.75f, [Centre, Top, TopRight, BottomRight, BottomLeft, Left] },
        { 1f, [Centre, Top, TopRight, BottomRight, BottomLeft, TopLeft, Top] },
        { 1.5f, [Centre, Top, TopRight, BottomRight, BottomLeft, TopLeft, Top] },
    };

    [Theory]
    [MemberData(nameof(RadialAmounts))]
    public void Radial_fill_runs_clockwise_from_the_top(float amount, Vector2[] expected)
    {
        var outline = new List<Vector2>();

        ImageShapes.RadialFill(amount, outline);

        Assert.Equal(expected.Length, outline.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector2.Distance(expected[i], outline[i]) < 1e-5f, $"point {i}: expected {expected[i]}, got {outline[i]}");
        }
    }

    [Fact]
    public void Radial_fill_between_corners_ends_on_the_edge()
    {
        var outline = new List<Vector2>();

        ImageShapes.RadialFill(0.3f, outline);

        // 0.3 of a turn is 108°, 18° past the right-hand direction, so the end lies on the right
        // edge at about y = 0.5 + 0.5 × tan 18° = 0.66.
        var end = outline[^1];
        Assert.Equal(1f, end.X, 5);
        Assert.InRange(end.Y, 0.5f, 1f);
    }

    /// <summary>
    /// Each row gives the method, the amount, and the min and max corners of the shown part. A
    /// vertical quarter keeps y from 0.75 to 1, the bottom. Amounts are clamped, so -1 leaves a
    /// rectangle of no height, and None ignores the amount.
    /// </summary>
    public static TheoryData<FillMethod, float, Vector2, Vector2> LinearFills => new()
    {
        { FillMethod.Horizontal, 0.25f, Vector2.Zero, new Vector2(0.25f, 1) },
        { FillMethod.Vertical, 0.25f, new Vector2(0, 0.75f), Vector2.One },
        { FillMethod.Horizontal, 2f, Vector2.Zero, Vector2.One },
        { FillMethod.Vertical, -1f, new Vector2(0, 1), Vector2.One },
        { FillMethod.None, 0.5f, Vector2.Zero, Vector2.One },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void Linear_fill_shows_from_the_left_or_from_the_bottom(FillMethod method, float amount, Vector2 min, Vector2 max)
    {
        Assert.Equal((min, max), ImageShapes.LinearFill(method, amount));
    }

    /// <summary>
    /// Positions are the four cuts along one axis, and texture holds the same cuts as fractions of
    /// the picture. In the first row, 8 / 32 = 0.25 and (32 - 4) / 32 = 0.875. At size 6 the
    /// borders' 12 units are halved to 4 and 2, so the middle vanishes while the texture cuts stay.
    /// In the last row the borders exceed the picture's 10, so the end border is cut to 2 and both
    /// texture cuts meet at 0.8.
    /// </summary>
    [Theory]
    [InlineData(200f, 32f, 8f, 4f, new[] { 0f, 8f, 196f, 200f }, new[] { 0f, 0.25f, 0.875f, 1f })]
    [InlineData(6f, 32f, 8f, 4f, new[] { 0f, 4f, 4f, 6f }, new[] { 0f, 0.25f, 0.875f, 1f })]
    [InlineData(100f, 32f, 0f, 0f, new[] { 0f, 0f, 100f, 100f }, new[] { 0f, 0f, 1f, 1f })]
    [InlineData(100f, 10f, 8f, 8f, new[] { 0f, 8f, 98f, 100f }, new[] { 0f, 0.8f, 0.8f, 1f })]
    public void Nine_slice_keeps_borders_and_shrinks_them_when_too_small(float size, float picture, float start, float end, float[] positions, float[] texture)
    {
        var gotPositions = new float[4];
        var gotTexture = new float[4];

        ImageShapes.NineSliceAxis(size, picture, start, end, gotPositions, gotTexture);

        Assert.Equal(positions, gotPositions);
        Assert.Equal(texture, gotTexture, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    /// <summary>
    /// The scale is the smaller of the two side ratios: 64×32 in 100×100 gives 100 / 64 = 1.5625,
    /// hence 100×50 with 25 left above and below. Small pictures are enlarged too, and a picture of
    /// no size takes the whole area.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 64, 32, 0, 25, 100, 50)]
    [InlineData(100, 100, 32, 64, 25, 0, 50, 100)]
    [InlineData(300, 100, 10, 10, 100, 0, 100, 100)]
    [InlineData(100, 50, 0, 0, 0, 0, 100, 50)]
    public void Preserve_aspect_centres_the_largest_fitting_picture(float w, float h, float pw, float ph, float x, float y, float fw, float fh)
    {
        var (offset, size) = ImageShapes.PreserveAspect(new Vector2(w, h), new Vector2(pw, ph));

        Assert.Equal(new Vector2(x, y), offset);
        Assert.Equal(new Vector2(fw, fh), size);
    }
}
