using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// Draws one aircraft seen from the side in its own pixel frame: x toward the nose, y down, the
/// origin at the middle of the fuselage, which becomes the sprite's pivot. Solid parts get a
/// dark outline, so each part stands off the one behind it and the whole craft off sky and sea.
/// The picture is cut to what was drawn plus a clear margin.
/// </summary>
internal sealed class AirframePainter
{
    public const float PixelsPerUnit = 64f;

    /// <summary>Clear pixels kept around the drawing on every side.</summary>
    public const int Margin = 3;

    private const float OutlineWidth = 2.4f;

    /// <summary>How far from the origin, in pixels, the drawing may go up or down.</summary>
    private const int Rise = 60;

    private readonly PixelCanvas canvas;
    private readonly Vector2 origin;

    // Parts are clipped to again and again (each marking on a fuselage), so their coverage is kept.
    private readonly Dictionary<Shape, float[]> masks = new(ReferenceEqualityComparer.Instance);

    /// <param name="reach">How far from the origin, in pixels, the drawing may go along x.</param>
    /// <param name="outline">The colour of the outlines.</param>
    public AirframePainter(int reach, Rgba outline)
    {
        canvas = new PixelCanvas(2 * reach + 2 * Margin, 2 * Rise + 2 * Margin);
        origin = new Vector2(reach + Margin, Rise + Margin);
        Outline = outline;
    }

    /// <summary>A painter outlining in a deep shade of the craft's main colour.</summary>
    public static AirframePainter For(Rgba main, int reach) =>
        new(reach, Rgba.Lerp(Rgba.Hex("141923"), Shading.Shade(main, -0.75f), 0.3f));

    public Rgba Outline { get; }

    /// <summary>A smooth closed outline through the points (a point given twice is a corner).</summary>
    public Shape Smooth(params Vector2[] points) => Shape.SolidPolygon(Spline.Closed(points.Select(p => p + origin).ToArray(), 2f));

    /// <summary>A polygon of straight edges, turned to join the other shapes.</summary>
    public Shape Sharp(params Vector2[] points) => Shape.SolidPolygon(points.Select(p => p + origin).ToArray());

    public Shape Ellipse(Vector2 centre, float rx, float ry, float rotation = 0f) =>
        Shape.Ellipse(centre.X + origin.X, centre.Y + origin.Y, rx, ry, rotation);

    /// <summary>A shape drawn in the frame's own coordinates, set in place on the canvas.</summary>
    public Shape Local(Shape shape) => shape.Translated(origin.X, origin.Y);

    public Shape Line(Vector2 from, Vector2 to, float width) => Shape.Line(from + origin, to + origin, width);

    /// <summary>A round-ended stroke through the points: struts, skids and barrels.</summary>
    public Shape Polyline(float width, params Vector2[] points) => Shape.Polyline(points.Select(p => p + origin).ToArray(), width);

    /// <summary>A solid part: its outline, then its fill.</summary>
    public void Part(Shape shape, Paint paint)
    {
        canvas.Fill(Stroke(shape, OutlineWidth), Outline);
        canvas.Fill(shape, paint);
    }

    /// <summary>Paint laid only inside <paramref name="clip"/>: markings, panel lines and shine on a part.</summary>
    public void Overlay(Shape shape, Paint paint, Shape clip, float opacity = 1f)
    {
        var (layer, offset) = Layer(Overlap(shape.Bounds(), clip.Bounds()), 1);
        if (layer is null)
        {
            return;
        }
        layer.Fill(shape.Translated(-offset.X, -offset.Y), ShiftedPaint.Of(paint, offset), BlendMode.SourceOver, opacity);
        var mask = Mask(clip);
        int left = (int)offset.X;
        int top = (int)offset.Y;
        layer.MultiplyAlpha((x, y) => mask[(y + top) * canvas.Width + x + left]);
        canvas.Draw(layer, left, top);
    }

    /// <summary>A soft streak of light along the top of a part.</summary>
    public void Shine(Shape part, Vector2 from, Vector2 to, float width) => Overlay(Line(from, to, width), Rgba.White, part, 0.35f);

    /// <summary>Paint laid straight on the drawing, with no outline.</summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f) => canvas.Fill(shape, paint, BlendMode.SourceOver, opacity);

