using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The pickups the plane flies through: one round badge for every kind, told apart by its colour
/// and by the weapon's glyph in white on it, so each reads at a glance even when small. The nuke's
/// badge has a ring of warning dashes as well. Each badge is one world unit across; the supply
/// crate that brings them down hangs under its parachute.
/// </summary>
internal static class PickupArt
{
    public const float PixelsPerUnit = 96f;

    private const int Size = 96;

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("PickupCannon", false, () => Badge("PickupCannon", Palette.Amber, WeaponGlyph.Cannon(), 0.62f, false));
        yield return new("PickupBomb", false, () => Badge("PickupBomb", Rgba.Hex("4F7BC4"), WeaponGlyph.Bomb(), 0.66f, false));
        yield return new("PickupNuke", false, () => Badge("PickupNuke", Rgba.Hex("8450C8"), WeaponGlyph.Nuke(), 0.56f, true));
        yield return new("PickupMissile", false, () => Badge("PickupMissile", Rgba.Hex("DA4A3C"), WeaponGlyph.Missile(), 0.66f, false));
        yield return new("PickupFlare", false, () => Badge("PickupFlare", Rgba.Hex("E2508F"), WeaponGlyph.Flare(), 0.64f, false));
        yield return new("PickupHealth", false, () => Badge("PickupHealth", Rgba.Hex("3DB35A"), WeaponGlyph.Health(), 0.58f, false));
        yield return new("ParachuteCrate", false, ParachuteCrate);
    }

    /// <summary>
    /// A glossy coin: a dark rim, a face of the kind's colour lit from the top left, a fine light
    /// ring inside the rim, and the glyph in white over a soft shadow of the face's dark shade.
    /// </summary>
    private static Sprite Badge(string name, Rgba colour, (Shape Solid, Shape Cuts) glyph, float scale, bool warning)
    {
        var centre = new Vector2(Size / 2f);
        var c = new PixelCanvas(Size, Size);
        c.FillCircle(centre.X, centre.Y, 47, Palette.Navy.WithAlpha(0.9f));
        c.FillCircle(centre.X, centre.Y, 43, new RadialGradient(centre - new Vector2(12, 16), 62,
            new(0f, Shading.Shade(colour, 0.35f)), new(0.55f, colour), new(1f, Shading.Shade(colour, -0.35f))));
        if (warning)
        {
            for (int i = 0; i < 16; i++)
            {
                float from = i * MathF.Tau / 16;
                var ring = Shape.Ring(centre.X, centre.Y, 43, 37);
                var wedge = Shape.SolidPolygon(centre, centre + 60 * new Vector2(MathF.Cos(from), MathF.Sin(from)),
                    centre + 60 * new Vector2(MathF.Cos(from + MathF.Tau / 16), MathF.Sin(from + MathF.Tau / 16)));
                var segment = new PixelCanvas(Size, Size);
                segment.Fill(ring, i % 2 == 0 ? Palette.Hazard : Palette.Ink);
                segment.Clip(wedge);
                c.Draw(segment, 0, 0);
            }
        }
        c.StrokeCircle(centre.X, centre.Y, warning ? 36 : 39.5f, 1.6f, Rgba.White.WithAlpha(0.45f));
        c.Fill(Shape.Ellipse(centre.X, 28, 30, 15), Rgba.White.WithAlpha(0.2f), BlendMode.SourceAtop);

        var shadow = WeaponGlyph.Layer(glyph, Size, Size, scale, centre + new Vector2(0, 2.5f), Shading.Shade(colour, -0.55f).WithAlpha(0.7f));
        shadow.Blur(2);
        c.Draw(shadow, 0, 0);
        c.Draw(WeaponGlyph.Layer(glyph, Size, Size, scale, centre, Rgba.White), 0, 0);
        return new Sprite(c.ToPicture(name), PixelsPerUnit);
    }

    /// <summary>
    /// A supply crate under a striped canopy: white and amber gores with a scalloped hem, shroud
    /// lines to the crate's top corners, and a wooden crate with a banded lid. The pivot is the
    /// middle of the crate.
    /// </summary>
    private static Sprite ParachuteCrate()
    {
        const int width = 128;
        const int height = 176;
        var c = new PixelCanvas(width, height);
        var apex = new Vector2(64, 6);
        const float hem = 50;
        var crateTop = new Vector2[] { new(44, 120), new(84, 120) };
        var hemPoints = new[] { 6f, 35f, 64f, 93f, 122f };

        foreach (float x in hemPoints)
        {
            var to = x < 64 ? crateTop[0] : x > 64 ? crateTop[1] : new Vector2(64, 120);
            c.StrokeLine(new(x, hem + (x == 64 ? 4 : 2)), to, 1.2f, Rgba.Hex("6B6154"));
        }

        var canopy = new PixelCanvas(width, height);
        var dome = new List<Vector2>();
        for (int i = 0; i <= 32; i++)
        {
            float angle = MathF.PI + i * MathF.PI / 32;
            dome.Add(new(64 + 58 * MathF.Cos(angle), hem + 44 * MathF.Sin(angle)));
        }
        var outline = new Shape().AddContour(dome);
        canopy.Fill(outline, Rgba.White);
        for (int i = 0; i < 4; i++)
        {
            float left = hemPoints[i];
            float right = hemPoints[i + 1];
            canopy.Fill(Shape.Ellipse((left + right) / 2, hem, (right - left) / 2, 6), Rgba.White);
            if (i % 2 == 1)
            {
                canopy.Fill(Shape.SolidPolygon(apex, new(right, hem + 8), new(left, hem + 8)), Palette.Amber, BlendMode.SourceAtop);
            }
        }
        canopy.Fill(Shape.Rect(0, 0, width, height), LinearGradient.Vertical(4, hem,
            new(0f, Rgba.White.WithAlpha(0f)), new(1f, Rgba.Hex("8E7A5E").WithAlpha(0.35f))), BlendMode.SourceAtop);
        canopy.Fill(Shape.Ellipse(46, 20, 22, 7, -0.35f), Rgba.White.WithAlpha(0.45f), BlendMode.SourceAtop);
        foreach (float x in hemPoints[1..^1])
        {
            canopy.StrokeLine(apex, new(x, hem + 2), 1, Rgba.Hex("B8A88C").WithAlpha(0.7f));
        }
        UnitDrawing.Outline(canopy, 1.4f, Palette.Ink);
        c.Draw(canopy, 0, 0);

        var crate = new PixelCanvas(width, height);
        var wood = Rgba.Hex("B8874E");
        crate.FillRoundedRect(40, 118, 48, 44, 2.5f, UnitDrawing.Painted(wood, 118, 162));
        for (float y = 129; y < 160; y += 11)
        {
            crate.FillRect(41, y, 46, 1.2f, Shading.Shade(wood, -0.35f));
        }
        crate.Fill(Shape.Line(new(45, 157), new(83, 124), 4), Shading.Shade(wood, -0.15f));
        crate.StrokeRoundedRect(40, 118, 48, 44, 2.5f, 3.5f, Shading.Shade(wood, -0.25f));
        crate.FillRect(40, 136, 48, 8, UnitDrawing.Painted(Palette.Olive, 136, 144));
        // "This side up": two stencilled arrows on the band.
        foreach (float x in new[] { 56f, 72f })
        {
            crate.Fill(Shape.SolidPolygon(new(x - 4.5f, 140.5f), new(x, 136.5f), new(x + 4.5f, 140.5f), new(x + 1.6f, 140.5f), new(x + 1.6f, 143),
                new(x - 1.6f, 143), new(x - 1.6f, 140.5f)), Palette.KhakiLight);
        }
        UnitDrawing.Outline(crate, 1.6f, Palette.Ink);
        c.Draw(crate, 0, 0);
        return UnitDrawing.ToSprite(c, "ParachuteCrate", VehicleArt.PixelsPerUnit, new(64, 140));
    }
}
