/*
 * Draws each picture in code on request and hands it back as a sprite. Pieces pairs a name with a
 * drawing method. The helicopter bodies are built with an AirframePainter, in pixels measured from
 * the pivot, and painted back to front, so the order of calls decides what covers what. The
 * rotors, arrow, reticle and radar pictures are painted straight onto a PixelCanvas, measured from
 * its corner. The rotor hub vectors are shared between the body drawings and Mounts, which turns
 * them into world units so the separate rotor pictures land on the painted hubs.
 */
using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The enemy helicopters and the flight overlays. The two helicopter bodies face right without
/// their rotors; the spinning main rotor and tail rotor are pictures of their own, so the game
/// can squash, turn and flash them, set at <see cref="Mounts"/>. The heading arrow and the
/// lock-on reticle live in the world beside the planes; the radar face and its blip are overlay
/// pictures.
/// </summary>
internal static class AircraftArt
{
    /// <summary>
    /// Taken from the painter rather than typed again, so World and the rotor, arrow and reticle
    /// sprites keep to the painter's scale.
    /// </summary>
    public const float PixelsPerUnit = AirframePainter.PixelsPerUnit;

    // Rotor hubs in picture pixels from each body's pivot, x toward the nose and y down.
    private static readonly Vector2 ScoutRotor = new(8, -28);
    /// <summary>
    /// Each hub vector is read twice, once to paint the hub and once by Mounts, so moving it shifts
    /// both together. The masts are typed by hand: the scout's spans x 6 to 10 to centre on the
    /// rotor's 8, and must be moved separately.
    /// </summary>
    private static readonly Vector2 ScoutTailRotor = new(-64, -12);
    private static readonly Vector2 GunshipRotor = new(-4, -31);
    private static readonly Vector2 GunshipTailRotor = new(-75, -17);

    private static readonly Rgba Glass = Rgba.Hex("8CC4E6");
    private static readonly Rgba GlassDeep = Rgba.Hex("1F4A78");
    private static readonly Rgba Metal = Rgba.Hex("6E747D");
    private static readonly Rgba Dark = Rgba.Hex("1E2430");
    /// <summary>
    /// Colours the tail bands and insignia of both bodies, so a change here marks the two alike.
    /// </summary>
    private static readonly Rgba Hostile = Rgba.Hex("C8372D");

