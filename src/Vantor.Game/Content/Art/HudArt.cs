using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The flight display over the battle, at screen scale like the rest of the overlay: the speed
/// dial and its needle, the hit-point bar, the city and enemy counters' badges, the alert banner
/// and the weapon buttons with their icons. Bars, buttons and icons are white so the game tints
/// them; frames stretch by their nine-slice borders.
/// </summary>
internal static class HudArt
{
    /// <summary>The speed at the end of the dial's scale.</summary>
    public const float DialTopSpeed = 600f;

    /// <summary>Where the scale starts, in degrees clockwise from straight up: the lower left.</summary>
    public const float DialStartDegrees = -135f;

    /// <summary>How far round the scale runs, clockwise, from nought to the top speed.</summary>
    public const float DialSweepDegrees = 270f;

    /// <summary>The speed from which the scale is marked amber.</summary>
    public const float DialAmberSpeed = 500f;

    public const int DialSize = 180;

    /// <summary>How far from the dial's middle, in its pixels, the game writes the numbers for the major ticks.</summary>
    public const float DialLabelRadius = 47f;

    public const int NeedleLength = 80;

    /// <summary>How far inside the hit-point frame its fill sits, in pixels on each side.</summary>
    public const float HpFillInset = 6f;

    private const float DialTickOuter = 80f;
    private const float AmberRadius = 71f;

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("Speedometer", false, Speedometer);
        yield return new("SpeedNeedle", false, SpeedNeedle);
        yield return new("HpBarFrame", false, HpBarFrame);
        yield return new("HpBarFill", false, HpBarFill);
        yield return new("CityIcon", false, () => Counter("CityIcon", Skyline));
        yield return new("VehicleIcon", false, () => Counter("VehicleIcon", Tank));
        yield return new("AlertBanner", false, AlertBanner);
        yield return new("WeaponButton", false, WeaponButton);
        yield return new("IconCannon", false, () => Icon("IconCannon", WeaponGlyph.Cannon()));
        yield return new("IconBomb", false, () => Icon("IconBomb", WeaponGlyph.Bomb()));
        yield return new("IconNuke", false, () => Icon("IconNuke", WeaponGlyph.Nuke()));
        yield return new("IconMissile", false, () => Icon("IconMissile", WeaponGlyph.Missile()));
        yield return new("IconFlare", false, () => Icon("IconFlare", WeaponGlyph.Flare()));
    }

    /// <summary>The needle's turn for a speed, in degrees clockwise from straight up; speeds off the scale stop at its ends.</summary>
    public static float NeedleDegrees(float speed) =>
        DialStartDegrees + DialSweepDegrees * Math.Clamp(speed / DialTopSpeed, 0f, 1f);

    /// <summary>The unit direction on the dial's canvas (x right, y down) of a speed's mark.</summary>
    public static Vector2 DialDirection(float speed)
    {
        float turn = NeedleDegrees(speed) * MathF.PI / 180f;
        return new(MathF.Sin(turn), -MathF.Cos(turn));
    }

    /// <summary>
    /// The speed dial: a dark see-through face in a light rim, an amber band over the top of the
    /// scale, a long tick every hundred, a short one between, fine ones every twenty-five, and the
    /// cap the needle turns on. The numbers are the game's text.
    /// </summary>
    private static Sprite Speedometer()
    {
        var centre = new Vector2(DialSize / 2f);
        var c = new PixelCanvas(DialSize, DialSize);
        c.FillCircle(centre.X, centre.Y, 88, new RadialGradient(centre, 88,
            new(0f, Palette.NavyLight.WithAlpha(0.62f)), new(0.8f, Palette.Navy.WithAlpha(0.74f)), new(1f, Palette.Navy.WithAlpha(0.85f))));
        c.StrokeCircle(centre.X, centre.Y, 86.5f, 3, Rgba.White.WithAlpha(0.4f));
        c.StrokeCircle(centre.X, centre.Y, 83, 1, Rgba.White.WithAlpha(0.12f));

        float Angle(float speed) => (NeedleDegrees(speed) - 90f) * MathF.PI / 180f;
        c.Fill(Shape.Arc(centre.X, centre.Y, AmberRadius, Angle(DialAmberSpeed), Angle(DialTopSpeed), 9), Palette.Amber.WithAlpha(0.9f));
        c.Fill(Shape.Arc(centre.X, centre.Y, AmberRadius, Angle(0), Angle(DialAmberSpeed) - 0.02f, 2), Rgba.White.WithAlpha(0.18f));
        for (int speed = 0; speed <= (int)DialTopSpeed; speed += 25)
        {
            var d = DialDirection(speed);
            var (length, width, alpha) = speed % 100 == 0 ? (18f, 4f, 1f) : speed % 50 == 0 ? (11f, 2.6f, 0.8f) : (6f, 1.6f, 0.5f);
            c.Fill(Shape.Line(centre + d * (DialTickOuter - length), centre + d * DialTickOuter, width), Rgba.White.WithAlpha(alpha));
        }
        c.FillCircle(centre.X, centre.Y, 11, Palette.NavyEdge);
        c.StrokeCircle(centre.X, centre.Y, 10, 2, Palette.Amber);
        c.FillCircle(centre.X, centre.Y, 4, Palette.Navy);
        return new Sprite(c.ToPicture("Speedometer"), InterfaceArt.PixelsPerUnit);
    }

    /// <summary>The dial's needle, pointing up from its pivot at the bottom middle: a tapered orange blade with a light spine.</summary>
    private static Sprite SpeedNeedle()
    {
        const int width = 16;
        var c = new PixelCanvas(width, NeedleLength);
        const float mid = width / 2f;
        var blade = Shape.SolidPolygon(new(mid - 4.5f, NeedleLength), new(mid - 2.2f, 12), new(mid, 2), new(mid + 2.2f, 12), new(mid + 4.5f, NeedleLength));
        c.Fill(blade, LinearGradient.Horizontal(mid - 4.5f, mid + 4.5f,
            new(0f, Shading.Shade(Rgba.Hex("FF6A3A"), -0.25f)), new(0.5f, Rgba.Hex("FF8A4A")), new(1f, Shading.Shade(Rgba.Hex("FF6A3A"), -0.25f))));
        c.Fill(Shape.SolidPolygon(new(mid - 0.8f, NeedleLength - 4), new(mid, 6), new(mid + 0.8f, NeedleLength - 4)), Rgba.White.WithAlpha(0.75f));
        UnitDrawing.Outline(c, 1, Palette.Navy.WithAlpha(0.8f));
        return UnitDrawing.ToSprite(c, "SpeedNeedle", InterfaceArt.PixelsPerUnit, new(mid, NeedleLength));
    }

    /// <summary>The hit-point bar's frame: a dark recess with a shadow along its top, a light rim and a thin dark edge outside it.</summary>
    private static Sprite HpBarFrame()
    {
        const int width = 160;
        const int height = 32;
        const float radius = 12;
        var c = new PixelCanvas(width, height);
        c.FillRoundedRect(0, 0, width, height, radius + 1, Palette.Navy.WithAlpha(0.9f));
        var inside = Shape.RoundedRect(2, 2, width - 4, height - 4, radius - 1);
        c.Fill(inside, Palette.Navy.WithAlpha(0.72f), BlendMode.Erase);
        c.Fill(inside, LinearGradient.Vertical(2, height - 2, new(0f, Rgba.Black.WithAlpha(0.55f)), new(0.4f, Palette.Navy.WithAlpha(0.45f)),
            new(1f, Palette.NavyLight.WithAlpha(0.5f))));
        c.Fill(Shape.RoundedRectFrame(2, 2, width - 4, height - 4, radius - 1, 2), Rgba.White.WithAlpha(0.45f));
        return new Sprite(c.ToPicture("HpBarFrame"), InterfaceArt.PixelsPerUnit, null, new Vector4(14, 14, 14, 14));
    }

    /// <summary>What fills the hit-point bar: a white strip shaded toward its bottom, with a gloss along the top, to be tinted.</summary>
    private static Sprite HpBarFill()
    {
        const int width = 148;
        const int height = 20;
        const float radius = 7;
        var c = new PixelCanvas(width, height);
        c.Fill(Shape.RoundedRect(0, 0, width, height, radius), LinearGradient.Vertical(0, height,
            new(0f, Rgba.White), new(0.5f, Rgba.Hex("F2F2F2")), new(1f, Rgba.Hex("C2C2C2"))));
        c.Fill(Shape.RoundedRect(4, 2.5f, width - 8, 6, 3), Rgba.White, opacity: 0.7f);
        c.Fill(Shape.RoundedRectFrame(0, 0, width, height, radius, 1.2f), Rgba.Hex("A8A8A8"), opacity: 0.6f);
        return new Sprite(c.ToPicture("HpBarFill"), InterfaceArt.PixelsPerUnit, null, new Vector4(9, 9, 9, 9));
    }

    /// <summary>A small counter badge: a dark disc in a light rim with a white picture on it.</summary>
    private static Sprite Counter(string name, Action<PixelCanvas> picture)
    {
        const int size = 64;
        var centre = new Vector2(size / 2f);
        var c = new PixelCanvas(size, size);
        c.FillCircle(centre.X, centre.Y, 31, new RadialGradient(centre - new Vector2(0, 10), 40,
            new(0f, Palette.NavyLight.WithAlpha(0.95f)), new(1f, Palette.Navy.WithAlpha(0.92f))));
        c.StrokeCircle(centre.X, centre.Y, 29.5f, 2.5f, Rgba.White.WithAlpha(0.75f));
        var art = new PixelCanvas(size, size);
        picture(art);
        art.Clip(Shape.Circle(centre.X, centre.Y, 27));
        c.Draw(art, 0, 0);
        return new Sprite(c.ToPicture(name), InterfaceArt.PixelsPerUnit);
    }

    /// <summary>Towers standing on a line, windows cut out of them, a beacon on the tallest.</summary>
    private static void Skyline(PixelCanvas c)
    {
        (float X, float Width, float Top)[] towers = [(13, 9, 30), (22, 8, 22), (30, 9, 14), (39, 7, 26), (46, 9, 20), (55, 7, 32)];
        var shape = new Shape();
        foreach (var (x, width, top) in towers)
        {
            shape.Add(Shape.Rect(x, top, width, 46 - top));
        }
        shape.Add(Shape.Rect(10, 45, 44, 3));
        c.Fill(shape, Rgba.White);
        c.FillRect(33.5f, 8, 2, 7, Rgba.White);
        foreach (var (x, width, top) in towers)
        {
            for (float y = top + 4; y < 42; y += 5)
            {
                c.FillRect(x + 2, y, width - 4, 2, Rgba.White, BlendMode.Erase);
            }
        }
        c.FillCircle(34.5f, 8, 2.2f, Palette.Amber);
    }

    /// <summary>A tank in profile facing left, like the ones driving on the city.</summary>
    private static void Tank(PixelCanvas c)
    {
        var shape = Shape.RoundedRect(9, 36, 46, 11, 5.5f)
            .Add(Shape.SolidPolygon(new(8, 36), new(14, 29), new(52, 29), new(56, 36)))
            .Add(Shape.SolidPolygon(new(22, 29), new(26, 21), new(42, 21), new(46, 29)))
            .Add(Shape.RoundedRect(6, 22.5f, 20, 3.6f, 1.8f));
        c.Fill(shape, Rgba.White);
        foreach (float x in new[] { 16f, 25.3f, 34.6f, 44f })
        {
            c.FillCircle(x, 41.5f, 3, Rgba.White, BlendMode.Erase);
        }
        c.FillRect(9, 33.5f, 46, 1.6f, Rgba.White, BlendMode.Erase);
    }

    /// <summary>
    /// A red see-through banner for alerts: a rounded band with a gloss along its top and a light
    /// rim, and warning bars at both ends that stay whole inside the nine-slice borders.
    /// </summary>
    private static Sprite AlertBanner()
    {
        const int width = 256;
        const int height = 72;
        const float radius = 18;
        const int end = 44;
        var c = new PixelCanvas(width, height);
        var outline = Shape.RoundedRect(0, 0, width, height, radius);
        c.Fill(outline, LinearGradient.Vertical(0, height, new(0f, Shading.Shade(Palette.Alert, 0.12f).WithAlpha(0.86f)),
            new(1f, Shading.Shade(Palette.Alert, -0.3f).WithAlpha(0.86f))));
        var bars = new PixelCanvas(width, height);
        foreach (float start in new[] { 4f, width - end + 2f })
        {
            for (float x = start - 20; x < start + end; x += 14)
            {
                bars.Fill(Shape.SolidPolygon(new(x, height - 6), new(x + 14, 6), new(x + 21, 6), new(x + 7, height - 6)), Rgba.White);
            }
        }
        bars.Clip(Shape.RoundedRect(6, 6, end - 14, height - 12, radius - 6).Add(Shape.RoundedRect(width - end + 8, 6, end - 14, height - 12, radius - 6)));
        c.Draw(bars, 0, 0, BlendMode.SourceOver, 0.22f);
        c.Fill(Shape.RoundedRect(8, 4, width - 16, height * 0.38f, radius - 6), Rgba.White, BlendMode.SourceAtop, 0.14f);
        c.Fill(Shape.RoundedRectFrame(0, 0, width, height, radius, 2.5f), Rgba.White.WithAlpha(0.55f));
        return new Sprite(c.ToPicture("AlertBanner"), InterfaceArt.PixelsPerUnit, null, new Vector4(end, 22, end, 22));
    }

    /// <summary>A round, white weapon button: a face lit from the top on a darker lip, a light rim and a gloss.</summary>
    private static Sprite WeaponButton()
    {
        const int size = 120;
        var centre = new Vector2(size / 2f);
        var c = new PixelCanvas(size, size);
        c.FillCircle(centre.X, centre.Y + 1.5f, 58, Rgba.Hex("9EA3AA"));
        c.FillCircle(centre.X, centre.Y - 1.5f, 56, LinearGradient.Vertical(4, size - 6, new(0f, Rgba.Hex("F7F7F7")), new(1f, Rgba.Hex("D3D5D8"))));
        c.StrokeCircle(centre.X, centre.Y - 1.5f, 54.5f, 3, Rgba.White);
        c.Fill(Shape.Ellipse(centre.X, 32, 38, 20), Rgba.White, BlendMode.SourceOver, 0.32f);
        return new Sprite(c.ToPicture("WeaponButton"), InterfaceArt.PixelsPerUnit);
    }

    private static Sprite Icon(string name, (Shape Solid, Shape Cuts) glyph)
    {
        const int size = 96;
        var layer = WeaponGlyph.Layer(glyph, size, size, 0.92f, new Vector2(size / 2f), Rgba.White);
        return new Sprite(layer.ToPicture(name), InterfaceArt.PixelsPerUnit);
    }
}
