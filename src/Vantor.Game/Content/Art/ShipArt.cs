using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The enemy's boats off the coast, bows to the left: a gunboat, a missile boat and a frigate,
/// each a hull with its superstructure, a dark boot-top band on the waterline and red-brown
/// bottom paint under it. The pivot of a hull is on its waterline, so a hull placed at the sea's
/// height floats there. Guns and launchers are separate pieces that point along +x from their
/// pivot, shaded alike on both sides of their axis so they look right at any angle.
/// </summary>
internal static class ShipArt
{
    public const float PixelsPerUnit = 64f;

    private const float Ink = 1.6f;

    private const int GunboatWidth = 264;
    private const int GunboatHeight = 112;
    private const float GunboatWaterline = 84;
    private static readonly Vector2 GunboatGun = new(58, 48);

    private const int MissileBoatWidth = 364;
    private const int MissileBoatHeight = 124;
    private const float MissileBoatWaterline = 96;
    private static readonly Vector2 MissileBoatGun = new(56, 60);
    private static readonly Vector2[] MissileBoatLaunchers = [new(224, 61), new(292, 61)];

    private const int FrigateWidth = 524;
    private const int FrigateHeight = 176;
    private const float FrigateWaterline = 140;
    private static readonly Vector2 FrigateGun = new(80, 93);
    private static readonly Vector2 FrigateLauncher = new(404, 66);