    /// <summary>A colour lit from above between two heights: a bright top, the colour itself, a dark belly.</summary>
    public Paint Lit(Rgba colour, float top, float bottom) => LinearGradient.Vertical(top + origin.Y, bottom + origin.Y,
        new(0f, Shading.Shade(colour, 0.42f)), new(0.28f, Shading.Shade(colour, 0.12f)), new(0.55f, colour), new(1f, Shading.Shade(colour, -0.42f)));

    /// <summary>Colours changing along a line between two points of the frame.</summary>
    public Paint Ramp(Vector2 from, Vector2 to, params ColorStop[] stops) => new LinearGradient(from + origin, to + origin, stops);

    /// <summary>A glazed part: outlined glass, pale at the top and deep below, with a glint.</summary>
    public void Glass(Shape glass, Rgba light, Rgba deep)
    {
        var (min, max) = glass.Bounds();
        canvas.Fill(Stroke(glass, OutlineWidth), Outline);
        canvas.Fill(glass, LinearGradient.Vertical(min.Y, max.Y, new(0f, Shading.Shade(light, 0.5f)), new(0.4f, light), new(1f, deep)));
        var size = max - min;
        var glint = Shape.Ellipse(min.X + size.X * 0.62f, min.Y + size.Y * 0.34f, size.X * 0.24f, Math.Max(1.1f, size.Y * 0.13f), -0.12f);
        Overlay(glint, Rgba.White, glass, 0.75f);
    }

    /// <summary>
    /// A spinning propeller seen edge on: a thin upright disc, see-through and soft, brighter
    /// where the blade tips sweep.
    /// </summary>
    public void Propeller(Vector2 hub, float radius, float thickness = 3.6f)
    {
        var (layer, offset) = Layer((hub + origin - new Vector2(thickness, radius), hub + origin + new Vector2(thickness, radius)), 4);
        if (layer is null)
        {
            return;
        }
        var centre = hub + origin - offset;
        var radii = new Vector2(thickness, radius);
        layer.Fill(Shape.Ellipse(centre.X, centre.Y, radii.X, radii.Y), new RadialGradient(centre, radii,
            new(0f, Rgba.Hex("D8E0E8").WithAlpha(0.3f)), new(0.55f, Rgba.Hex("E2E8EE").WithAlpha(0.36f)),
            new(0.85f, Rgba.Hex("F6F8FA").WithAlpha(0.46f)), new(1f, Rgba.Hex("F6F8FA").WithAlpha(0.1f))));
        layer.Fill(Shape.Ellipse(centre.X, centre.Y, thickness * 0.35f, radius * 0.9f), Rgba.Hex("4A525C"), BlendMode.SourceOver, 0.16f);
        layer.Blur(1, 2);
        canvas.Draw(layer, (int)offset.X, (int)offset.Y);
    }

    /// <summary>The hot glow behind a jet nozzle: a short soft flame that fades out backwards.</summary>
    public void Exhaust(Vector2 nozzle, float radius, float length, Rgba flame)
    {
        var middle = nozzle - new Vector2(length * 0.45f, 0);
        var radii = new Vector2(length * 0.6f + radius * 0.5f, radius * 0.95f);
        var (layer, offset) = Layer((middle + origin - radii, middle + origin + radii), 4);
        if (layer is null)
        {
            return;
        }
        var centre = middle + origin - offset;
        layer.Fill(Shape.Ellipse(centre.X, centre.Y, radii.X, radii.Y), new RadialGradient(centre, radii,
            new(0f, flame.WithAlpha(0.5f)), new(0.5f, flame.WithAlpha(0.3f)), new(1f, flame.WithAlpha(0f))));
        var core = nozzle + origin - offset - new Vector2(length * 0.12f, 0);
        var coreRadii = new Vector2(length * 0.22f + 1, radius * 0.5f);
        layer.Fill(Shape.Ellipse(core.X, core.Y, coreRadii.X, coreRadii.Y), new RadialGradient(core, coreRadii,
            new(0f, Rgba.White.WithAlpha(0.9f)), new(1f, Shading.Shade(flame, 0.5f).WithAlpha(0f))));
        layer.Blur(1, 2);
        canvas.Draw(layer, (int)offset.X, (int)offset.Y);
    }

