using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// Helpers shared by the pictures of the ground war: an ink outline that keeps the pieces
/// readable over grass and water, the lit-from-above paint of painted metal, and sprites with
/// their pivot given as a pixel of the canvas.
/// </summary>
internal static class UnitDrawing
{
    /// <summary>
    /// Puts a band of colour <paramref name="width"/> pixels wide around everything drawn on the
    /// canvas, under it, with a soft edge.
    /// </summary>
    public static void Outline(PixelCanvas canvas, float width, Rgba colour)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        int w = canvas.Width;
        int h = canvas.Height;
        var alpha = new float[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                alpha[y * w + x] = canvas[x, y].A;
            }
        }
        int reach = (int)MathF.Ceiling(width + 0.5f);
        var taps = new List<(int Dx, int Dy, float Weight)>();
        for (int dy = -reach; dy <= reach; dy++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                float weight = Math.Clamp(width + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (weight > 0)
                {
                    taps.Add((dx, dy, weight));
                }
            }
        }
        var band = new PixelCanvas(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float most = 0;
                foreach (var (dx, dy, weight) in taps)
                {
                    int sx = x + dx;
                    int sy = y + dy;
                    if ((uint)sx < (uint)w && (uint)sy < (uint)h)
                    {
                        most = Math.Max(most, alpha[sy * w + sx] * weight);
                    }
                }
                if (most > 0)
                {
                    band[x, y] = colour.WithAlpha(colour.A * most);
                }
            }
        }
        band.Draw(canvas, 0, 0);
        canvas.Clear(Rgba.Clear);
        canvas.Draw(band, 0, 0);
    }

    /// <summary>Painted metal lit from above: lighter along the top edge, the colour itself, darker toward the bottom.</summary>
    public static Paint Painted(Rgba colour, float top, float bottom) => LinearGradient.Vertical(top, bottom,
        new(0f, Shading.Shade(colour, 0.24f)), new(0.3f, colour), new(1f, Shading.Shade(colour, -0.3f)));

    /// <summary>
    /// Shading for a piece that turns about its axis, lit the same from both sides of it so it
    /// looks right whichever way up it ends: lightest along the axis, darker at both edges.
    /// </summary>
    public static Paint Turned(Rgba colour, float axis, float halfWidth) => LinearGradient.Vertical(axis - halfWidth, axis + halfWidth,
        new(0f, Shading.Shade(colour, -0.3f)), new(0.38f, Shading.Shade(colour, 0.16f)), new(0.5f, Shading.Shade(colour, 0.2f)),
        new(0.62f, Shading.Shade(colour, 0.16f)), new(1f, Shading.Shade(colour, -0.3f)));

    /// <summary>A sprite whose pivot is the pixel point <paramref name="pivot"/> of the canvas (x right, y down).</summary>
    public static Sprite ToSprite(PixelCanvas canvas, string name, float pixelsPerUnit, Vector2 pivot, bool dither = false)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return new Sprite(canvas.ToPicture(name, dither), pixelsPerUnit, new Vector2(pivot.X / canvas.Width, 1f - pivot.Y / canvas.Height));
    }

    /// <summary>The world offset, in units with y up, from one pixel point of a drawing to another.</summary>
    public static Vector2 Offset(Vector2 from, Vector2 to, float pixelsPerUnit) =>
        new((to.X - from.X) / pixelsPerUnit, (from.Y - to.Y) / pixelsPerUnit);

    /// <summary>Points along a smooth curve through the given points (Catmull-Rom), from the first to the last.</summary>
    public static IEnumerable<Vector2> Curve(params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        const int steps = 6;
        for (int i = 0; i < points.Length - 1; i++)
        {
            var p0 = points[Math.Max(0, i - 1)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(points.Length - 1, i + 2)];
            for (int s = 0; s < steps; s++)
            {
                float t = s / (float)steps;
                float t2 = t * t;
                float t3 = t2 * t;
                yield return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
            }
        }
        yield return points[^1];
    }
}
