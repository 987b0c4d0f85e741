using System.Numerics;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Places world text on the viewport. Text is laid out in its own space, one unit a world unit with
/// y down as on the screen; this gives the matrix from that space to viewport pixels, so that the
/// glyphs are rasterised at the pixel height the line covers at the camera's zoom.
/// </summary>
internal static class WorldTextPlacement
{
    /// <summary>
    /// The text space of an object whose position falls on <paramref name="anchor"/> in the viewport,
    /// at <paramref name="pixelsPerUnit"/> of the camera, under the object's scale and its turn about
    /// the screen normal in degrees (counter-clockwise in the world, so clockwise in y-down pixels).
    /// </summary>
    public static Matrix3x2 ToViewport(Vector2 anchor, float pixelsPerUnit, Vector2 scale, float rotationDegrees) =>
        Matrix3x2.CreateScale(MathF.Abs(scale.X) * pixelsPerUnit, MathF.Abs(scale.Y) * pixelsPerUnit)
        * Matrix3x2.CreateRotation(-rotationDegrees * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(anchor);

    /// <summary>
    /// Whether text of <paramref name="characters"/> letters of line height <paramref name="linePixels"/>
    /// around <paramref name="anchor"/> can reach the viewport; letters are taken as at most a line high wide.
    /// </summary>
    public static bool MayShow(Vector2 anchor, float linePixels, int characters, Vector2 viewportSize)
    {
        float reach = linePixels * Math.Max(1, characters);
        return linePixels >= 0.5f
            && anchor.X + reach >= 0 && anchor.X - reach <= viewportSize.X
            && anchor.Y + reach >= 0 && anchor.Y - reach <= viewportSize.Y;
    }
}
