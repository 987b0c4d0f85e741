using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// A picture being drawn: premultiplied float pixels, rows from the top, x to the right and y
/// down in pixels. Shapes are filled with exact coverage along rows and sixteen steps down them,
/// so edges come out smooth. A canvas that wraps sideways draws whatever leaves one side onto the
/// other, which is how pieces that tile horizontally are made without a seam.
/// </summary>
public sealed class PixelCanvas
{
    private readonly Vector4[] pixels;
    private readonly CoverageRasteriser rasteriser = new();
    private readonly float[] row;

    public PixelCanvas(int width, int height, bool wrapX = false)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A canvas needs a size above 0, not {width}×{height}.");
        }
        Width = width;
        Height = height;
        WrapX = wrapX;
        pixels = new Vector4[width * height];
        row = new float[width * 3 + 2];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Drawing that leaves the left or right edge comes back in at the other.</summary>
    public bool WrapX { get; }

    /// <summary>The straight-alpha colour of a pixel.</summary>
    public Rgba this[int x, int y]
    {
        get => Unpremultiply(pixels[y * Width + x]);
        set => pixels[y * Width + x] = Paint.Premultiply(value);
    }

    public PixelCanvas Clone()
    {
        var copy = new PixelCanvas(Width, Height, WrapX);
        pixels.CopyTo(copy.pixels, 0);
        return copy;
    }

    public void Clear(Rgba color) => Array.Fill(pixels, Paint.Premultiply(color));

    public void Fill(Shape shape, Paint paint, BlendMode mode = BlendMode.SourceOver, float opacity = 1f, FillRule rule = FillRule.NonZero)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(paint);
        rasteriser.Fill(shape, rule, Width, Height, WrapX, row, (y, coverage, from, to) => BlendRow(y, coverage, from, to, paint, mode, opacity));
    }

    /// <summary>Paints the whole canvas.</summary>
    public void FillAll(Paint paint, BlendMode mode = BlendMode.SourceOver, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(paint);
        Array.Fill(row, 1f, 0, Width);
        for (int y = 0; y < Height; y++)
        {
            BlendRow(y, row, 0, Width - 1, paint, mode, opacity);
        }
    }

    public void FillRect(float x, float y, float width, float height, Paint paint, BlendMode mode = BlendMode.SourceOver) =>
        Fill(Shape.Rect(x, y, width, height), paint, mode);

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Paint paint, BlendMode mode = BlendMode.SourceOver) =>
        Fill(Shape.RoundedRect(x, y, width, height, radius), paint, mode);

    public void FillCircle(float cx, float cy, float radius, Paint paint, BlendMode mode = BlendMode.SourceOver) =>
        Fill(Shape.Circle(cx, cy, radius), paint, mode);

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint, BlendMode mode = BlendMode.SourceOver) =>
        Fill(Shape.Ellipse(cx, cy, rx, ry), paint, mode);

    public void FillPolygon(IEnumerable<Vector2> points, Paint paint, FillRule rule = FillRule.NonZero, BlendMode mode = BlendMode.SourceOver) =>
        Fill(new Shape().AddContour(points), paint, mode, 1f, rule);

    /// <summary>A band of <paramref name="thickness"/> just inside the rectangle's edge.</summary>
    public void StrokeRect(float x, float y, float width, float height, float thickness, Paint paint) =>
        Fill(Shape.RoundedRectFrame(x, y, width, height, 0, thickness), paint);

    public void StrokeRoundedRect(float x, float y, float width, float height, float radius, float thickness, Paint paint) =>
        Fill(Shape.RoundedRectFrame(x, y, width, height, radius, thickness), paint);

    /// <summary>A ring centred on the circle's edge.</summary>
    public void StrokeCircle(float cx, float cy, float radius, float thickness, Paint paint) =>
        Fill(Shape.Ring(cx, cy, radius + thickness / 2, radius - thickness / 2), paint);

    public void StrokeLine(Vector2 from, Vector2 to, float width, Paint paint) => Fill(Shape.Line(from, to, width), paint);

    public void StrokePolyline(IReadOnlyList<Vector2> points, float width, Paint paint, bool closed = false) =>
        Fill(Shape.Polyline(points, width, closed), paint);

    /// <summary>Keeps the canvas only inside the shape, with its edge softened by coverage.</summary>
    public void Clip(Shape shape, FillRule rule = FillRule.NonZero)
    {
        var mask = new float[pixels.Length];
        rasteriser.Fill(shape, rule, Width, Height, WrapX, row, (y, coverage, from, to) =>
            Array.Copy(coverage, from, mask, y * Width + from, to - from + 1));
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] *= Math.Min(1f, mask[i]);
        }
    }

    /// <summary>Lays another canvas over this one with its top-left corner at a pixel.</summary>
    public void Draw(PixelCanvas source, int x, int y, BlendMode mode = BlendMode.SourceOver, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (int sy = 0; sy < source.Height; sy++)
        {
            int ty = y + sy;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }
            for (int sx = 0; sx < source.Width; sx++)
            {
                int tx = x + sx;
                if (WrapX)
                {
                    tx = ((tx % Width) + Width) % Width;
                }
                else if (tx < 0 || tx >= Width)
                {
                    continue;
                }
                var pixel = source.pixels[sy * source.Width + sx];
                // Laying a clear pixel leaves the one beneath as it is (adding it could still clamp, so Add goes on).
                if (pixel == Vector4.Zero && mode != BlendMode.Add)
                {
                    continue;
                }
                Blend(ref pixels[ty * Width + tx], pixel * opacity, mode);
            }
        }
    }

    /// <summary>Lays a picture over the canvas, scaled, averaging the pixels a scaled-down picture folds together.</summary>
    public void DrawPicture(Picture picture, float x, float y, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(picture);
        DrawPicture(picture, x, y, picture.Width * scale, picture.Height * scale);
    }

    /// <summary>Lays a picture over the canvas stretched to a width and height in pixels.</summary>
    public void DrawPicture(Picture picture, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(picture);
        DrawPicturePart(picture, 0, 0, picture.Width, picture.Height, x, y, width, height, Rgba.White);
    }

    /// <summary>
    /// Lays a rectangle of a picture over the canvas, stretched to a width and height and
    /// multiplied by a tint, averaging the pixels a scaled-down picture folds together.
    /// </summary>
    public void DrawPicturePart(Picture picture, int sourceX, int sourceY, int sourceWidth, int sourceHeight,
        float x, float y, float width, float height, Rgba tint)
    {
        ArgumentNullException.ThrowIfNull(picture);
        int left = (int)MathF.Round(x);
        int top = (int)MathF.Round(y);
        int w = (int)MathF.Round(x + width) - left;
        int h = (int)MathF.Round(y + height) - top;
        if (w <= 0 || h <= 0 || sourceWidth <= 0 || sourceHeight <= 0)
        {
            return;
        }
        float stepX = sourceWidth / (float)w;
        float stepY = sourceHeight / (float)h;
        int tapsX = Math.Clamp((int)MathF.Ceiling(stepX), 1, 8);
        int tapsY = Math.Clamp((int)MathF.Ceiling(stepY), 1, 8);
        var tintColour = Paint.Premultiply(tint);
        var bytes = picture.Pixels;
        for (int dy = 0; dy < h; dy++)
        {
            int ty = top + dy;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }
            for (int dx = 0; dx < w; dx++)
            {
                int tx = left + dx;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }
                var sum = Vector4.Zero;
                for (int j = 0; j < tapsY; j++)
                {
                    int py = sourceY + Math.Min(sourceHeight - 1, (int)((dy + (j + 0.5f) / tapsY) * stepY));
                    for (int i = 0; i < tapsX; i++)
                    {
                        int px = sourceX + Math.Min(sourceWidth - 1, (int)((dx + (i + 0.5f) / tapsX) * stepX));
                        int k = (py * picture.Width + px) * 4;
                        float a = bytes[k + 3] / 255f;
                        sum += new Vector4(bytes[k] / 255f * a, bytes[k + 1] / 255f * a, bytes[k + 2] / 255f * a, a);
                    }
                }
                Blend(ref pixels[ty * Width + tx], sum / (tapsX * tapsY) * tintColour, BlendMode.SourceOver);
            }
        }
    }

    /// <summary>
    /// Softens the canvas with box blurs of the radius in pixels; three passes come close to a
    /// gaussian. Outside the canvas counts as clear, except sideways on a wrapping canvas.
    /// </summary>
    public void Blur(int radius, int passes = 3)
    {
        if (radius <= 0)
        {
            return;
        }
        var padded = new Vector4[Width + 2 * radius + 2];
        var copy = new Vector4[pixels.Length];
        var sums = new Vector4[Width];
        for (int pass = 0; pass < passes; pass++)
        {
            for (int y = 0; y < Height; y++)
            {
                BlurRow(pixels.AsSpan(y * Width, Width), padded, radius);
            }
            BlurColumns(copy, sums, radius);
        }
    }

    /// <summary>Puts a blurred, tinted copy of what is drawn beneath it, shifted by an offset.</summary>
    public void DropShadow(int dx, int dy, int blur, Rgba color)
    {
        var shadow = new PixelCanvas(Width, Height, WrapX);
        var tint = Paint.Premultiply(color);
        for (int y = 0; y < Height; y++)
        {
            int sy = y - dy;
            if (sy < 0 || sy >= Height)
            {
                continue;
            }
            for (int x = 0; x < Width; x++)
            {
                int sx = x - dx;
                if (WrapX)
                {
                    sx = ((sx % Width) + Width) % Width;
                }
                else if (sx < 0 || sx >= Width)
                {
                    continue;
                }
                shadow.pixels[y * Width + x] = tint * pixels[sy * Width + sx].W;
            }
        }
        shadow.Blur(blur);
        shadow.Draw(this, 0, 0);
        shadow.pixels.CopyTo(pixels, 0);
    }

    /// <summary>Changes every pixel by a function of its position and its straight-alpha colour.</summary>
    public void Apply(Func<int, int, Rgba, Rgba> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                ref var p = ref pixels[y * Width + x];
                p = Paint.Premultiply(change(x, y, Unpremultiply(p)));
            }
        }
    }

    /// <summary>Scales every pixel's alpha (and so its colour) by a function of its position.</summary>
    public void MultiplyAlpha(Func<int, int, float> factor)
    {
        ArgumentNullException.ThrowIfNull(factor);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                pixels[y * Width + x] *= Math.Clamp(factor(x, y), 0f, 1f);
            }
        }
    }

    /// <summary>
    /// The finished picture in straight-alpha bytes. Dithering spreads the rounding to bytes over
    /// a fixed pattern so that slow gradients show no steps.
    /// </summary>
    public Picture ToPicture(string name, bool dither = false)
    {
        var bytes = new byte[pixels.Length * 4];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                var c = Unpremultiply(pixels[i]);
                float offset = dither ? (Bayer[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f - 0.5f : 0f;
                bytes[i * 4] = ToByte(c.R, offset);
                bytes[i * 4 + 1] = ToByte(c.G, offset);
                bytes[i * 4 + 2] = ToByte(c.B, offset);
                bytes[i * 4 + 3] = ToByte(c.A, 0f);
            }
        }
        return new Picture(name, Width, Height, bytes);
    }

    private static readonly byte[] Bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    private static byte ToByte(float channel, float offset) => (byte)Math.Clamp(MathF.Round(channel * 255f + offset), 0f, 255f);

    private static Rgba Unpremultiply(Vector4 p)
    {
        if (p.W <= 1e-6f)
        {
            return Rgba.Clear;
        }
        float inv = 1f / p.W;
        return new Rgba(Math.Min(1f, p.X * inv), Math.Min(1f, p.Y * inv), Math.Min(1f, p.Z * inv), Math.Min(1f, p.W));
    }

    private void BlendRow(int y, float[] coverage, int from, int to, Paint paint, BlendMode mode, float opacity)
    {
        int start = y * Width;
        float cy = y + 0.5f;
        if (paint is SolidPaint solid)
        {
            var colour = solid.Premultiplied * opacity;
            for (int x = from; x <= to; x++)
            {
                float c = coverage[x];
                if (c > 0.0005f)
                {
                    Blend(ref pixels[start + x], colour * Math.Min(c, 1f), mode);
                }
            }
            return;
        }
        for (int x = from; x <= to; x++)
        {
            float c = coverage[x];
            if (c > 0.0005f)
            {
                Blend(ref pixels[start + x], paint.At(x + 0.5f, cy) * (Math.Min(c, 1f) * opacity), mode);
            }
        }
    }

    private static void Blend(ref Vector4 d, Vector4 s, BlendMode mode)
    {
        switch (mode)
        {
            case BlendMode.SourceOver:
                d = s + d * (1f - s.W);
                break;
            case BlendMode.SourceAtop:
                d = s * d.W + d * (1f - s.W);
                break;
            case BlendMode.Add:
                d = Vector4.Min(d + s, Vector4.One);
                break;
            case BlendMode.Erase:
                d *= 1f - s.W;
                break;
        }
    }

    /// <summary>One box pass along a row: the row is laid in a buffer with the radius spare on each side, clear or wrapped round.</summary>
    private void BlurRow(Span<Vector4> row, Vector4[] padded, int radius)
    {
        int n = row.Length;
        int lead = radius + 1;
        row.CopyTo(padded.AsSpan(lead));
        for (int k = 0; k < lead; k++)
        {
            padded[k] = WrapX ? row[((k - lead) % n + n) % n] : Vector4.Zero;
        }
        for (int k = 0; k < lead; k++)
        {
            padded[lead + n + k] = WrapX ? row[k % n] : Vector4.Zero;
        }
        float scale = 1f / (2 * radius + 1);
        var sum = Vector4.Zero;
        for (int k = lead - radius; k <= lead + radius; k++)
        {
            sum += padded[k];
        }
        for (int i = 0; i < n; i++)
        {
            row[i] = sum * scale;
            sum += padded[lead + i + radius + 1] - padded[lead + i - radius];
        }
    }

    /// <summary>One box pass down every column at once, a row at a time, with clear above and below the canvas.</summary>
    private void BlurColumns(Vector4[] copy, Vector4[] sums, int radius)
    {
        pixels.CopyTo(copy, 0);
        Array.Clear(sums);
        float scale = 1f / (2 * radius + 1);
        for (int y = 0; y <= Math.Min(radius, Height - 1); y++)
        {
            AddRow(sums, copy, y, 1f);
        }
        for (int y = 0; y < Height; y++)
        {
            var target = pixels.AsSpan(y * Width, Width);
            for (int x = 0; x < Width; x++)
            {
                target[x] = sums[x] * scale;
            }
            if (y + radius + 1 < Height)
            {
                AddRow(sums, copy, y + radius + 1, 1f);
            }
            if (y - radius >= 0)
            {
                AddRow(sums, copy, y - radius, -1f);
            }
        }
    }

    private void AddRow(Vector4[] sums, Vector4[] source, int y, float sign)
    {
        var row = source.AsSpan(y * Width, Width);
        for (int x = 0; x < Width; x++)
        {
            sums[x] += row[x] * sign;
        }
    }
}
