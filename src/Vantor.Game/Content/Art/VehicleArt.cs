using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The ground column that drives on the city: jeeps, trucks, a flak truck, a rocket truck and a
/// tank, each a body facing left (front at −x) with its loose parts drawn apart, so the game can
/// hang wheels on hinge joints and turn weapons toward the plane. Weapons point along +x from their
/// pivot and are shaded alike on both sides of their axis, so they look right at any angle. Every
/// piece has a dark ink outline to stand out on the grass and the road.
/// </summary>
internal static class VehicleArt
{
    public const float PixelsPerUnit = 64f;

    private const float Ink = 1.6f;
    private const float WheelRadius = 16f;
    private const float ArchRadius = 19f;
    private const float TankWheelRadius = 12f;
    private const float TrackThickness = 4f;

    private const int JeepWidth = 124;
    private const int JeepHeight = 50;
    private static readonly float[] JeepAxles = [28, 90];
    private const float JeepAxleY = 44;

    private const int TruckWidth = 174;
    private const int TruckHeight = 60;
    private static readonly float[] TruckAxles = [30, 120, 151];
    private const float TruckAxleY = 54;
    private static readonly Vector2 FlakMount = new(120, 22);
    private static readonly Vector2 LauncherHinge = new(88, 23);

    private const int TankWidth = 200;
    private const int TankHeight = 48;
    private static readonly float[] TankAxles = [22, 61, 100, 139, 178];
    private const float TankAxleY = 52;
    private static readonly Vector2 TankTurretMount = new(106, 13);
    private const int TrackWidth = 196;
    private const int TrackHeight = 40;