    /// <summary>
    /// Hands over the drawing methods themselves without calling them, so listing the pieces paints
    /// nothing. The two body names are repeated in Mounts and in the Finish calls; rename them
    /// together, or Mounts will throw for the new name.
    /// </summary>
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("Helicopter", false, Helicopter);
        yield return new("Gunship", false, Gunship);
        yield return new("RotorBlur", false, RotorBlur);
        yield return new("TailRotor", false, TailRotor);
        yield return new("HeadingArrow", false, HeadingArrow);
        yield return new("Reticle", false, Reticle);
        yield return new("Radar", false, Radar);
        yield return new("RadarBlip", false, RadarBlip);
    }

    /// <summary>Where the rotors of the "Helicopter" or "Gunship" body go.</summary>
    public static RotorMounts Mounts(string body) => body switch
    {
        "Helicopter" => new(World(ScoutRotor), World(ScoutTailRotor)),
        "Gunship" => new(World(GunshipRotor), World(GunshipTailRotor)),
        _ => throw new ArgumentOutOfRangeException(nameof(body), body, "Only \"Helicopter\" and \"Gunship\" have rotors."),
    };

    /// <summary>
    /// Flips y because pictures count down and the world counts up: the scout's rotor at (8, -28)
    /// pixels becomes (8, 28) divided by PixelsPerUnit, above the pivot.
    /// </summary>
    private static Vector2 World(Vector2 pixels) => new(pixels.X / PixelsPerUnit, -pixels.Y / PixelsPerUnit);

    /// <summary>The light scout: an olive pod with a big glass nose, a thin tail boom, a swept fin and skids.</summary>
    private static Sprite Helicopter()
    {
        var main = Rgba.Hex("7D8B4A");
        var sand = Rgba.Hex("D6CFA6");
        var p = AirframePainter.For(main, 80);
        // The far skid goes first so everything else covers it. The offset of (4, -2.5) lifts its
        // runner from y 23.5 to 21, and it is shaded darker than the near skid painted later,
        // which gives depth.
        p.Part(p.Polyline(2.6f, new(-10, 23.5f), new(42, 23.5f), new(47, 20)).Translated(4, -2.5f), Shading.Shade(Metal, -0.4f));
        // The two numbers given to Lit follow the top and bottom of the shape, here a fin from y
        // -21 to -1. When a part is moved or resized, move its range too, or the shading no longer
        // fits it.
        p.Part(p.Sharp(new(-56, -4), new(-64, -20), new(-70, -21), new(-69, -1)), p.Lit(main, -21, 0));
        p.Part(p.Sharp(new(-58, -2), new(-66, 7), new(-70, 6), new(-67, -2)), p.Lit(main, -2, 7));
        var boom = p.Smooth(new(-6, -11), new(-6, -11), new(-40, -7.5f), new(-67, -5.5f), new(-67, -5.5f), new(-67, -1), new(-67, -1), new(-40, 0), new(-6, 4), new(-6, 4));
        p.Part(boom, p.Lit(main, -8, 4));
        // The band is drawn taller than the boom, y -10 to 4, and relies on the boom passed as the
        // last argument to trim it to the tail's outline.
        p.Overlay(p.Sharp(new(-48, -10), new(-44, -10), new(-44, 4), new(-48, 4)), Hostile, boom);
        p.Part(p.Sharp(new(-38, -3), new(-46, 3), new(-52, 3), new(-50, -3)), p.Lit(main, -3, 3));
        p.Part(p.Polyline(2.2f, new(31, 12), new(35, 21)).Add(p.Polyline(2.2f, new(1, 12), new(-3, 21))), Metal);
        // The mast reaches down to y -21, slightly below the engine's top edge, so the engine
        // painted next hides its foot. The hub painted near the end hides its head at y -28.
        p.Part(p.Sharp(new(6, -21), new(10, -21), new(10, -28), new(6, -28)), Metal);
        var engine = p.Smooth(new(22, -15), new(22, -15), new(18, -21), new(0, -22.5f), new(-8, -18), new(-10, -13), new(-10, -13));
        p.Part(engine, p.Lit(main, -23, -13));
        p.Overlay(p.Sharp(new(-2, -20), new(-12, -20), new(-12, -14), new(-2, -14)), Dark, engine, 0.8f);
        var body = p.Smooth(new(58, 4), new(54, -6), new(40, -14), new(20, -17), new(0, -16), new(-10, -11), new(-14, -4), new(-10, 6), new(4, 12), new(30, 13), new(50, 10));
        p.Part(body, p.Lit(main, -17, 13));
        // The sand belly is cut from an oversized shape, so only its upper edge, falling from y 3
        // at the tail to 6 at the nose, matters. It is lit over the body's range of -17 to 13, not
        // its own, so both colours shade alike.
        p.Overlay(p.Smooth(new(70, 6), new(30, 5), new(-20, 3), new(-20, 20), new(70, 20)), p.Lit(sand, -17, 13), body);
        p.Overlay(p.Local(Insignia.Diamond(new(4, 0), 5, 5)), Hostile, body);
        p.Overlay(p.Line(new(12, -20), new(14, 20), 1.1f), p.Outline, body, 0.5f);
        p.Overlay(p.Line(new(-6, -20), new(-4, 20), 1.1f), p.Outline, body, 0.5f);
        // The front of the glass retraces the body's nose almost point for point, (54, -6) being
        // in both. Reshape the two together, or the glass will spill over the hull or leave a rim.
        var glass = p.Smooth(new(57.5f, 4), new(54, -6), new(41, -13.5f), new(26, -15), new(24, -15), new(24, -15), new(24, 2), new(24, 2), new(40, 7), new(52, 8));
        p.Glass(glass, Glass, GlassDeep);
        p.Overlay(p.Line(new(40, -20), new(38, 20), 1.3f), p.Outline, glass, 0.85f);
        p.Part(p.Polyline(2.8f, new(-12, 23.5f), new(44, 23.5f), new(50, 19)), Shading.Shade(Metal, -0.1f));
        // Painted after the engine and mast so the hub sits on top. Its light range comes from the
        // hub vector, here y -30.4 to -25.6, and so follows when the hub moves.
        p.Part(p.Ellipse(ScoutRotor, 7, 2.4f), p.Lit(Metal, ScoutRotor.Y - 2.4f, ScoutRotor.Y + 2.4f));
        p.Part(p.Ellipse(ScoutTailRotor, 2.4f, 2.4f), Metal);
        return p.Finish("Helicopter");
    }

    /// <summary>The heavy gunship: dark and angular, a stepped two-seat cockpit, stub wings with rocket pods, a chin gun and wheels.</summary>
    private static Sprite Gunship()
    {
        var main = Rgba.Hex("4F5B4A");
        var p = AirframePainter.For(main, 88);
        var fin = p.Sharp(new(-62, -7), new(-72, -29), new(-79, -29), new(-79, -3));
        p.Part(fin, p.Lit(main, -29, 0));
        // Runs from x -90 to -60, wider than the fin, so trimming to the fin leaves its top five
        // pixels coloured, y -29 to -24.
        p.Overlay(p.Sharp(new(-60, -29), new(-60, -24), new(-90, -24), new(-90, -29)), Hostile, fin);
        p.Part(p.Sharp(new(-64, -4), new(-72, 6), new(-78, 6), new(-76, -4)), p.Lit(main, -4, 6));
        var boom = p.Smooth(new(-14, -14), new(-14, -14), new(-44, -10), new(-78, -8.5f), new(-78, -8.5f), new(-78, -3), new(-78, -3), new(-44, -2), new(-14, 2), new(-14, 2));
        p.Part(boom, p.Lit(main, -12, 2));
        p.Part(p.Sharp(new(-50, -5), new(-58, 1), new(-65, 1), new(-63, -5)), p.Lit(main, -5, 1));
        p.Part(p.Polyline(2.4f, new(-2, 12), new(0, 22)), Metal);
        // The wheel's centre at y 23 and radius of 5 give the light range 18 to 28. Leg and wheel
        // come before the body, which then covers the top of the leg.
        p.Part(p.Ellipse(new(0, 23), 5, 5), p.Lit(Dark, 18, 28));
        p.Fill(p.Ellipse(new(0, 23), 1.8f, 1.8f), Metal);
        p.Part(p.Sharp(new(-6, -30), new(-2, -30), new(-2, -22), new(-6, -22)), Metal);
        var engine = p.Smooth(new(10, -17), new(10, -17), new(5, -24), new(-14, -26), new(-24, -21), new(-25, -15), new(-25, -15));
        p.Part(engine, p.Lit(main, -26, -15));
        p.Part(p.Smooth(new(-18, -24), new(-18, -24), new(-30, -26), new(-32, -21), new(-20, -19), new(-20, -19)), Dark);
        var body = p.Smooth(new(68, 7), new(68, 7), new(60, -1), new(46, -8), new(28, -13), new(10, -18), new(-8, -19), new(-18, -13), new(-20, -4),
            new(-12, 8), new(10, 13), new(40, 13), new(60, 11));
        p.Part(body, p.Lit(main, -19, 13));
        p.Overlay(p.Local(Insignia.Bars(new(-4, -2), 2.6f, 10, 3, 1.5f)), Hostile, body);
        p.Overlay(p.Line(new(32, -20), new(34, 20), 1.1f), p.Outline, body, 0.5f);
        p.Overlay(p.Line(new(6, -20), new(8, 20), 1.1f), p.Outline, body, 0.5f);
        p.Shine(body, new(56, -2), new(-12, -16), 2.2f);
        // The front pane ends at x 36 and the rear one starts at 34, leaving a two-pixel strip of
        // hull as the frame between them. The rear pane peaks at y -19.5 against -10.5, which
        // makes the step.
        var front = p.Smooth(new(58, -1), new(58, -1), new(50, -8), new(40, -10.5f), new(36, -10), new(36, -10), new(38, -3), new(38, -3));
        p.Glass(front, Glass, GlassDeep);
        var rear = p.Smooth(new(34, -11.5f), new(34, -11.5f), new(26, -18), new(14, -19.5f), new(10, -18), new(10, -18), new(12, -12), new(12, -12));
        p.Glass(rear, Glass, GlassDeep);
        // The barrel starts at x 52, inside the turret painted next, which reaches 54.5 and so
        // hides the joint.
        p.Part(p.Polyline(2.4f, new(52, 15), new(66, 17)), Metal);
        p.Part(p.Ellipse(new(50, 14), 4.5f, 4), p.Lit(Metal, 10, 18));
        // Wing, pod and missile are painted after the body and in this order, because each is
        // nearer the viewer and overlaps the one before.
        var wing = p.Sharp(new(22, 0), new(14, 9), new(-10, 9), new(-12, 0));
        p.Part(wing, p.Lit(main, 0, 9));
        var pod = p.Smooth(new(20, 10), new(20, 10), new(14, 9), new(-8, 9), new(-12, 12.5f), new(-8, 16), new(14, 16), new(20, 15), new(20, 15));
        p.Part(pod, p.Lit(Shading.Shade(main, -0.15f), 9, 16));
        // Two tube mouths at the pod's blunt front, which spans y 10 to 15 at x 20; the heights
        // must stay inside that span.
        foreach (float y in new[] { 11f, 14f })
        {
            p.Fill(p.Ellipse(new(19.5f, y), 0.9f, 1.2f), Dark);
        }
        // A missile on the wingtip rail.
        p.Part(p.Smooth(new(24, 5.5f), new(20, 4), new(20, 4), new(-6, 4), new(-6, 4), new(-6, 7), new(-6, 7), new(20, 7), new(20, 7)), p.Lit(Rgba.Hex("D9DDE2"), 4, 7));
        p.Fill(p.Sharp(new(-6, 4), new(-10, 2), new(-10, 9), new(-6, 7)), Shading.Shade(Metal, -0.2f));
        p.Part(p.Ellipse(GunshipRotor, 8, 2.6f), p.Lit(Metal, GunshipRotor.Y - 2.6f, GunshipRotor.Y + 2.6f));
        p.Part(p.Ellipse(GunshipTailRotor, 2.6f, 2.6f), Metal);
        return p.Finish("Gunship");
    }

    /// <summary>The spinning main rotor seen edge on: a long, thin, see-through ellipse, denser where the blade tips sweep.</summary>
    private static Sprite RotorBlur()
    {
        const int width = 168;
        const int height = 16;
        var centre = new Vector2(width / 2f, height / 2f);
        // Radii of 80 by 5 in a 168 by 16 picture leave a clear margin of 4 and 3 pixels for the
        // blur to spread into without being cut off at the edge.
        var radii = new Vector2(width / 2f - 4, height / 2f - 3);
        var canvas = new PixelCanvas(width, height);
        // The gradient takes the same two radii as the ellipse, so its stops follow the flattened
        // outline. Opacity peaks at 0.93, about 74 pixels out along the width, then drops to 0.1
        // at the rim.
        canvas.FillEllipse(centre.X, centre.Y, radii.X, radii.Y, new RadialGradient(centre, radii,
            new(0f, Rgba.Hex("2A3038").WithAlpha(0.2f)), new(0.7f, Rgba.Hex("2A3038").WithAlpha(0.34f)),
            new(0.93f, Rgba.Hex("3A424C").WithAlpha(0.55f)), new(1f, Rgba.Hex("3A424C").WithAlpha(0.1f))));
        // A thin dark core for the blades themselves, 76.8 pixels to each side. It goes in before
        // the blur so that it softens with the disc.
        canvas.FillEllipse(centre.X, centre.Y, radii.X * 0.96f, 0.9f, Rgba.Hex("1E2430"), BlendMode.SourceOver);
        canvas.Blur(1, 2);
        return new Sprite(canvas.ToPicture("RotorBlur"), PixelsPerUnit);
    }

    /// <summary>The tail rotor spinning side on: a small soft disc with a bright rim and a hub.</summary>
    private static Sprite TailRotor()
    {
        const int size = 32;
        var centre = new Vector2(size / 2f);
        var canvas = new PixelCanvas(size, size);
        canvas.FillCircle(centre.X, centre.Y, 13, new RadialGradient(centre, 13,
            new(0f, Rgba.Hex("2A3038").WithAlpha(0.22f)), new(0.75f, Rgba.Hex("2A3038").WithAlpha(0.3f)),
            new(0.92f, Rgba.Hex("3A424C").WithAlpha(0.55f)), new(1f, Rgba.Hex("3A424C").WithAlpha(0.08f))));
        // Blurs the disc before the hub is added, so the hub keeps a crisp edge.
        canvas.Blur(1, 1);
        canvas.FillCircle(centre.X, centre.Y, 2.6f, Rgba.Hex("3A424C"));
        return new Sprite(canvas.ToPicture("TailRotor"), PixelsPerUnit);
    }

    /// <summary>A white chevron pointing right with a soft dark edge, see-through, for the heading a plane is turning to.</summary>
    private static Sprite HeadingArrow()
    {
        const int width = 48;
        const int height = 36;
        var canvas = new PixelCanvas(width, height);
        var chevron = Shape.SolidPolygon(new(44, 18), new(14, 4), new(6, 4), new(26, 18), new(6, 32), new(14, 32));
        // The 4.4 stroke is centred on the outline, so it reaches 2.2 pixels beyond it. Blurring
        // this dark layer before the white one goes on keeps the chevron itself sharp.
        canvas.Fill(Shape.Polyline(chevron.Contours[0], 4.4f, closed: true).Add(chevron), Palette.Navy.WithAlpha(0.4f));
        canvas.Blur(1, 1);
        // The gradient spans the chevron's own width, x 6 to 44, so the tails start at 0.75
        // opacity and the tip is solid until the final fade brings it to 0.85.
        canvas.Fill(chevron, LinearGradient.Horizontal(6, 44, new(0f, Rgba.White.WithAlpha(0.75f)), new(1f, Rgba.White)));
        canvas.MultiplyAlpha((_, _) => 0.85f);
        return new Sprite(canvas.ToPicture("HeadingArrow"), PixelsPerUnit);
    }

    /// <summary>The lock-on ring: a warm red to amber band with four ticks pointing in at the target, in a faint glow.</summary>
    private static Sprite Reticle()
    {
        const int size = 128;
        var c = new Vector2(size / 2f);
        var warm = new LinearGradient(new Vector2(0, 10), new Vector2(0, size - 10), new(0f, Rgba.Hex("FFB347")), new(0.5f, Rgba.Hex("FF6A3D")), new(1f, Rgba.Hex("E8423A")));
        var ring = Shape.Ring(c.X, c.Y, 46, 41);
        var ticks = new Shape();
        // Turns one tick by quarter circles about the centre. Its tip at 36 pokes inside the
        // ring's inner radius of 41, and its base at 58 stays within the 64 pixels to the
        // picture's edge.
        for (int i = 0; i < 4; i++)
        {
            var turn = Matrix3x2.CreateRotation(i * MathF.PI / 2, c);
            ticks.Add(Shape.SolidPolygon(new(c.X + 36, c.Y), new(c.X + 58, c.Y - 6), new(c.X + 58, c.Y + 6)).Transformed(turn));
        }
        // The glow gets a canvas of its own because the blur works on everything in a canvas; the
        // ring and ticks are then painted sharp over it.
        var glow = new PixelCanvas(size, size);
        glow.Fill(Shape.Ring(c.X, c.Y, 50, 37).Add(ticks), Rgba.Hex("FF7A3D").WithAlpha(0.45f));
        glow.Blur(3);
        var canvas = new PixelCanvas(size, size);
        canvas.Draw(glow, 0, 0);
        // A dark backing 1.5 pixels wider than the ring on both sides, 47.5 to 39.5 around 46 to
        // 41, so the band stands out against bright scenery.
        canvas.Fill(Shape.Ring(c.X, c.Y, 47.5f, 39.5f), Rgba.Hex("5A1410").WithAlpha(0.6f));
        canvas.Fill(ring, warm);
        canvas.Fill(ticks, warm);
        canvas.Fill(Shape.Arc(c.X, c.Y, 43.5f, -2.6f, -1.9f, 1.6f), Rgba.Hex("FFE6B0"), BlendMode.SourceOver, 0.8f);
        // Comes last so that glow, backing and ring fade by the same share.
        canvas.MultiplyAlpha((_, _) => 0.9f);
        return new Sprite(canvas.ToPicture("Reticle"), PixelsPerUnit);
    }

    /// <summary>The radar face: a dark see-through disc with a bright rim, range rings and cross lines, and the player's mark at the centre.</summary>
    private static Sprite Radar()
    {
        const int size = 160;
        var c = new Vector2(size / 2f);
        var line = Rgba.Hex("7FDCD3");
        var canvas = new PixelCanvas(size, size);
        canvas.FillCircle(c.X, c.Y, 78, new RadialGradient(c, 78,
            new(0f, Palette.NavyLight.WithAlpha(0.6f)), new(1f, Palette.Navy.WithAlpha(0.78f))));
        // Rings at 24 and 48 divide the face into equal thirds, with the cross lines ending at 72,
        // just short of the bright rim's inner edge at 72.5.
        foreach (float r in new[] { 24f, 48f })
        {
            canvas.StrokeCircle(c.X, c.Y, r, 1.4f, line.WithAlpha(0.35f));
        }
        // Both lines go into one shape and one fill, so the faint tint does not build up where
        // they cross.
        canvas.Fill(Shape.Line(new(c.X - 72, c.Y), new(c.X + 72, c.Y), 1.2f).Add(Shape.Line(new(c.X, c.Y - 72), new(c.X, c.Y + 72), 1.2f)), line, BlendMode.SourceOver, 0.22f);
        canvas.StrokeCircle(c.X, c.Y, 74, 3, line.WithAlpha(0.75f));
        canvas.StrokeCircle(c.X, c.Y, 77.5f, 2, Palette.NavyEdge);
        canvas.Fill(Shape.SolidPolygon(new(c.X + 5, c.Y), new(c.X - 4, c.Y - 4), new(c.X - 2, c.Y), new(c.X - 4, c.Y + 4)), Rgba.White, BlendMode.SourceOver, 0.9f);
        // Uses the interface's scale, not the flight scale of the sprites above, so changing
        // PixelsPerUnit does not resize the radar or its blip.
        return new Sprite(canvas.ToPicture("Radar"), InterfaceArt.PixelsPerUnit);
    }

    /// <summary>A contact on the radar: a white dot in a soft halo, for the game to tint.</summary>
    private static Sprite RadarBlip()
    {
        const int size = 24;
        var c = new Vector2(size / 2f);
        var canvas = new PixelCanvas(size, size);
        // The halo falls to 0.25 at about 5 pixels, just beyond the 4.2 pixel dot painted over it,
        // and to nothing at 11, inside the picture's half width of 12, so no hard edge shows.
        canvas.FillCircle(c.X, c.Y, 11, new RadialGradient(c, 11, new(0f, Rgba.White.WithAlpha(0.6f)), new(0.45f, Rgba.White.WithAlpha(0.25f)), new(1f, Rgba.White.WithAlpha(0f))));
        canvas.FillCircle(c.X, c.Y, 4.2f, Rgba.White);
        return new Sprite(canvas.ToPicture("RadarBlip"), InterfaceArt.PixelsPerUnit);
    }

}
