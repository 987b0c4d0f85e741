using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// Particle and blast pictures. Most are white or pale grey so emitters colour them; the fire
/// pictures carry their own colours. Each is one world unit across its longer side, so a
/// particle's size is its size in units.
/// </summary>
internal static class EffectArt
{
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("SoftDot", false, SoftDot);
        yield return new("Spark", false, Spark);
        yield return new("SmokePuff", false, SmokePuff);
        yield return new("ExplosionFlash", false, ExplosionFlash);
        yield return new("Fireball", false, Fireball);
        yield return new("Shockwave", false, Shockwave);
        yield return new("Debris", false, Debris);
        yield return new("SplashDrop", false, SplashDrop);
        yield return new("Bubble", false, Bubble);
        yield return new("FireFlame", false, FireFlame);
        yield return new("Flash", false, Flash);
    }

    /// <summary>A round dot fading smoothly from a solid middle to nothing at its edge, like a soft gaussian.</summary>
    private static Sprite SoftDot()
    {
        const int size = 64;
        const float half = size / 2f;
        var canvas = new PixelCanvas(size, size);
        canvas.Clear(Rgba.White);
        canvas.MultiplyAlpha((x, y) =>
        {
            float dx = (x + 0.5f - half) / half;
            float dy = (y + 0.5f - half) / half;
            float d2 = dx * dx + dy * dy;
            // A gaussian, pulled down to reach exactly nothing at the rim.
            float edge = MathF.Exp(-4.5f);
            return Math.Max(0f, (MathF.Exp(-4.5f * d2) - edge) / (1 - edge));
        });
        return new Sprite(canvas.ToPicture("SoftDot"), size);
    }

    /// <summary>A twinkle: a hot middle, four long rays and four short ones in a soft glow.</summary>
    private static Sprite Spark()
    {
        const int size = 64;
        var centre = new Vector2(size / 2f);
        var canvas = new PixelCanvas(size, size);
        canvas.FillCircle(centre.X, centre.Y, size / 2f, new RadialGradient(centre, size / 2f,
            new(0f, Rgba.White.WithAlpha(0.55f)), new(0.35f, Rgba.White.WithAlpha(0.18f)), new(1f, Rgba.White.WithAlpha(0f))));
        var rays = new PixelCanvas(size, size);
        for (int i = 0; i < 8; i++)
        {
            float length = i % 2 == 0 ? 30f : 15f;
            float half = i % 2 == 0 ? 3.2f : 2.2f;
            var turn = Matrix3x2.CreateRotation(i * MathF.PI / 4, centre);
            rays.Fill(Shape.SolidPolygon(centre + new Vector2(length, 0), centre + new Vector2(0, half), centre - new Vector2(half, 0), centre - new Vector2(0, half))
                .Transformed(turn), Rgba.White);
        }
        rays.FillCircle(centre.X, centre.Y, 6, Rgba.White);
        rays.Blur(1, 1);
        canvas.Draw(rays, 0, 0);
        return new Sprite(canvas.ToPicture("Spark"), size);
    }

    /// <summary>A puff of smoke: a few overlapping balls, lit from the top left, with ragged soft edges.</summary>
    private static Sprite SmokePuff()
    {
        const int size = 128;
        var random = new Random(909);
        var noise = new ValueNoise(909);
        var balls = new List<(Vector2 Centre, float Radius)> { (new(64, 66), 34) };
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.Tau / 6 + random.Range(-0.3f, 0.3f);
            float distance = random.Range(18f, 26f);
            balls.Add((new Vector2(64, 66) + distance * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), random.Range(17f, 25f)));
        }
        var canvas = new PixelCanvas(size, size);
        var body = new Shape();
        foreach (var (centre, radius) in balls)
        {
            body.Add(Shape.Circle(centre.X, centre.Y, radius));
        }
        canvas.Fill(body, Rgba.Hex("B4BBC5"));
        var light = new PixelCanvas(size, size);
        foreach (var (centre, radius) in balls)
        {
            light.FillCircle(centre.X - radius * 0.25f, centre.Y - radius * 0.3f, radius * 0.7f, Rgba.Hex("F6F8FA"));
        }
        light.Blur(4);
        canvas.Draw(light, 0, 0, BlendMode.SourceAtop);
        canvas.Blur(2);
        // Noise frays the edge and thins the puff a little here and there.
        canvas.MultiplyAlpha((x, y) => 0.75f + 0.5f * noise.Fbm(x / 10f, y / 10f, 3));
        canvas.Blur(2, 2);
        return new Sprite(canvas.ToPicture("SmokePuff"), size);
    }

    /// <summary>The first instant of a blast: a white-hot middle in a yellow burst with ragged rays, fading out through orange.</summary>
    private static Sprite ExplosionFlash()
    {
        const int size = 128;
        var centre = new Vector2(size / 2f);
        var random = new Random(1101);
        var canvas = new PixelCanvas(size, size);
        var rays = new PixelCanvas(size, size);
        for (int i = 0; i < 14; i++)
        {
            float angle = i * MathF.Tau / 14 + random.Range(-0.15f, 0.15f);
            float length = random.Range(38f, 62f);
            float half = random.Range(4f, 8f);
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var side = new Vector2(-along.Y, along.X);
            rays.Fill(Shape.SolidPolygon(centre + side * half, centre + along * length, centre - side * half), new RadialGradient(centre, 62,
                new(0f, Palette.Lamp), new(0.6f, Palette.Flame.WithAlpha(0.6f)), new(1f, Palette.FlameDeep.WithAlpha(0f))));
        }
        rays.Blur(2);
        canvas.Draw(rays, 0, 0);
        canvas.FillCircle(centre.X, centre.Y, 46, new RadialGradient(centre, 46,
            new(0f, Rgba.White), new(0.3f, Palette.Lamp.WithAlpha(0.95f)), new(0.6f, Palette.Tracer.WithAlpha(0.5f)), new(1f, Palette.Flame.WithAlpha(0f))));
        return new Sprite(canvas.ToPicture("ExplosionFlash"), size);
    }

    /// <summary>A ball of fire: billows lit yellow-white in the middle, orange through to deep red at their ragged edge.</summary>
    private static Sprite Fireball()
    {
        const int size = 128;
        var centre = new Vector2(size / 2f);
        var random = new Random(1102);
        var noise = new ValueNoise(1102);
        var canvas = new PixelCanvas(size, size);
        var body = Shape.Circle(centre.X, centre.Y, 36);
        for (int i = 0; i < 7; i++)
        {
            float angle = i * MathF.Tau / 7 + random.Range(-0.3f, 0.3f);
            float distance = random.Range(20f, 28f);
            body.Add(Shape.Circle(centre.X + distance * MathF.Cos(angle), centre.Y + distance * MathF.Sin(angle), random.Range(16f, 24f)));
        }
        canvas.Fill(body, new RadialGradient(centre, 58,
            new(0f, Rgba.White), new(0.22f, Palette.Lamp), new(0.5f, Palette.Flame), new(0.85f, Palette.FlameDeep), new(1f, Shading.Shade(Palette.FlameDeep, -0.3f))));
        canvas.Blur(2);
        canvas.MultiplyAlpha((x, y) =>
        {
            float edge = Vector2.Distance(new(x, y), centre) / 60f;
            return 1.3f - edge * edge * 0.9f + (noise.Fbm(x / 12f, y / 12f, 3) - 0.5f) * 0.9f;
        });
        return new Sprite(canvas.ToPicture("Fireball"), size);
    }

    /// <summary>The pressure ring of a blast: a thin bright circle with a faint haze just inside it.</summary>
    private static Sprite Shockwave()
    {
        const int size = 128;
        var centre = new Vector2(size / 2f);
        var canvas = new PixelCanvas(size, size);
        canvas.FillCircle(centre.X, centre.Y, 58, new RadialGradient(centre, 58,
            new(0f, Rgba.White.WithAlpha(0f)), new(0.7f, Rgba.White.WithAlpha(0.04f)), new(1f, Rgba.White.WithAlpha(0.28f))));
        var ring = new PixelCanvas(size, size);
        ring.StrokeCircle(centre.X, centre.Y, 57, 4.5f, Rgba.White);
        ring.Blur(1);
        canvas.Draw(ring, 0, 0);
        return new Sprite(canvas.ToPicture("Shockwave"), size);
    }

    /// <summary>A torn shard of dark metal with a lit edge, for what a blast throws about.</summary>
    private static Sprite Debris()
    {
        const int size = 32;
        var canvas = new PixelCanvas(size, size);
        Vector2[] shard = [new(4, 14), new(12, 5), new(21, 7), new(28, 4), new(26, 17), new(19, 27), new(9, 24)];
        canvas.Fill(Shape.SolidPolygon(shard), UnitDrawing.Painted(Palette.Gunmetal, 4, 27));
        canvas.StrokePolyline([new(5, 14), new(12, 6), new(21, 8), new(27, 5)], 1.5f, Shading.Shade(Palette.Gunmetal, 0.45f));
        canvas.StrokeLine(new(13, 14), new(20, 19), 1.2f, Shading.Shade(Palette.Gunmetal, -0.4f));
        UnitDrawing.Outline(canvas, 1f, Palette.Ink);
        return new Sprite(canvas.ToPicture("Debris"), size);
    }

    /// <summary>A drop of thrown water, its round head along +x and its tail behind, pale and see-through with a glint.</summary>
    private static Sprite SplashDrop()
    {
        const int size = 32;
        var canvas = new PixelCanvas(size, size);
        var drop = new Shape().AddContour(UnitDrawing.Curve(new(3, 16), new(12, 12.5f), new(20, 9.5f), new(26, 10.5f), new(29, 16),
            new(26, 21.5f), new(20, 22.5f), new(12, 19.5f), new(3, 16)));
        canvas.Fill(drop, LinearGradient.Horizontal(3, 29, new(0f, Palette.Foam.WithAlpha(0.1f)), new(0.5f, Palette.Foam.WithAlpha(0.7f)),
            new(1f, Palette.SeaGlint.WithAlpha(0.9f))));
        canvas.FillEllipse(23, 13.5f, 3, 1.6f, Rgba.White.WithAlpha(0.9f));
        return new Sprite(canvas.ToPicture("SplashDrop"), size);
    }

    /// <summary>An air bubble: a thin white rim, a faint fill and a bright glint at its top left.</summary>
    private static Sprite Bubble()
    {
        const int size = 32;
        var centre = new Vector2(size / 2f);
        var canvas = new PixelCanvas(size, size);
        canvas.FillCircle(centre.X, centre.Y, 14, new RadialGradient(centre, 14, new(0f, Rgba.White.WithAlpha(0.05f)), new(1f, Rgba.White.WithAlpha(0.25f))));
        canvas.StrokeCircle(centre.X, centre.Y, 13.5f, 1.8f, Rgba.White.WithAlpha(0.85f));
        canvas.Fill(Shape.Arc(centre.X, centre.Y, 9.5f, MathF.PI * 1.1f, MathF.PI * 1.45f, 2.4f), Rgba.White);
        return new Sprite(canvas.ToPicture("Bubble"), size);
    }

    /// <summary>
    /// A tongue of flame for burning wrecks, rising from its base: deep red outside, then orange,
    /// yellow and a white-hot root. The pivot is the middle of its base.
    /// </summary>
    private static Sprite FireFlame()
    {
        const int width = 64;
        const int height = 128;
        var canvas = new PixelCanvas(width, height);
        var root = new Vector2(width / 2f, height - 10);
        Vector2[] outline = [new(32, 126), new(12, 116), new(7, 96), new(14, 72), new(12, 52), new(22, 34), new(24, 16), new(34, 3),
            new(36, 22), new(46, 40), new(50, 62), new(56, 84), new(55, 106), new(46, 120), new(32, 126)];
        var layers = new[] { (1f, Palette.FlameDeep), (0.78f, Palette.Flame), (0.55f, Palette.Tracer), (0.3f, Palette.Lamp) };
        foreach (var (scale, colour) in layers)
        {
            var shape = new Shape().AddContour(UnitDrawing.Curve(outline)).Transformed(Matrix3x2.CreateScale(scale, scale * 0.92f + 0.08f, root));
            canvas.Fill(shape, LinearGradient.Vertical(0, height, new(0f, colour.WithAlpha(0.15f)), new(0.5f, colour.WithAlpha(0.9f)), new(1f, colour)));
        }
        var core = new PixelCanvas(width, height);
        core.FillEllipse(root.X, root.Y - 4, 7, 10, Rgba.White.WithAlpha(0.7f));
        core.Blur(3);
        canvas.Blur(1);
        canvas.Draw(core, 0, 0);
        return UnitDrawing.ToSprite(canvas, "FireFlame", height, new(width / 2f, height));
    }

    /// <summary>A muzzle flash pointing along +x from its pivot at the muzzle: a hot cone with a spike ahead and two to the sides.</summary>
    private static Sprite Flash()
    {
        const int width = 64;
        const int height = 32;
        const float axis = height / 2f;
        var canvas = new PixelCanvas(width, height);
        var muzzle = new Vector2(2, axis);
        var shape = Shape.Ellipse(22, axis, 20, 9)
            .Add(Shape.SolidPolygon(new(28, axis - 5.5f), new(63, axis), new(28, axis + 5.5f)))
            .Add(Shape.SolidPolygon(new(14, axis - 5), new(36, 1), new(26, axis - 3)))
            .Add(Shape.SolidPolygon(new(14, axis + 5), new(36, height - 1), new(26, axis + 3)));
        canvas.Fill(shape, new RadialGradient(muzzle, new Vector2(62, 16), new(0f, Palette.Lamp), new(0.45f, Palette.Tracer),
            new(0.8f, Palette.Flame.WithAlpha(0.85f)), new(1f, Palette.FlameDeep.WithAlpha(0.2f))));
        canvas.Fill(shape.Transformed(Matrix3x2.CreateScale(0.55f, 0.5f, muzzle)), new RadialGradient(muzzle, new Vector2(34, 8),
            new(0f, Rgba.White), new(0.6f, Rgba.White.WithAlpha(0.85f)), new(1f, Palette.Lamp.WithAlpha(0.4f))));
        canvas.Blur(1, 2);
        return UnitDrawing.ToSprite(canvas, "Flash", width, new(0, axis));
    }
}