    private static readonly Rgba WindowGlass = Rgba.Hex("263440");

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("GunboatHull", false, GunboatHull);
        yield return new("MissileBoatHull", false, MissileBoatHull);
        yield return new("FrigateHull", false, FrigateHull);
        yield return new("ShipTurret", false, ShipTurret);
        yield return new("ShipLauncher", false, ShipLauncher);
    }

    public static UnitLayout Gunboat { get; } = Layout("GunboatHull", GunboatWidth, GunboatWaterline, ("ShipTurret", GunboatGun));

    public static UnitLayout MissileBoat { get; } = Layout("MissileBoatHull", MissileBoatWidth, MissileBoatWaterline,
        ("ShipTurret", MissileBoatGun), ("ShipLauncher", MissileBoatLaunchers[0]), ("ShipLauncher", MissileBoatLaunchers[1]));

    public static UnitLayout Frigate { get; } = Layout("FrigateHull", FrigateWidth, FrigateWaterline,
        ("ShipTurret", FrigateGun), ("ShipLauncher", FrigateLauncher));

    public static IReadOnlyList<UnitLayout> All => [Gunboat, MissileBoat, Frigate];

    private static UnitLayout Layout(string hull, int width, float waterline, params (string Piece, Vector2 At)[] mounts)
    {
        var pivot = new Vector2(width / 2f, waterline);
        return new UnitLayout(hull, null, 0f, [],
            mounts.Select(m => new UnitMount(m.Piece, UnitDrawing.Offset(pivot, m.At, PixelsPerUnit))).ToArray());
    }

    private static Sprite Finish(PixelCanvas canvas, string name, Vector2 pivot)
    {
        UnitDrawing.Outline(canvas, Ink, Palette.Ink);
        return UnitDrawing.ToSprite(canvas, name, PixelsPerUnit, pivot);
    }

    /// <summary>
    /// Outlines a hull and lets what is under its waterline fade into the water, so it looks
    /// submerged whether the game draws the sea in front of the hull or behind it.
    /// </summary>
    private static Sprite FinishHull(PixelCanvas canvas, string name, float waterline)
    {
        UnitDrawing.Outline(canvas, Ink, Palette.Ink);
        float keel = canvas.Height;
        canvas.MultiplyAlpha((_, y) => y < waterline + 2 ? 1f : 0.8f - 0.55f * Shading.Smoothstep(waterline + 2, keel - 6, y));
        return UnitDrawing.ToSprite(canvas, name, PixelsPerUnit, new(canvas.Width / 2f, waterline));
    }

    /// <summary>
    /// The fixed gunhouse of a deck gun, its sloped face toward the bow, with the dark ring the
    /// gun's ball mantlet turns in at the mount.
    /// </summary>
    private static void GunHouse(PixelCanvas c, Vector2 mount, float size)
    {
        var grey = Palette.ShipGrey;
        var house = Shape.SolidPolygon(new(mount.X - 15 * size, mount.Y + 8 * size), new(mount.X - 11 * size, mount.Y - 5 * size),
            new(mount.X + 1 * size, mount.Y - 9 * size), new(mount.X + 13 * size, mount.Y - 8.5f * size), new(mount.X + 17 * size, mount.Y - 4 * size),
            new(mount.X + 17 * size, mount.Y + 8 * size));
        c.Fill(house.Add(Shape.Polyline(house.Contours[0], 2.5f, closed: true)), UnitDrawing.Painted(grey, mount.Y - 9 * size, mount.Y + 8 * size));
        c.StrokeLine(new(mount.X + 1 * size, mount.Y - 8.2f * size), new(mount.X + 13 * size, mount.Y - 7.8f * size), 1.2f, Shading.Shade(grey, 0.45f));
        c.FillRect(mount.X - 13 * size, mount.Y + 4 * size, 29 * size, 1.2f, Shading.Shade(grey, -0.3f));
        c.FillCircle(mount.X, mount.Y, 8f, Shading.Shade(grey, -0.45f));
    }

    /// <summary>
    /// A hull from its stem (bow top down to the keel), keel, stern and sheer line, painted grey
    /// above the waterline with a lit rubbing strake, a boot-top band and bottom paint below.
    /// </summary>
    private static void Hull(PixelCanvas c, Rgba colour, float waterline, Vector2[] stem, Vector2[] stern, Vector2[] sheer, float strake)
    {
        var outline = UnitDrawing.Curve(stem).Concat(UnitDrawing.Curve(stern)).Concat(UnitDrawing.Curve(sheer)).ToArray();
        float deck = sheer.Min(p => p.Y);
        float keel = stem.Concat(stern).Max(p => p.Y);
        c.Fill(Shape.SolidPolygon(outline), UnitDrawing.Painted(colour, deck, waterline));
        c.FillRect(0, waterline + 1.5f, c.Width, keel - waterline, LinearGradient.Vertical(waterline, keel,
            new(0f, Rgba.Lerp(Palette.ShipBottom, Palette.SeaMid, 0.35f)), new(1f, Rgba.Lerp(Palette.ShipBottom, Palette.SeaDeep, 0.7f))), BlendMode.SourceAtop);
        c.FillRect(0, waterline - 2f, c.Width, 3.5f, Palette.BootTop, BlendMode.SourceAtop);
        var edge = sheer.Select(p => p + new Vector2(0, 1.6f)).ToArray();
        c.StrokePolyline(UnitDrawing.Curve(edge).ToArray(), 1.6f, Shading.Shade(colour, 0.45f));
        var rub = sheer.Select(p => p + new Vector2(0, strake)).ToArray();
        c.Fill(Shape.Polyline(UnitDrawing.Curve(rub).ToArray(), 1.4f), Shading.Shade(colour, -0.3f), BlendMode.SourceAtop);
    }

    private static void Portholes(PixelCanvas c, float y, float from, float to, float step)
    {
        for (float x = from; x <= to; x += step)
        {
            c.FillCircle(x, y, 2, Shading.Shade(Palette.ShipGrey, 0.4f));
            c.FillCircle(x, y, 1.3f, WindowGlass);
        }
    }

    /// <summary>A row of bridge windows in a band, with mullions and a glint, following a sloped front on the left.</summary>
    private static void Windows(PixelCanvas c, float left, float top, float right, float bottom, float slope, float pane)
    {
        c.Fill(Shape.SolidPolygon(new(left, top), new(right, top), new(right, bottom), new(left - slope, bottom)), LinearGradient.Vertical(top, bottom,
            new(0f, Shading.Shade(WindowGlass, 0.25f)), new(1f, WindowGlass)));
        for (float x = left + pane; x < right - 1; x += pane)
        {
            c.FillRect(x, top, 1.2f, bottom - top, Shading.Shade(Palette.ShipGrey, -0.1f));
        }
        c.StrokeLine(new(left + pane * 0.4f, bottom - 1), new(left + pane * 0.8f, top + 1), 1.2f, Rgba.White.WithAlpha(0.35f));
    }

    private static void Pedestal(PixelCanvas c, Vector2 mount, float halfWidth, float depth)
    {
        c.Fill(Shape.SolidPolygon(new(mount.X - halfWidth - 5, mount.Y + depth), new(mount.X - halfWidth, mount.Y - 1),
            new(mount.X + halfWidth, mount.Y - 1), new(mount.X + halfWidth + 5, mount.Y + depth)), UnitDrawing.Painted(Palette.ShipGreyDark, mount.Y - 1, mount.Y + depth));
        c.FillRect(mount.X - halfWidth, mount.Y - 1, halfWidth * 2, 1.2f, Shading.Shade(Palette.ShipGreyDark, 0.4f));
    }

    private static void Railing(PixelCanvas c, float from, float to, Func<float, float> deck, float height)
    {
        for (float x = from; x <= to; x += 7)
        {
            c.FillRect(x, deck(x) - height, 1, height, Palette.ShipGreyDark);
        }
        c.StrokeLine(new(from, deck(from) - height), new(to, deck(to) - height), 1f, Palette.ShipGreyDark);
    }

    /// <summary>A patrol gunboat: a raked bow with a gun on the foredeck, a bridge with a radar mast, a funnel, and a railed stern.</summary>
    private static Sprite GunboatHull()
    {
        var c = new PixelCanvas(GunboatWidth, GunboatHeight);
        var grey = Palette.ShipGrey;
        const float wl = GunboatWaterline;

        // Mast and radar behind the bridge.
        c.StrokeLine(new(128, 24), new(127, 4), 2.6f, Palette.Gunmetal);
        c.StrokeLine(new(118, 10), new(137, 10), 1.4f, Palette.Gunmetal);
        c.FillRoundedRect(117, 4.5f, 20, 3, 1.5f, Shading.Shade(grey, 0.3f));
        c.FillCircle(127, 2.6f, 1.5f, Palette.Lamp);

        Hull(c, grey, wl,
            [new(6, 50), new(9, 60), new(16, 72), new(28, 84), new(46, 93), new(70, 97), new(230, 97)],
            [new(232, 97), new(247, 93), new(254, 86), new(257, 58)],
            [new(257, 58), new(160, 58.5f), new(90, 57.5f), new(40, 54.5f), new(6, 50)], 10);
        Portholes(c, 66, 36, 80, 11);
        Portholes(c, 67, 196, 240, 11);
        c.FillCircle(17, 58.5f, 2.2f, Shading.Shade(grey, -0.5f));

        c.Fill(Shape.SolidPolygon(new(88, 59), new(97, 33), new(151, 33), new(153, 59)), UnitDrawing.Painted(grey, 33, 59));
        Windows(c, 96.5f, 36, 147, 42, 2, 8);
        c.FillRoundedRect(133, 46, 7, 12, 1.5f, Shading.Shade(grey, -0.25f));
        c.Fill(Shape.SolidPolygon(new(106, 34), new(111, 23), new(140, 23), new(142, 34)), UnitDrawing.Painted(grey, 23, 34));
        Windows(c, 112.5f, 25.5f, 138, 29.5f, 1, 6);
        c.FillRect(97, 33, 54, 1.4f, Shading.Shade(grey, 0.4f));

        c.Fill(Shape.SolidPolygon(new(160, 59), new(165, 37), new(182, 35), new(185, 59)), UnitDrawing.Painted(Shading.Shade(grey, -0.05f), 35, 59));
        c.Fill(Shape.SolidPolygon(new(164.5f, 40), new(165, 37), new(182, 35), new(182.5f, 39)), Palette.BootTop);
        c.FillRoundedRect(188, 47, 28, 12, 2, UnitDrawing.Painted(grey, 47, 59));
        c.FillRoundedRect(194, 50, 5, 6, 1, Shading.Shade(grey, -0.3f));
        c.FillRoundedRect(204, 50, 5, 6, 1, Shading.Shade(grey, -0.3f));
        Railing(c, 222, 254, _ => 58.5f, 6);
        Railing(c, 12, 40, x => 50 + (x - 6) * 0.13f, 5);
        Pedestal(c, GunboatGun + new Vector2(2, 9), 14, 2);
        GunHouse(c, GunboatGun, 1.35f);
        return FinishHull(c, "GunboatHull", wl);
    }

    /// <summary>A fast missile boat: low and sleek in slate grey, a small gun forward, a domed radar, two launchers aft.</summary>
    private static Sprite MissileBoatHull()
    {
        var c = new PixelCanvas(MissileBoatWidth, MissileBoatHeight);
        var grey = Palette.SlateLight;
        const float wl = MissileBoatWaterline;

        c.Fill(Shape.SolidPolygon(new(146, 37), new(149, 18), new(153, 18), new(156, 37)), UnitDrawing.Painted(Palette.ShipGreyDark, 16, 37));
        c.StrokeLine(new(138, 24), new(164, 24), 1.4f, Palette.Gunmetal);
        c.FillCircle(151, 13, 7.5f, new RadialGradient(new(149, 10), 10, new(0f, Rgba.White), new(1f, Shading.Shade(Palette.ShipGrey, -0.1f))));

        Hull(c, grey, wl,
            [new(6, 62), new(10, 72), new(18, 82), new(32, 92), new(52, 100), new(78, 104), new(318, 104)],
            [new(320, 104), new(342, 101), new(352, 95), new(358, 70)],
            [new(358, 70), new(200, 70.5f), new(100, 69.5f), new(46, 66), new(6, 62)], 9);
        Portholes(c, 78, 30, 70, 10);

        c.Fill(Shape.SolidPolygon(new(92, 71), new(104, 45), new(176, 43), new(185, 71)), UnitDrawing.Painted(grey, 43, 71));
        Windows(c, 103, 48, 172, 55, 3, 9);
        c.Fill(Shape.SolidPolygon(new(116, 45), new(121, 36), new(160, 35), new(165, 44)), UnitDrawing.Painted(grey, 35, 45));
        Windows(c, 122, 38, 158, 41.5f, 1, 6);
        c.FillRect(104, 44.5f, 72, 1.4f, Shading.Shade(grey, 0.4f));
        c.FillRoundedRect(160, 56, 8, 13, 1.5f, Shading.Shade(grey, -0.25f));
        c.FillRoundedRect(188, 57, 26, 14, 2, UnitDrawing.Painted(grey, 57, 71));
        for (float x = 192; x < 212; x += 4)
        {
            c.FillRect(x, 60, 2, 7, Shading.Shade(grey, -0.35f));
        }
        foreach (var mount in MissileBoatLaunchers)
        {
            Pedestal(c, mount, 7, 9);
        }
        Pedestal(c, MissileBoatGun + new Vector2(2, 8), 11, 2);
        GunHouse(c, MissileBoatGun, 1.1f);
        Railing(c, 316, 354, _ => 70.5f, 6);
        return FinishHull(c, "MissileBoatHull", wl);
    }

    /// <summary>
    /// A frigate: a long flared bow with a gun and a missile deck, a tall bridge under a lattice
    /// mast with radars, a funnel with twin uptakes, a boat, a hangar with a launcher on its roof
    /// and a flight deck at the stern.
    /// </summary>
    private static Sprite FrigateHull()
    {
        var c = new PixelCanvas(FrigateWidth, FrigateHeight);
        var grey = Palette.ShipGrey;
        var metal = Palette.Gunmetal;
        const float wl = FrigateWaterline;

        // The mast: a tapering tower with yards, a radar bar and a masthead, behind everything.
        c.Fill(Shape.SolidPolygon(new(198, 50), new(204, 16), new(216, 16), new(222, 50)), UnitDrawing.Painted(Shading.Shade(grey, -0.1f), 16, 50));
        for (float y = 22; y < 48; y += 8)
        {
            c.StrokeLine(new(202 + (y - 16) * -0.12f + 2, y), new(218 - (y - 16) * -0.12f - 2, y + 6), 1f, Shading.Shade(grey, -0.4f));
        }
        c.StrokeLine(new(186, 26), new(234, 26), 1.6f, metal);
        c.FillRoundedRect(194, 9, 32, 4.5f, 2, Shading.Shade(grey, 0.35f));
        c.StrokeLine(new(210, 10), new(210, 1.5f), 1.6f, metal);
        c.FillCircle(210, 2, 1.6f, Palette.Lamp);
        c.FillRect(244, 47, 4, 18, metal);
        c.FillCircle(246, 42, 7.5f, new RadialGradient(new(244, 39), 10, new(0f, Rgba.White), new(1f, Shading.Shade(grey, -0.1f))));
        c.FillRect(287, 50, 7, 12, Shading.Shade(metal, -0.2f));
        c.FillRect(300, 47, 7, 14, Shading.Shade(metal, -0.2f));

        Hull(c, grey, wl,
            [new(8, 90), new(12, 104), new(22, 120), new(38, 134), new(62, 147), new(96, 155), new(130, 158), new(468, 158)],
            [new(470, 158), new(496, 154), new(510, 146), new(516, 106)],
            [new(516, 106), new(300, 106.5f), new(150, 105), new(70, 100), new(8, 90)], 12);
        Portholes(c, 116, 60, 140, 12);
        Portholes(c, 118, 300, 460, 14);
        c.FillCircle(22, 100, 2.8f, Shading.Shade(grey, -0.5f));

        Pedestal(c, FrigateGun + new Vector2(2, 10), 16, 2);
        GunHouse(c, FrigateGun, 1.5f);
        c.Fill(Shape.SolidPolygon(new(100, 104), new(112, 96), new(146, 97), new(146, 105)), UnitDrawing.Painted(Shading.Shade(grey, -0.05f), 96, 105));
        for (float x = 118; x < 144; x += 7)
        {
            c.FillRect(x, 98.5f, 5, 2.6f, Shading.Shade(grey, -0.35f));
        }

        c.Fill(Shape.SolidPolygon(new(150, 107), new(162, 64), new(256, 64), new(258, 107)), UnitDrawing.Painted(grey, 64, 107));
        Windows(c, 161, 69, 250, 77, 2.5f, 10);
        c.Fill(Shape.SolidPolygon(new(170, 65), new(178, 48), new(238, 48), new(240, 65)), UnitDrawing.Painted(grey, 48, 65));
        Windows(c, 178, 52, 234, 57, 1.5f, 8);
        c.FillRect(162, 64, 94, 1.4f, Shading.Shade(grey, 0.4f));
        c.FillRect(178, 48, 60, 1.4f, Shading.Shade(grey, 0.4f));
        c.FillRoundedRect(226, 84, 9, 18, 1.5f, Shading.Shade(grey, -0.25f));
        c.FillRect(256, 80, 22, 27, UnitDrawing.Painted(Shading.Shade(grey, -0.05f), 80, 107));

        c.Fill(Shape.SolidPolygon(new(274, 107), new(280, 62), new(316, 58), new(322, 107)), UnitDrawing.Painted(grey, 58, 107));
        c.Fill(Shape.SolidPolygon(new(279.6f, 66), new(280, 62), new(316, 58), new(316.5f, 62)), Palette.BootTop);
        c.FillRect(284, 76, 26, 1.4f, Shading.Shade(grey, -0.3f));

        c.Fill(Shape.Ellipse(350, 97, 15, 4.5f), UnitDrawing.Painted(Rgba.Hex("E08A3C"), 92, 102));
        c.FillRect(336, 95, 28, 1.2f, Shading.Shade(Rgba.Hex("E08A3C"), -0.4f));
        c.StrokePolyline([new(334, 107), new(332, 88), new(337, 86)], 1.4f, metal);
        c.StrokePolyline([new(366, 107), new(368, 88), new(363, 86)], 1.4f, metal);

        c.Fill(Shape.SolidPolygon(new(372, 107), new(374, 70), new(440, 70), new(442, 107)), UnitDrawing.Painted(grey, 70, 107));
        c.FillRect(374, 70, 66, 1.4f, Shading.Shade(grey, 0.4f));
        c.StrokeRect(384, 78, 48, 29, 1.2f, Shading.Shade(grey, -0.3f));
        for (float x = 392; x < 432; x += 8)
        {
            c.FillRect(x, 79, 1, 27, Shading.Shade(grey, -0.2f));
        }
        Pedestal(c, FrigateLauncher, 8, 5);
        Railing(c, 446, 514, _ => 106.3f, 6);
        return FinishHull(c, "FrigateHull", wl);
    }

    /// <summary>A deck gun's barrel in its ball mantlet: a blast bag at the root and a muzzle ring; the gunhouse belongs to the hull.</summary>
    private static Sprite ShipTurret()
    {
        const int width = 88;
        const int height = 22;
        const float axis = height / 2f;
        var pivot = new Vector2(11, axis);
        var c = new PixelCanvas(width, height);
        var grey = Palette.ShipGrey;
        c.FillRect(16, axis - 2.5f, 62, 5, UnitDrawing.Turned(Palette.ShipGreyDark, axis, 2.5f));
        c.FillRoundedRect(76, axis - 3.5f, 8, 7, 1.5f, UnitDrawing.Turned(Palette.Gunmetal, axis, 3.5f));
        c.FillRoundedRect(14, axis - 5, 9, 10, 2.5f, UnitDrawing.Turned(Rgba.Hex("5D6670"), axis, 5));
        c.FillCircle(pivot.X, pivot.Y, 7, new RadialGradient(pivot, 7, new(0f, Shading.Shade(grey, 0.3f)), new(0.7f, grey), new(1f, Shading.Shade(grey, -0.35f))));
        c.StrokeCircle(pivot.X, pivot.Y, 4.4f, 1f, Shading.Shade(grey, -0.3f));
        c.FillCircle(pivot.X, pivot.Y, 1.6f, Shading.Shade(grey, -0.45f));
        return Finish(c, "ShipTurret", pivot);
    }

    /// <summary>A twin canister launcher on a trunnion: two boxes with red-capped mouths at the front, banded and hinged near their back.</summary>
    private static Sprite ShipLauncher()
    {
        const int width = 92;
        const int height = 34;
        const float axis = height / 2f;
        var pivot = new Vector2(22, axis);
        var c = new PixelCanvas(width, height);
        var grey = Palette.ShipGreyDark;
        foreach (float side in new[] { -1f, 1f })
        {
            float y = axis + side * 7f;
            c.FillRoundedRect(5, y - 6, 80, 12, 2.5f, UnitDrawing.Turned(grey, y, 6));
            foreach (float x in new[] { 16f, 46f, 72f })
            {
                c.FillRect(x, y - 6, 2.5f, 12, Shading.Shade(grey, -0.3f));
            }
            c.FillRoundedRect(83, y - 5, 5, 10, 1.5f, UnitDrawing.Turned(Palette.Alert, y, 5));
            c.FillRect(82, y - 5.5f, 1.6f, 11, Rgba.Hex("F2EFE6"));
        }
        c.FillRect(14, axis - 1.5f, 64, 3, Shading.Shade(grey, -0.4f));
        c.FillCircle(pivot.X, pivot.Y, 5.5f, UnitDrawing.Turned(Palette.Gunmetal, axis, 5.5f));
        c.FillCircle(pivot.X, pivot.Y, 2, Shading.Shade(Palette.Gunmetal, -0.45f));
        return Finish(c, "ShipLauncher", pivot);
    }
}