    /// <summary>Where the track band's canvas lies in the tank's drawing.</summary>
    private static readonly Vector2 TrackOrigin = new(2, 32);

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("JeepBody", false, JeepBody);
        yield return new("TruckBody", false, () => TruckBody("TruckBody", TruckBed.Cargo));
        yield return new("FlakTruckBody", false, () => TruckBody("FlakTruckBody", TruckBed.Flak));
        yield return new("LauncherTruckBody", false, () => TruckBody("LauncherTruckBody", TruckBed.Launcher));
        yield return new("TankBody", false, TankBody);
        yield return new("Wheel", false, Wheel);
        yield return new("TankWheel", false, TankWheel);
        yield return new("TankTrack", false, TankTrack);
        yield return new("TankTurret", false, TankTurret);
        yield return new("FlakTurret", false, FlakTurret);
        yield return new("Launcher", false, Launcher);
    }

    public static UnitLayout Jeep { get; } = Layout("JeepBody", JeepWidth, JeepHeight, "Wheel", WheelRadius, JeepAxles, JeepAxleY, []);

    public static UnitLayout Truck { get; } = Layout("TruckBody", TruckWidth, TruckHeight, "Wheel", WheelRadius, TruckAxles, TruckAxleY, []);

    public static UnitLayout FlakTruck { get; } =
        Layout("FlakTruckBody", TruckWidth, TruckHeight, "Wheel", WheelRadius, TruckAxles, TruckAxleY, [("FlakTurret", FlakMount)]);

    public static UnitLayout LauncherTruck { get; } =
        Layout("LauncherTruckBody", TruckWidth, TruckHeight, "Wheel", WheelRadius, TruckAxles, TruckAxleY, [("Launcher", LauncherHinge)]);

    public static UnitLayout Tank { get; } =
        Layout("TankBody", TankWidth, TankHeight, "TankWheel", TankWheelRadius + TrackThickness, TankAxles, TankAxleY, [("TankTurret", TankTurretMount)]) with
        {
            Track = "TankTrack",
            TrackAt = UnitDrawing.Offset(new(TankWidth / 2f, TankHeight / 2f), TrackOrigin + new Vector2(TrackWidth / 2f, TrackHeight / 2f), PixelsPerUnit),
        };

    public static IReadOnlyList<UnitLayout> All => [Jeep, Truck, FlakTruck, LauncherTruck, Tank];

    private enum TruckBed
    {
        Cargo,
        Flak,
        Launcher,
    }

    /// <summary>A layout for a body whose pivot is the middle of its picture.</summary>
    private static UnitLayout Layout(string body, int width, int height, string wheel, float rollRadius, float[] axles, float axleY,
        (string Piece, Vector2 At)[] mounts)
    {
        var pivot = new Vector2(width / 2f, height / 2f);
        return new UnitLayout(body, wheel, rollRadius / PixelsPerUnit,
            axles.Select(x => UnitDrawing.Offset(pivot, new(x, axleY), PixelsPerUnit)).ToArray(),
            mounts.Select(m => new UnitMount(m.Piece, UnitDrawing.Offset(pivot, m.At, PixelsPerUnit))).ToArray());
    }

    private static Sprite Finish(PixelCanvas canvas, string name, Vector2 pivot)
    {
        UnitDrawing.Outline(canvas, Ink, Palette.Ink);
        return UnitDrawing.ToSprite(canvas, name, PixelsPerUnit, pivot);
    }

    private static Sprite Centred(PixelCanvas canvas, string name) => Finish(canvas, name, new(canvas.Width / 2f, canvas.Height / 2f));

    /// <summary>
    /// An open scout car in sand: a flat bonnet, a fold-down windscreen, a roll bar over the rear
    /// seats with a light gun on a post, and a spare wheel on the tail.
    /// </summary>
    private static Sprite JeepBody()
    {
        var c = new PixelCanvas(JeepWidth, JeepHeight);
        var colour = Palette.Khaki;
        var metal = Palette.Gunmetal;

        // What stands behind the tub: the gun post and its gun, the roll bar, the seat backs.
        c.StrokeLine(new(93, 24), new(93, 13), 2.4f, metal);
        c.FillRoundedRect(80, 9, 20, 5.5f, 2, UnitDrawing.Painted(metal, 9, 14.5f));
        c.FillRect(62, 10.6f, 19, 2.2f, metal);
        c.FillRect(60, 9.8f, 3, 3.8f, metal);
        c.FillRect(88, 14, 4, 6, Shading.Shade(Palette.Olive, -0.2f));
        c.StrokePolyline([new(80, 25), new(82, 8), new(104, 8), new(106, 25)], 3f, Shading.Shade(metal, 0.15f));
        c.FillRoundedRect(56, 15, 8, 12, 2.5f, Shading.Shade(Palette.OliveDark, -0.2f));
        c.FillRoundedRect(70, 16, 7, 11, 2.5f, Shading.Shade(Palette.OliveDark, -0.2f));

        // The tub: bonnet in front, open door in the middle, rear box behind.
        var tub = Shape.SolidPolygon(new(5, 27), new(8, 23.5f), new(46, 21.5f), new(48, 27), new(78, 27), new(80, 22.5f),
            new(110, 22.5f), new(113, 25), new(113, 42), new(5, 42));
        c.Fill(tub, UnitDrawing.Painted(colour, 21.5f, 42));
        c.StrokeLine(new(9, 24.2f), new(45, 22.3f), 1.4f, Shading.Shade(colour, 0.35f));
        c.StrokeLine(new(81, 23.4f), new(111, 23.4f), 1.4f, Shading.Shade(colour, 0.35f));
        c.FillRect(48, 27, 30, 1.6f, Shading.Shade(colour, -0.35f));
        foreach (float x in new[] { 47.5f, 78.5f })
        {
            c.FillRect(x, 27, 1.2f, 13, Shading.Shade(colour, -0.3f));
        }
        c.FillRect(6, 26, 3, 14, Shading.Shade(colour, -0.25f));
        for (float y = 28; y < 39; y += 3)
        {
            c.FillRect(5, y, 3.5f, 1.2f, Shading.Shade(colour, -0.5f));
        }
        c.FillRoundedRect(98, 29, 9, 10, 1.5f, Shading.Shade(Palette.Olive, -0.05f));
        c.FillRect(99.5f, 32.5f, 6, 1.2f, Shading.Shade(Palette.Olive, -0.35f));

        // The windscreen, folded up, seen edge on.
        c.Fill(Shape.SolidPolygon(new(43, 23), new(47.5f, 22.5f), new(55, 5.5f), new(51.5f, 4.5f)), UnitDrawing.Painted(metal, 4, 23));
        c.StrokeLine(new(46.8f, 20), new(52.6f, 7.5f), 1.3f, Palette.Glass);

        // Lamps, bumper and the spare wheel on the tail.
        c.FillRoundedRect(1.5f, 36, 9, 5, 1.5f, UnitDrawing.Painted(metal, 36, 41));
        c.FillCircle(9.5f, 29, 2.8f, Palette.Lamp);
        c.FillCircle(9.1f, 28.6f, 1.2f, Rgba.White);
        c.FillRect(112, 25.5f, 1.8f, 3, Palette.TailLamp);
        c.FillCircle(113, 33, 9.5f, Palette.Tyre);
        c.StrokeCircle(113, 33, 7.6f, 1.2f, Shading.Shade(Palette.Tyre, 0.25f));
        c.FillCircle(113, 33, 4.5f, UnitDrawing.Painted(Palette.Olive, 28.5f, 37.5f));
        c.FillCircle(113, 33, 1.5f, metal);

        Arches(c, JeepAxles, JeepAxleY, colour);
        c.FillRect(49, 38, 28, 3, Shading.Shade(colour, -0.4f));
        return Centred(c, "JeepBody");
    }

    /// <summary>
    /// A six-wheeled army lorry: bonnet, cab with a side window and mirror, exhaust stack, and a
    /// bed that carries a canvas tilt (the cargo truck), a flak pedestal or a rocket rack hinge.
    /// </summary>
    private static Sprite TruckBody(string name, TruckBed bed)
    {
        var c = new PixelCanvas(TruckWidth, TruckHeight);
        var colour = bed == TruckBed.Flak ? Palette.Slate : Palette.Olive;
        var metal = Palette.Gunmetal;

        // Exhaust stack behind the cab and the chassis rails under everything.
        c.FillRoundedRect(64, 1, 4, 40, 1.5f, UnitDrawing.Painted(metal, 1, 40));
        c.FillRect(63, 1, 6, 2.5f, Shading.Shade(metal, -0.3f));
        c.FillRect(8, 44, 162, 8, UnitDrawing.Painted(metal, 44, 52));

        switch (bed)
        {
            case TruckBed.Cargo:
                CargoBed(c, colour);
                break;
            case TruckBed.Flak:
                FlakBed(c, colour);
                break;
            case TruckBed.Launcher:
                LauncherBed(c, colour);
                break;
        }

        Cab(c, colour);
        Arches(c, TruckAxles, TruckAxleY, colour);

        // Fuel tank and the step between the wheels.
        c.FillRoundedRect(72, 44, 24, 9, 3.5f, UnitDrawing.Painted(Shading.Shade(colour, -0.15f), 44, 53));
        c.FillRect(74, 47.5f, 20, 1, Shading.Shade(colour, 0.25f));
        c.FillRect(40, 47, 14, 3, metal);
        return Centred(c, name);
    }

    private static void Cab(PixelCanvas c, Rgba colour)
    {
        var metal = Palette.Gunmetal;
        var cab = Shape.SolidPolygon(new(4, 36), new(6, 31), new(27, 29), new(33, 9.5f), new(37, 7), new(64, 7), new(64, 50), new(4, 50));
        c.Fill(cab, UnitDrawing.Painted(colour, 7, 50));
        c.StrokeLine(new(7, 31.2f), new(27, 29.4f), 1.4f, Shading.Shade(colour, 0.35f));
        c.StrokeLine(new(37, 7.8f), new(63.5f, 7.8f), 1.4f, Shading.Shade(colour, 0.35f));
        c.Fill(Shape.SolidPolygon(new(35, 12), new(38, 10.5f), new(57, 10.5f), new(57, 26), new(31.5f, 26)),
            LinearGradient.Vertical(10, 26, new(0f, Shading.Shade(Palette.Glass, 0.3f)), new(1f, Shading.Shade(Palette.Glass, -0.35f))));
        c.StrokeLine(new(40, 24), new(48, 12), 2.2f, Rgba.White.WithAlpha(0.45f));
        c.FillRect(59.5f, 9, 1.2f, 38, Shading.Shade(colour, -0.35f));
        c.FillRect(31, 27.5f, 29, 1.2f, Shading.Shade(colour, -0.3f));
        c.FillRoundedRect(51, 30.5f, 6, 2, 1, Shading.Shade(colour, -0.45f));
        c.FillRect(5, 33, 3.5f, 15, Shading.Shade(colour, -0.25f));
        for (float y = 34; y < 47; y += 3)
        {
            c.FillRect(4, y, 4, 1.2f, Shading.Shade(colour, -0.55f));
        }
        c.FillRoundedRect(0.5f, 45, 12, 6, 1.5f, UnitDrawing.Painted(metal, 45, 51));
        c.FillCircle(9.5f, 35.5f, 3, Palette.Lamp);
        c.FillCircle(9, 35, 1.3f, Rgba.White);
        c.StrokeLine(new(33, 17), new(27, 15), 1.3f, metal);
        c.FillRoundedRect(24, 10, 3.5f, 8, 1.2f, metal);
    }

    private static void CargoBed(PixelCanvas c, Rgba colour)
    {
        var tilt = Palette.Khaki;
        var cover = Shape.RoundedRect(69, 9, 100, 32, 9).Add(Shape.Rect(69, 24, 100, 17));
        c.Fill(cover, UnitDrawing.Painted(tilt, 9, 41));
        c.StrokeLine(new(74, 10), new(164, 10), 1.4f, Shading.Shade(tilt, 0.35f));
        foreach (float x in new[] { 89f, 109f, 129f, 149f })
        {
            c.FillRect(x, 10, 2, 30, Shading.Shade(tilt, -0.18f));
            c.FillRect(x + 2, 11, 0.8f, 29, Shading.Shade(tilt, 0.2f));
        }
        c.FillRect(69, 33, 100, 1.3f, Shading.Shade(tilt, -0.3f));
        for (float x = 76; x < 166; x += 10)
        {
            c.StrokeLine(new(x, 33.5f), new(x + 2, 38), 1f, Shading.Shade(tilt, -0.45f));
        }
        c.FillRect(66, 37, 106, 9, UnitDrawing.Painted(colour, 37, 46));
        c.FillRect(66, 41, 106, 1, Shading.Shade(colour, -0.35f));
        c.FillRect(170, 38, 2, 3, Palette.TailLamp);
    }

    private static void FlakBed(PixelCanvas c, Rgba colour)
    {
        var metal = Palette.Gunmetal;
        // Outrigger jacks folded at the corners of the bed.
        foreach (float x in new[] { 70f, 162f })
        {
            c.FillRect(x, 42, 5, 12, metal);
            c.FillRoundedRect(x - 2, 52, 9, 3, 1, Shading.Shade(metal, -0.2f));
        }
        c.FillRoundedRect(74, 25, 14, 9, 1.5f, UnitDrawing.Painted(Palette.Khaki, 25, 34));
        c.FillRect(74, 28.5f, 14, 1.5f, Shading.Shade(Palette.Khaki, -0.4f));
        c.FillRoundedRect(90, 28, 10, 6, 1.5f, UnitDrawing.Painted(Palette.Khaki, 28, 34));
        c.FillRect(94.2f, 28, 1.5f, 6, Shading.Shade(Palette.Khaki, -0.4f));
        c.Fill(Shape.SolidPolygon(new(105, 35), new(110, 23), new(130, 23), new(135, 35)), UnitDrawing.Painted(metal, 22, 35));
        c.FillEllipse(FlakMount.X, 23, 11, 2.6f, Shading.Shade(metal, 0.35f));
        c.FillRect(66, 34, 106, 12, UnitDrawing.Painted(colour, 34, 46));
        for (float x = 80; x < 170; x += 14)
        {
            c.FillRect(x, 35, 1.2f, 10, Shading.Shade(colour, -0.3f));
        }
        c.FillRect(66, 34, 106, 1.4f, Shading.Shade(colour, 0.35f));
        c.FillRect(170, 36, 2, 3, Palette.TailLamp);
    }

    private static void LauncherBed(PixelCanvas c, Rgba colour)
    {
        var metal = Palette.Gunmetal;
        // The rack's rest at the tail, the A-frame it hinges on, and the bed.
        c.FillRect(156, 31, 5, 6, metal);
        c.FillRoundedRect(152, 30, 13, 3, 1, Shading.Shade(metal, 0.2f));
        c.StrokePolyline([new(77, 37), LauncherHinge, new(99, 37)], 4.5f, UnitDrawing.Painted(metal, 20, 37));
        c.FillCircle(LauncherHinge.X, LauncherHinge.Y, 4.5f, Shading.Shade(metal, 0.25f));
        c.FillCircle(LauncherHinge.X, LauncherHinge.Y, 1.6f, Shading.Shade(metal, -0.4f));
        c.FillRoundedRect(104, 27, 34, 10, 2, UnitDrawing.Painted(Palette.Khaki, 27, 37));
        c.FillRect(104, 31, 34, 1.2f, Shading.Shade(Palette.Khaki, -0.4f));
        c.FillRect(120, 27, 1.2f, 10, Shading.Shade(Palette.Khaki, -0.4f));
        c.FillRect(66, 36, 106, 10, UnitDrawing.Painted(colour, 36, 46));
        c.FillRect(66, 36, 106, 1.4f, Shading.Shade(colour, 0.35f));
        for (float x = 84; x < 170; x += 16)
        {
            c.FillRect(x, 37, 1.2f, 8, Shading.Shade(colour, -0.3f));
        }
        c.FillRect(170, 38, 2, 3, Palette.TailLamp);
    }

    /// <summary>Cuts the wheel wells out of a body and gives each a mudguard.</summary>
    private static void Arches(PixelCanvas c, float[] axles, float axleY, Rgba colour)
    {
        foreach (float x in axles)
        {
            c.FillCircle(x, axleY, ArchRadius, Rgba.White, BlendMode.Erase);
        }
        foreach (float x in axles)
        {
            c.Fill(Shape.Arc(x, axleY, ArchRadius + 1.2f, MathF.PI + 0.35f, MathF.Tau - 0.35f, 3f), Shading.Shade(colour, -0.35f));
            c.Fill(Shape.Arc(x, axleY, ArchRadius + 2.2f, MathF.PI + 0.55f, MathF.Tau - 0.55f, 1f), Shading.Shade(colour, 0.3f), BlendMode.SourceAtop);
        }
    }

    /// <summary>
    /// A battle tank's hull: a sloped front plate, a flat deck with a turret ring and an engine
    /// grille behind it, and side skirts that hide the top of the track.
    /// </summary>
    private static Sprite TankBody()
    {
        var c = new PixelCanvas(TankWidth, TankHeight);
        var colour = Palette.Olive;
        var metal = Palette.Gunmetal;

        c.FillRoundedRect(156, 14, 24, 9, 2, UnitDrawing.Painted(Palette.Khaki, 14, 23));
        c.FillRect(156, 17.5f, 24, 1.2f, Shading.Shade(Palette.Khaki, -0.4f));
        c.FillRect(168, 14, 1.2f, 9, Shading.Shade(Palette.Khaki, -0.4f));
        c.FillRoundedRect(186, 21, 10, 4, 1.5f, metal);
        // The turret's dome stays put; the gun turns in a ball mantlet at its middle.
        float m = TankTurretMount.X;
        var dome = Shape.SolidPolygon(new(m - 40, 23), new(m - 33, 8), new(m - 26, 3.5f), new(m + 20, 3.5f), new(m + 30, 8), new(m + 36, 23));
        c.Fill(dome.Add(Shape.Polyline(dome.Contours[0], 3, closed: true)), UnitDrawing.Painted(colour, 2, 23));
        c.StrokeLine(new(m - 25, 4.2f), new(m + 19, 4.2f), 1.3f, Shading.Shade(colour, 0.4f));
        c.FillRect(m - 37, 19, 71, 1.2f, Shading.Shade(colour, -0.35f));
        c.FillRoundedRect(m + 16, 9, 11, 4, 1.5f, Shading.Shade(colour, -0.3f));
        c.FillRoundedRect(m - 22, 0, 10, 4.5f, 1.5f, Shading.Shade(Palette.Gunmetal, 0.1f));
        c.FillCircle(m - 28, 14, 1, Shading.Shade(colour, -0.45f));
        c.FillCircle(m + 26, 15, 1, Shading.Shade(colour, -0.45f));
        c.FillCircle(m, TankTurretMount.Y, 12.5f, Shading.Shade(colour, -0.4f));

        var hull = Shape.SolidPolygon(new(3, 35), new(28, 21.5f), new(178, 21.5f), new(197, 28), new(197, 35));
        c.Fill(hull, UnitDrawing.Painted(colour, 21.5f, 35));
        c.StrokeLine(new(29, 22.3f), new(177, 22.3f), 1.4f, Shading.Shade(colour, 0.35f));
        c.StrokeLine(new(6, 33.5f), new(28, 22.5f), 1.4f, Shading.Shade(colour, 0.25f));
        for (float x = 150; x < 176; x += 4)
        {
            c.FillRect(x, 23.5f, 2, 4, Shading.Shade(colour, -0.45f));
        }
        c.FillCircle(14, 31, 2.6f, Palette.Lamp);
        c.FillCircle(13.6f, 30.6f, 1.1f, Rgba.White);

        var skirt = Shape.SolidPolygon(new(5, 31), new(197, 31), new(198, 40), new(192, 45), new(13, 45), new(3, 37.5f));
        c.Fill(skirt, UnitDrawing.Painted(Shading.Shade(colour, -0.06f), 31, 45));
        c.FillRect(6, 31, 191, 1.4f, Shading.Shade(colour, 0.3f));
        for (float x = 38; x < 190; x += 38)
        {
            c.FillRect(x, 32, 1.2f, 12, Shading.Shade(colour, -0.4f));
        }
        for (float x = 12; x < 194; x += 9.5f)
        {
            c.FillCircle(x, 34.5f, 0.9f, Shading.Shade(colour, -0.45f));
        }
        c.FillRect(12, 43, 180, 2, Shading.Shade(colour, -0.45f));
        return Centred(c, "TankBody");
    }

    /// <summary>
    /// The tank's track as one loop seen from the side: steel links round the ends, grousers
    /// along the bottom run, and the shadowed lower hull showing between the runs where the road
    /// wheels go.
    /// </summary>
    private static Sprite TankTrack()
    {
        var c = new PixelCanvas(TrackWidth, TrackHeight);
        var steel = Rgba.Hex("44484C");
        const float left = 4;
        const float top = 4;
        const float width = 188;
        const float height = 32;
        const float radius = height / 2;
        c.Fill(Shape.RoundedRect(left, top, width, height, radius), LinearGradient.Vertical(top, top + height,
            new(0f, Shading.Shade(steel, 0.2f)), new(0.5f, steel), new(1f, Shading.Shade(steel, -0.3f))));
        var inner = Shape.RoundedRect(left + TrackThickness, top + TrackThickness, width - 2 * TrackThickness, height - 2 * TrackThickness, radius - TrackThickness);
        c.Fill(inner, Rgba.Clear, BlendMode.Erase);
        c.Fill(inner, Rgba.Hex("262B20"));

        // Links: short cuts across the straight runs and round the two ends.
        var seam = Shading.Shade(steel, -0.45f);
        for (float x = left + radius; x <= left + width - radius; x += 6)
        {
            c.FillRect(x, top, 1.2f, TrackThickness, seam);
            c.FillRect(x, top + height - TrackThickness, 1.2f, TrackThickness, seam);
            c.FillRect(x + 1.5f, top + height, 3, 1.5f, Shading.Shade(steel, -0.2f));
        }
        foreach (var (cx, from) in new[] { (left + radius, MathF.PI / 2), (left + width - radius, -MathF.PI / 2) })
        {
            for (int i = 1; i < 8; i++)
            {
                float angle = from + i * MathF.PI / 8;
                var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var centre = new Vector2(cx, top + radius);
                c.StrokeLine(centre + d * (radius - TrackThickness + 0.5f), centre + d * (radius - 0.5f), 1.2f, seam);
            }
        }
        c.Fill(Shape.Rect(left + radius, top, width - 2 * radius, 1.2f), Shading.Shade(steel, 0.35f));
        return Finish(c, "TankTrack", new(TrackWidth / 2f, TrackHeight / 2f));
    }

    /// <summary>A road tyre: a chunky treaded rim round a steel hub with six wheel nuts, the same all round so it can turn.</summary>
    private static Sprite Wheel()
    {
        const int size = 36;
        var centre = new Vector2(size / 2f);
        var c = new PixelCanvas(size, size);
        c.FillCircle(centre.X, centre.Y, WheelRadius, new RadialGradient(centre, WheelRadius,
            new(0.55f, Shading.Shade(Palette.Tyre, 0.2f)), new(0.85f, Palette.Tyre), new(1f, Shading.Shade(Palette.Tyre, -0.3f))));
        for (int i = 0; i < 16; i++)
        {
            float angle = i * MathF.Tau / 16;
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            c.Fill(Shape.Line(centre + d * (WheelRadius - 1.5f), centre + d * (WheelRadius + 1), 2.2f), Rgba.White, BlendMode.Erase);
            c.StrokeLine(centre + d * (WheelRadius - 4f), centre + d * (WheelRadius - 1.5f), 1.2f, Shading.Shade(Palette.Tyre, -0.4f));
        }
        c.StrokeCircle(centre.X, centre.Y, 12.2f, 1.2f, Shading.Shade(Palette.Tyre, 0.3f));
        c.FillCircle(centre.X, centre.Y, 9.5f, new RadialGradient(centre, 9.5f,
            new(0f, Shading.Shade(Palette.Olive, 0.3f)), new(0.7f, Palette.Olive), new(1f, Shading.Shade(Palette.Olive, -0.45f))));
        c.StrokeCircle(centre.X, centre.Y, 7.2f, 1f, Shading.Shade(Palette.Olive, -0.4f));
        Nuts(c, centre, 5, 1.2f, Shading.Shade(Palette.Olive, -0.55f));
        c.FillCircle(centre.X, centre.Y, 2.6f, Palette.Gunmetal);
        UnitDrawing.Outline(c, 1f, Palette.Ink);
        return UnitDrawing.ToSprite(c, "Wheel", PixelsPerUnit, centre);
    }

    /// <summary>A tank's road wheel: a rubber rim, a dished disc, a ring of bolts round the hub.</summary>
    private static Sprite TankWheel()
    {
        const int size = 28;
        var centre = new Vector2(size / 2f);
        var c = new PixelCanvas(size, size);
        c.FillCircle(centre.X, centre.Y, TankWheelRadius, Rgba.Hex("2E3033"));
        c.FillCircle(centre.X, centre.Y, 9.3f, new RadialGradient(centre, 9.3f,
            new(0f, Shading.Shade(Palette.Olive, 0.25f)), new(0.75f, Palette.Olive), new(1f, Shading.Shade(Palette.Olive, -0.4f))));
        c.StrokeCircle(centre.X, centre.Y, 6.6f, 1.2f, Shading.Shade(Palette.Olive, -0.4f));
        c.StrokeCircle(centre.X, centre.Y, 7.8f, 0.8f, Shading.Shade(Palette.Olive, 0.3f));
        Nuts(c, centre, 4.6f, 0.9f, Shading.Shade(Palette.Olive, -0.55f));
        c.FillCircle(centre.X, centre.Y, 2.4f, Shading.Shade(Palette.Gunmetal, 0.2f));
        UnitDrawing.Outline(c, 1f, Palette.Ink);
        return UnitDrawing.ToSprite(c, "TankWheel", PixelsPerUnit, centre);
    }

    private static void Nuts(PixelCanvas c, Vector2 centre, float radius, float size, Rgba colour)
    {
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.Tau / 6;
            c.FillCircle(centre.X + radius * MathF.Cos(angle), centre.Y + radius * MathF.Sin(angle), size, colour);
        }
    }

    /// <summary>The tank's gun in its ball mantlet: a long barrel with a bore evacuator and a muzzle brake.</summary>
    private static Sprite TankTurret()
    {
        const int width = 104;
        const int height = 26;
        const float axis = height / 2f;
        var pivot = new Vector2(13, axis);
        var c = new PixelCanvas(width, height);
        var colour = Palette.Olive;
        var gun = UnitDrawing.Turned(Shading.Shade(colour, -0.1f), axis, 3);
        c.FillRect(20, axis - 2.5f, 72, 5, gun);
        c.FillRoundedRect(50, axis - 3.8f, 11, 7.6f, 3, gun);
        c.FillRoundedRect(90, axis - 4.3f, 10, 8.6f, 2, UnitDrawing.Turned(Palette.Gunmetal, axis, 4.3f));
        c.FillRect(94, axis - 4.3f, 1.4f, 8.6f, Shading.Shade(Palette.Gunmetal, -0.4f));
        c.FillRoundedRect(16, axis - 5.5f, 12, 11, 3, UnitDrawing.Turned(Palette.OliveDark, axis, 5.5f));
        c.FillCircle(pivot.X, pivot.Y, 10.5f, new RadialGradient(pivot, 10.5f,
            new(0f, Shading.Shade(colour, 0.3f)), new(0.7f, colour), new(1f, Shading.Shade(colour, -0.35f))));
        c.StrokeCircle(pivot.X, pivot.Y, 7, 1f, Shading.Shade(colour, -0.3f));
        c.FillCircle(pivot.X, pivot.Y, 2, Shading.Shade(colour, -0.45f));
        return Finish(c, "TankTurret", pivot);
    }

    /// <summary>A twin anti-aircraft cannon on a round cradle, the two barrels either side of the axis.</summary>
    private static Sprite FlakTurret()
    {
        const int width = 86;
        const int height = 34;
        const float axis = height / 2f;
        var pivot = new Vector2(17, axis);
        var c = new PixelCanvas(width, height);
        var colour = Palette.Slate;
        var metal = Palette.Gunmetal;
        foreach (float side in new[] { -1f, 1f })
        {
            float y = axis + side * 5f;
            c.FillRect(36, y - 1.8f, 40, 3.6f, UnitDrawing.Turned(metal, y, 1.8f));
            c.FillRoundedRect(34, y - 2.8f, 12, 5.6f, 1.5f, UnitDrawing.Turned(Shading.Shade(metal, 0.1f), y, 2.8f));
            c.FillRoundedRect(74, y - 2.8f, 9, 5.6f, 1.5f, UnitDrawing.Turned(Shading.Shade(metal, -0.1f), y, 2.8f));
            c.FillRect(77.5f, y - 2.8f, 1.2f, 5.6f, Shading.Shade(metal, -0.5f));
        }
        c.FillRoundedRect(8, axis - 9, 30, 18, 5, UnitDrawing.Turned(colour, axis, 9));
        c.FillCircle(pivot.X, pivot.Y, 8, UnitDrawing.Turned(Shading.Shade(colour, -0.2f), axis, 8));
        c.StrokeCircle(pivot.X, pivot.Y, 8, 1.2f, Shading.Shade(colour, 0.3f));
        c.FillCircle(pivot.X, pivot.Y, 2.4f, metal);
        c.FillRect(28, axis - 0.6f, 9, 1.2f, Shading.Shade(colour, -0.35f));
        return Finish(c, "FlakTurret", pivot);
    }

    /// <summary>A rack of two rockets in rails, their red noses out of the front, hinged at its back end.</summary>
    private static Sprite Launcher()
    {
        const int width = 104;
        const int height = 28;
        const float axis = height / 2f;
        var pivot = new Vector2(9, axis);
        var c = new PixelCanvas(width, height);
        var colour = Palette.Olive;
        foreach (float side in new[] { -1f, 1f })
        {
            float y = axis + side * 4.6f;
            c.Fill(Shape.SolidPolygon(new(88, y - 3.4f), new(95, y - 2.8f), new(100.5f, y), new(95, y + 2.8f), new(88, y + 3.4f)),
                UnitDrawing.Turned(Palette.TailLamp, y, 3.4f));
            c.FillRect(87, y - 3.4f, 2.2f, 6.8f, Rgba.Hex("F2EFE6"));
        }
        c.FillRoundedRect(3, axis - 10, 86, 20, 3, UnitDrawing.Turned(colour, axis, 10));
        c.FillRect(8, axis - 0.7f, 78, 1.4f, Shading.Shade(colour, -0.4f));
        foreach (float x in new[] { 24f, 52f, 80f })
        {
            c.FillRect(x, axis - 10, 3, 20, UnitDrawing.Turned(Shading.Shade(colour, -0.25f), axis, 10));
        }
        c.FillRect(86, axis - 10, 3, 20, Shading.Shade(colour, -0.4f));
        c.FillCircle(pivot.X, pivot.Y, 5, UnitDrawing.Turned(Palette.Gunmetal, axis, 5));
        c.FillCircle(pivot.X, pivot.Y, 1.8f, Shading.Shade(Palette.Gunmetal, -0.45f));
        return Finish(c, "Launcher", pivot);
    }

    /// <summary>
    /// A closed outline from the corners given along its upper side, left to right, and the same
    /// corners mirrored below the axis, so it is symmetric about it.
    /// </summary>
    internal static Shape Mirrored(float axis, params Vector2[] upper)
    {
        var points = upper.ToList();
        for (int i = upper.Length - 1; i >= 0; i--)
        {
            points.Add(new(upper[i].X, 2 * axis - upper[i].Y));
        }
        return Shape.SolidPolygon([.. points]);
    }
}