    /// <summary>The picture cut to the drawing and a clear margin, pivoted on the frame's origin.</summary>
    public Sprite Finish(string name)
    {
        int left = canvas.Width, top = canvas.Height, right = -1, bottom = -1;
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++)
            {
                if (canvas[x, y].A > 0.5f / 255f)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }
        if (right < 0)
        {
            throw new InvalidOperationException($"Nothing was drawn for \"{name}\".");
        }
        if (left == 0 || top == 0 || right == canvas.Width - 1 || bottom == canvas.Height - 1)
        {
            throw new InvalidOperationException($"\"{name}\" was drawn past the edge of its frame.");
        }
        int width = right - left + 1 + 2 * Margin;
        int height = bottom - top + 1 + 2 * Margin;
        var cut = new PixelCanvas(width, height);
        cut.Draw(canvas, Margin - left, Margin - top);
        float pivotX = (origin.X - left + Margin) / width;
        float pivotY = 1f - (origin.Y - top + Margin) / height;
        return new Sprite(cut.ToPicture(name), PixelsPerUnit, new Vector2(pivotX, pivotY));
    }

    /// <summary>
    /// A small canvas over a box of the drawing, grown by <paramref name="pad"/> pixels and kept
    /// inside it, with the whole pixel its top-left corner sits on; none where the box is empty.
    /// </summary>
    private (PixelCanvas? Layer, Vector2 Offset) Layer((Vector2 Min, Vector2 Max) box, int pad)
    {
        int left = Math.Max(0, (int)MathF.Floor(box.Min.X) - pad);
        int top = Math.Max(0, (int)MathF.Floor(box.Min.Y) - pad);
        int right = Math.Min(canvas.Width, (int)MathF.Ceiling(box.Max.X) + pad);
        int bottom = Math.Min(canvas.Height, (int)MathF.Ceiling(box.Max.Y) + pad);
        if (right <= left || bottom <= top)
        {
            return (null, Vector2.Zero);
        }
        return (new PixelCanvas(right - left, bottom - top), new Vector2(left, top));
    }

    /// <summary>How much of each pixel of the drawing the shape covers.</summary>
    private float[] Mask(Shape shape)
    {
        if (masks.TryGetValue(shape, out var mask))
        {
            return mask;
        }
        var cover = new PixelCanvas(canvas.Width, canvas.Height);
        cover.Fill(shape, Rgba.White);
        mask = new float[canvas.Width * canvas.Height];
        var (min, max) = shape.Bounds();
        for (int y = Math.Max(0, (int)min.Y); y < Math.Min(canvas.Height, (int)max.Y + 1); y++)
        {
            for (int x = Math.Max(0, (int)min.X); x < Math.Min(canvas.Width, (int)max.X + 1); x++)
            {
                mask[y * canvas.Width + x] = cover[x, y].A;
            }
        }
        masks.Add(shape, mask);
        return mask;
    }

    private static (Vector2 Min, Vector2 Max) Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        (Vector2.Max(a.Min, b.Min), Vector2.Min(a.Max, b.Max));

    /// <summary>
    /// A band of the given width centred on every edge of the shape. Corners get a round cap;
    /// bends gentler than about 35° leave a notch far below a hundredth of a pixel and need none.
    /// </summary>
    private static Shape Stroke(Shape shape, float width)
    {
        var stroke = new Shape();
        float half = width / 2f;
        foreach (var contour in shape.Contours)
        {
            int n = contour.Length;
            for (int i = 0; i < n; i++)
            {
                var a = contour[i];
                var b = contour[(i + 1) % n];
                var along = b - a;
                if (along.LengthSquared() < 1e-6f)
                {
                    continue;
                }
                var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * half;
                stroke.Add(Shape.SolidPolygon(a + side, b + side, b - side, a - side));
                var next = contour[(i + 2) % n] - b;
                if (next.LengthSquared() > 1e-6f && Vector2.Dot(Vector2.Normalize(along), Vector2.Normalize(next)) < 0.8f)
                {
                    stroke.Add(Shape.Circle(b.X, b.Y, half));
                }
            }
        }
        return stroke;
    }
}
