using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// What flies across the battlefield: tracer shells, the plane's bombs and its nuke, missiles
/// with their flame, and decoy flares. Everything points along +x with its pivot in the middle
/// of its body, so the game turns it to its velocity. Tracers are drawn at the game's 64 pixels a
/// unit; the bombs and missiles at twice that, so they stay crisp when the camera closes in.
/// </summary>
internal static class MunitionArt
{
    public const float TracerPixelsPerUnit = 64f;
    public const float BodyPixelsPerUnit = 128f;

    private static readonly Rgba EnemyHot = Rgba.Hex("FFE3DA");
    private static readonly Rgba Casing = Rgba.Hex("E9EBE6");

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("Shell", false, () => Tracer("Shell", 24, 8, Palette.Tracer, Palette.TracerHot, 1f));
        yield return new("EnemyShell", false, () => Tracer("EnemyShell", 24, 8, Palette.EnemyTracer, EnemyHot, 1f));
        yield return new("FlakShell", false, () => Tracer("FlakShell", 20, 10, Palette.Flame, Palette.TracerHot, 1.4f));
        yield return new("Bomb", false, Bomb);
        yield return new("Nuke", false, Nuke);
        yield return new("Missile", false, () => Missile("Missile", Casing, Palette.Alert, Palette.Flame, Palette.TracerHot));
        yield return new("EnemyMissile", false, () => Missile("EnemyMissile", Palette.SlateDark, Palette.EnemyTracer, Palette.FlameDeep, EnemyHot));
        yield return new("Flare", false, Flare);
    }

    /// <summary>
    /// A tracer round: a streak that thins to nothing behind a white-hot head, in a glow of its
    /// colour. <paramref name="girth"/> fattens the streak, for the slower flak rounds.
    /// </summary>
    private static Sprite Tracer(string name, int width, int height, Rgba colour, Rgba hot, float girth)
    {
        var c = new PixelCanvas(width, height);
        float axis = height / 2f;
        float head = width - 3.5f;
        var glow = new PixelCanvas(width, height);
        glow.Fill(Shape.Ellipse(width * 0.6f, axis, width * 0.42f, axis * 0.8f), LinearGradient.Horizontal(0, width,
            new(0f, colour.WithAlpha(0f)), new(0.7f, colour.WithAlpha(0.55f)), new(1f, colour.WithAlpha(0.7f))));
        glow.Blur(1);
        c.Draw(glow, 0, 0);
        float half = 1.7f * girth;
        c.Fill(Shape.SolidPolygon(new(1, axis), new(head - 5, axis - half), new(head, axis - half * 0.95f), new(head + 2.4f, axis),
            new(head, axis + half * 0.95f), new(head - 5, axis + half)), LinearGradient.Horizontal(1, head + 2,
            new(0f, colour.WithAlpha(0f)), new(0.45f, colour.WithAlpha(0.8f)), new(0.8f, colour), new(1f, hot)));
        c.FillCircle(head - 0.5f, axis, half * 1.05f, hot);
        return new Sprite(c.ToPicture(name), TracerPixelsPerUnit);
    }

    /// <summary>A plain dark bomb with a box tail and an amber fuse band behind its nose.</summary>
    private static Sprite Bomb()
    {
        const int width = 66;
        const int height = 26;
        const float axis = height / 2f;
        var c = new PixelCanvas(width, height);
        var colour = Rgba.Hex("4E5A3A");
        var metal = Palette.Gunmetal;
        Fins(c, axis, 4, 13, 21, 8.5f, metal);
        var body = Shape.Ellipse(43, axis, 19.5f, 8).Add(Shape.SolidPolygon(new(28, axis - 7.4f), new(13, axis - 3.6f), new(13, axis + 3.6f), new(28, axis + 7.4f)));
        c.Fill(body, UnitDrawing.Painted(colour, axis - 8, axis + 8));
        c.Fill(Shape.Rect(49, 0, 3.5f, height), Palette.Amber, BlendMode.SourceAtop);
        c.Fill(Shape.Ellipse(40, axis - 4.5f, 14, 1.6f), Rgba.White.WithAlpha(0.35f), BlendMode.SourceAtop);
        c.FillRect(4, axis - 1.3f, 14, 2.6f, metal);
        c.FillCircle(62.3f, axis, 1.6f, Shading.Shade(metal, 0.2f));
        UnitDrawing.Outline(c, 1.2f, Palette.Ink);
        return new Sprite(c.ToPicture("Bomb"), BodyPixelsPerUnit, new Vector2(40f / width, 0.5f));
    }

    /// <summary>
    /// The special weapon: a fat pale casing with a broad tail, a dark nose cap, and a band of
    /// slanted black and yellow warning bars between two yellow rings.
    /// </summary>
    private static Sprite Nuke()
    {
        const int width = 118;
        const int height = 50;
        const float axis = height / 2f;
        var c = new PixelCanvas(width, height);
        Fins(c, axis, 4, 24, 40, 18, Palette.SlateDark);
        var body = Shape.Ellipse(70, axis, 40, 16).Add(Shape.SolidPolygon(new(46, axis - 15.2f), new(22, axis - 7), new(22, axis + 7), new(46, axis + 15.2f)));
        c.Fill(body, UnitDrawing.Painted(Casing, axis - 16, axis + 16));
        var band = new PixelCanvas(width, height);
        band.FillRect(58, 0, 22, height, Palette.Hazard);
        for (float x = 48; x < 84; x += 7)
        {
            band.Fill(Shape.SolidPolygon(new(x, 0), new(x + 3.5f, 0), new(x + 13.5f, height), new(x + 10, height)), Palette.Ink);
        }
        band.Clip(Shape.Rect(60, 0, 18, height));
        band.FillRect(57, 0, 3, height, Palette.Hazard);
        band.FillRect(78, 0, 3, height, Palette.Hazard);
        c.Draw(band, 0, 0, BlendMode.SourceAtop);
        c.Fill(Shape.Rect(100, 0, 12, height), Palette.SlateDark, BlendMode.SourceAtop);
        c.Fill(Shape.Ellipse(70, axis - 9, 30, 3), Rgba.White.WithAlpha(0.4f), BlendMode.SourceAtop);
        c.Fill(Shape.Ellipse(70, axis + 11, 36, 4), Palette.SlateDark.WithAlpha(0.18f), BlendMode.SourceAtop);
        c.FillRect(4, axis - 2, 22, 4, Palette.SlateDark);
        c.FillCircle(92, axis, 3, Palette.Hazard);
        c.StrokeCircle(92, axis, 3, 1.2f, Palette.Ink);
        UnitDrawing.Outline(c, 1.5f, Palette.Ink);
        return new Sprite(c.ToPicture("Nuke"), BodyPixelsPerUnit, new Vector2(66f / width, 0.5f));
    }

    /// <summary>A box tail seen from the side: a fin above and below the tail cone and the ring that ties them at the back.</summary>
    private static void Fins(PixelCanvas c, float axis, float back, float root, float front, float span, Rgba colour)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            c.Fill(Shape.SolidPolygon(new(back, axis + side * span), new(back + (root - back) * 0.55f, axis + side * span),
                new(front, axis + side * span * 0.25f), new(front, axis), new(back, axis)), UnitDrawing.Painted(colour, axis - span, axis + span));
        }
        c.FillRoundedRect(back - 1, axis - span - 0.5f, 3.5f, span * 2 + 1, 1.2f, Shading.Shade(colour, 0.15f));
    }

    /// <summary>A slim missile: coloured ogive nose, body band, tail fins and canards, and a short flame from its nozzle.</summary>
    private static Sprite Missile(string name, Rgba body, Rgba nose, Rgba flame, Rgba hot)
    {
        const int width = 106;
        const int height = 22;
        const float axis = height / 2f;
        var c = new PixelCanvas(width, height);
        var glow = new PixelCanvas(width, height);
        glow.Fill(Shape.Ellipse(14, axis, 13, 5), new RadialGradient(new(20, axis), new Vector2(20, 6),
            new(0f, flame.WithAlpha(0.9f)), new(1f, flame.WithAlpha(0f))));
        glow.Blur(1);
        c.Draw(glow, 0, 0);
        c.Fill(Shape.SolidPolygon(new(3, axis), new(16, axis - 2.8f), new(23, axis - 2.5f), new(23, axis + 2.5f), new(16, axis + 2.8f)),
            LinearGradient.Horizontal(3, 23, new(0f, flame.WithAlpha(0f)), new(0.5f, flame), new(1f, hot)));

        var tube = new PixelCanvas(width, height);
        var dark = Shading.Shade(body, -0.45f);
        foreach (var (back, front, span) in new[] { (22f, 35f, 9.5f), (64f, 71f, 6.5f) })
        {
            foreach (float side in new[] { -1f, 1f })
            {
                tube.Fill(Shape.SolidPolygon(new(back, axis + side * 2), new(back, axis + side * span), new(back + 3.5f, axis + side * span),
                    new(front, axis + side * 2)), UnitDrawing.Painted(dark, axis - span, axis + span));
            }
        }
        var hull = Shape.Rect(24, axis - 3.4f, 64, 6.8f).Add(new Shape().AddContour(UnitDrawing.Curve(
            new(87, axis - 3.4f), new(95, axis - 2.6f), new(101.5f, axis), new(95, axis + 2.6f), new(87, axis + 3.4f))));
        tube.Fill(hull, UnitDrawing.Painted(body, axis - 3.4f, axis + 3.4f));
        tube.Fill(Shape.Rect(87, 0, 20, height), UnitDrawing.Painted(nose, axis - 3.4f, axis + 3.4f), BlendMode.SourceAtop);
        tube.Fill(Shape.Rect(58, 0, 2.5f, height), nose, BlendMode.SourceAtop);
        tube.FillRect(22, axis - 2.6f, 3, 5.2f, Palette.Gunmetal);
        UnitDrawing.Outline(tube, 1.1f, Palette.Ink);
        c.Draw(tube, 0, 0);
        return new Sprite(c.ToPicture(name), BodyPixelsPerUnit, new Vector2(62f / width, 0.5f));
    }

    /// <summary>A decoy flare: a white-hot middle in a yellow glow that fades out through orange.</summary>
    private static Sprite Flare()
    {
        const int size = 32;
        var centre = new Vector2(size / 2f);
        var c = new PixelCanvas(size, size);
        c.FillCircle(centre.X, centre.Y, size / 2f, new RadialGradient(centre, size / 2f,
            new(0f, Palette.Lamp.WithAlpha(0.95f)), new(0.25f, Palette.Tracer.WithAlpha(0.7f)), new(0.55f, Palette.Flame.WithAlpha(0.3f)),
            new(1f, Palette.FlameDeep.WithAlpha(0f))));
        c.FillCircle(centre.X, centre.Y, 4.2f, Rgba.White);
        return new Sprite(c.ToPicture("Flare"), TracerPixelsPerUnit);
    }
}
