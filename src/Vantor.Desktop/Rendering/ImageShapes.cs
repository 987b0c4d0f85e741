using System.Numerics;
using Vantor.Engine.UI;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The shapes an overlay image is drawn as, in unit coordinates of its rectangle (0,0 top-left,
/// 1,1 bottom-right), which double as texture coordinates of its picture.
/// </summary>
internal static class ImageShapes
{
    /// <summary>The part of the rectangle a linear fill shows: from the left for horizontal, from the bottom for vertical.</summary>
    public static (Vector2 Min, Vector2 Max) LinearFill(FillMethod method, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        return method switch
        {
            FillMethod.Horizontal => (Vector2.Zero, new Vector2(amount, 1)),
            FillMethod.Vertical => (new Vector2(0, 1 - amount), Vector2.One),
            _ => (Vector2.Zero, Vector2.One),
        };
    }

    /// <summary>
    /// The outline of a radial fill, clockwise from the top like a clock hand: the centre first,
    /// then points along the edge of the rectangle, to be drawn as a fan of triangles.
    /// Angles are measured in the unit square, so the corners sit at 45°, 135°, 225° and 315°.
    /// </summary>
    public static void RadialFill(float amount, List<Vector2> outline)
    {
        outline.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0)
        {
            return;
        }
        float end = amount * 360f;
        outline.Add(new Vector2(0.5f, 0.5f));
        outline.Add(EdgePoint(0));
        for (float corner = 45f; corner < end; corner += 90f)
        {
            outline.Add(EdgePoint(corner));
        }
        outline.Add(EdgePoint(end));
    }

    /// <summary>
    /// The column edges of a nine-slice, in screen units from the left and in texture coordinates,
    /// for one axis: borders keep their picture size, shrunk evenly when the rectangle is too small for both.
    /// </summary>
    public static void NineSliceAxis(float size, float pictureSize, float startBorder, float endBorder, Span<float> positions, Span<float> texture)
    {
        startBorder = Math.Clamp(startBorder, 0, pictureSize);
        endBorder = Math.Clamp(endBorder, 0, pictureSize - startBorder);
        float borders = startBorder + endBorder;
        float shrink = borders > size && borders > 0 ? size / borders : 1f;
        positions[0] = 0;
        positions[1] = startBorder * shrink;
        positions[2] = size - endBorder * shrink;
        positions[3] = size;
        texture[0] = 0;
        texture[1] = startBorder / pictureSize;
        texture[2] = 1 - endBorder / pictureSize;
        texture[3] = 1;
    }

    /// <summary>The largest rectangle with the picture's aspect that fits in the given one, centred, as offset and size.</summary>
    public static (Vector2 Offset, Vector2 Size) PreserveAspect(Vector2 size, Vector2 pictureSize)
    {
        if (pictureSize.X <= 0 || pictureSize.Y <= 0 || size.X <= 0 || size.Y <= 0)
        {
            return (Vector2.Zero, size);
        }
        float scale = Math.Min(size.X / pictureSize.X, size.Y / pictureSize.Y);
        var fitted = pictureSize * scale;
        return ((size - fitted) / 2, fitted);
    }

    // The point where a ray from the centre at the given clockwise angle from the top meets the square's edge.
    private static Vector2 EdgePoint(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        float reach = Math.Max(MathF.Abs(sin), MathF.Abs(cos));
        return new Vector2(0.5f + 0.5f * sin / reach, 0.5f - 0.5f * cos / reach);
    }
}
