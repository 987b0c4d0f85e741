/*
 * Builds a set of plane sprites in code from lists of outline points, one drawing method per
 * plane, and hands them out as named pieces. Each method takes a painter, lays its parts from back
 * to front, from flame and far-side parts through fin, body and canopy to the near wing and
 * engines, and ends with Finish. What is drawn later covers what is already there, so the order of
 * the calls is part of the picture. Markings are cut to the part named as their host, so many are
 * drawn larger than it. One id links a plane's name, its place in the list and its entry in the
 * tip table, which serves the wing drawing as well as the trail position.
 */
using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The sixteen player planes, seen from the side with the nose toward +x and the canopy up,
/// each about two units long (the long twin-engine heavy about 2.6) and pivoted on the middle of
/// its fuselage. A slight view from above shows the top of the near wing reaching down toward
/// the viewer; where a far wing or its engines would peek over the fuselage they are drawn
/// darker behind it. Every plane has its own outline and its own colour, so they tell apart at a
/// glance even small on screen.
/// </summary>
internal static class PlaneArt
{
    /// <summary>
    /// Must equal the length of Tips and of the list in Pieces. WingTip uses it as its exclusive
    /// upper bound, so raising it without adding a tip lets an id through that the table cannot
    /// answer.
    /// </summary>
    public const int Count = 16;

    /// <summary>
    /// Taken from the painter so that WingTip divides by the scale the pictures are drawn at; a
    /// separate number here could let the trails drift away from the drawn wings.
    /// </summary>
    public const float PixelsPerUnit = AirframePainter.PixelsPerUnit;

    /// <summary>The outermost point of each plane's near wing, in picture pixels from the pivot (x toward the nose, y down).</summary>
    private static readonly Vector2[] Tips =
    [
        new(11, 20.5f), new(9, 25), new(2, 15.5f), new(7, 22), new(-8, 22.5f), new(8, 23.5f), new(9, 27), new(-29, 18),
        new(-2, 25), new(8, 29), new(-51, 22), new(-24, 20.5f), new(14, -16.5f), new(0, 31), new(-11, 22.5f), new(-39, 20.5f),
    ];

    /// <summary>
    /// Shared with GlassDeep by the glass of every plane but the stealth jet, which passes its own
    /// gold and brown, so a change to either colour shows on fifteen planes.
    /// </summary>
    private static readonly Rgba Glass = Rgba.Hex("8CC4E6");
    private static readonly Rgba GlassDeep = Rgba.Hex("1F4A78");
    /// <summary>
    /// Used for the flame of five jets and as the fallback in Nozzle. A plane with another flame
    /// colour has to hand it to both Glow and Nozzle, as the forward-swept jet does with its cyan.
    /// </summary>
    private static readonly Rgba Flame = Rgba.Hex("FF9A3C");
    private static readonly Rgba Metal = Rgba.Hex("6E747D");
    private static readonly Rgba Dark = Rgba.Hex("1E2430");

    /// <summary>
    /// An iterator: nothing runs until the result is enumerated, and each enumeration builds the
    /// list and the pieces anew.
    /// </summary>
    public static IEnumerable<ArtPiece> Pieces()
    {
        // The position in this list is the plane's id. Each method also carries that number
        // itself, in Tips[n] and in Name(n), so inserting or swapping an entry means renumbering
        // those and reordering Tips too; otherwise a piece and its sprite get different names.
        Func<Sprite>[] planes =
        [
            Trainer, PropFighter, Racer, TwinBoom, SweptJet, GullWing, Gunship, Interceptor,
            Starter, TwinHeavy, CanardDelta, BomberFighter, LightProp, Fortress, ForwardSwept, Stealth,
        ];
        for (int id = 0; id < planes.Length; id++)
        {
            // Passes the drawing method itself, not its result, so listing the planes draws none
            // of them.
            yield return new(Name(id), false, planes[id]);
        }
    }

    /// <summary>
    /// Pieces and the Finish call of each drawing method both build the name here, which keeps
    /// piece and sprite in step: id 3 gives "Plane3" in both places.
    /// </summary>
    public static string Name(int id) => $"Plane{id}";

    /// <summary>
    /// Where the tip of the near wing is, in world units from the plane's pivot with y up, for
    /// the plane facing right and level: the place for its wingtip trail.
    /// </summary>
    public static Vector2 WingTip(int id)
    {
        // These two checks limit id to 0 through 15 and throw an ArgumentOutOfRangeException that
        // names the argument, before the table is read.
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(id, Count);
        var tip = Tips[id];
        // Only y changes sign, because the table counts it downward. The trainer's (11, 20.5)
        // becomes (11, -20.5) divided by the scale, below the pivot; the light plane's (14, -16.5)
        // comes out above it, since its wing sits on the cabin roof.
        return new Vector2(tip.X / PixelsPerUnit, -tip.Y / PixelsPerUnit);
    }

    /// <summary>0: a nimble two-seat trainer, ivory with red bands, a long framed canopy and a spatted wheel.</summary>
    private static Sprite Trainer()
    {
        var main = Rgba.Hex("EDE6D3");
        var red = Rgba.Hex("D9443A");
        var p = Painter(main);
        // The index has to be this plane's own id. The tip is one of the wing's outline points
        // below, so an edit to the table moves the drawn wing and the trail together.
        var tip = Tips[0];
        // Naming a point twice in Smooth makes a corner there, where a single point is rounded
        // over; Spinner uses the same trick to choose between a sharp and a round end. Dropping a
        // duplicate here would soften the foot of the fin.
        var fin = p.Smooth(new(-42, -5), new(-42, -5), new(-49, -17), new(-55, -22), new(-61, -21), new(-62, -15), new(-60, -3), new(-60, -3));
        // The two numbers are the y range over which the light falls, not the size of the part.
        // The fin runs from -22 to -3 and the range from -22 to 8, so the fin takes up only the
        // first 19 of its 30 pixels.
        p.Part(fin, p.Lit(main, -22, 8));
        // The red block is far larger than the fin; naming fin as host trims it to the part above
        // y -14, so its outer corners need no care and only the lower edge matters.
        p.Overlay(p.Sharp(new(-40, -30), new(-40, -14), new(-70, -14), new(-70, -30)), p.Lit(red, -22, 8), fin);
        // The wheel leg comes before the body, so its upper end at y 7 disappears under the belly
        // and the leg seems to grow out of it. The spat, drawn after the wing, covers the lower
        // end.
        p.Part(p.Line(new(30, 7), new(33, 16), 2.2f), Metal);
        // Runs from the top of the nose along the spine to the tail and back along the belly. The
        // doubled points at x 56 and x -58 keep both ends flat, and the nose end gives the spinner
        // its seat.
        var body = p.Smooth(new(56, -6), new(56, -6), new(44, -8.5f), new(24, -10), new(0, -9.5f), new(-24, -7), new(-46, -4), new(-58, -2.5f), new(-58, -2.5f),
            new(-58, 1.5f), new(-58, 1.5f), new(-44, 4), new(-20, 7.5f), new(6, 9), new(34, 8.5f), new(50, 6), new(56, 4), new(56, 4));
        p.Part(body, p.Lit(main, -10, 9));
        // The band is lit over the body's own range, -10 to 9, so its light and dark fall at the
        // same heights as on the ivory around it.
        p.Overlay(p.Sharp(new(44, -20), new(60, -20), new(60, 20), new(42, 20)), p.Lit(red, -10, 9), body);
        p.Overlay(p.Sharp(new(-44, -20), new(-38, -20), new(-34, 20), new(-40, 20)), p.Lit(red, -10, 9), body);
        p.Overlay(p.Local(Insignia.Chevrons(new(-18, 0.5f), 9, 2, 2.4f)), red, body);
        p.Shine(body, new(46, -6.5f), new(-30, -5), 2.2f);
        var canopy = p.Smooth(new(33, -8.5f), new(33, -8.5f), new(26, -14.5f), new(12, -16.5f), new(-3, -16), new(-11, -12), new(-14, -7), new(-14, -7));
        p.Glass(canopy, Glass, GlassDeep);
        // Has to follow Glass, or the pane would cover the frames. The x values must lie within
        // the canopy, here between -14 and 33, or nothing of the frame shows.
        Frames(p, canopy, 4, 19);
        p.Part(p.Smooth(new(-44, 1), new(-44, 1), new(-52, 5.5f), new(-58, 6.5f), new(-61, 4), new(-60, 1), new(-60, 1)), p.Lit(main, 0, 7));
        var wing = p.Smooth(new(27, 6), new(27, 6), new(23, 14), new(18, 19), tip, new(4, 19), new(0, 14), new(-4, 7), new(-4, 7));
        // The last two arguments are the y of the root and of the tip, between which Wing grades
        // the colour. With 6 and 20.5 the darkest shade lies at y 6, nearly the plain colour at
        // about y 12.5 (0.45 of the way), and the lightest at y 20.5.
        Wing(p, wing, main, 6, tip.Y);
        // Centred one pixel below the tip, at (11, 21.5) with a half height of 4, so the red
        // begins at y 17.5 and the wing's own edge cuts it off at the bottom.
        p.Overlay(p.Ellipse(tip + new Vector2(0, 1), 9, 4), red, wing);
        p.Part(p.Smooth(new(38, 17), new(32, 13.5f), new(26, 15), new(25, 18), new(30, 21), new(37, 20)), p.Lit(red, 13, 21));
        // The spinner's flat back sits on the nose at x 56 and its point reaches x 64. The
        // propeller follows at x 60, half way along, and is drawn last so that it crosses in front
        // of the spinner.
        Spinner(p, new(56, 0), 5, 8, red);
        p.Propeller(new(60, 0), 21);
        return p.Finish(Name(0));
    }

    /// <summary>1: a sturdy olive prop fighter: a deep body, a big cowl ringed in yellow, a bubble canopy and a light belly.</summary>
    private static Sprite PropFighter()
    {
        var main = Rgba.Hex("74873F");
        var belly = Rgba.Hex("D8D2B0");
        var yellow = Rgba.Hex("F2C23A");
        var p = Painter(main);
        var tip = Tips[1];
        var fin = p.Smooth(new(-38, -7), new(-38, -7), new(-46, -19), new(-53, -26), new(-60, -26), new(-63, -20), new(-61, -3), new(-61, -3));
        p.Part(fin, p.Lit(main, -26, 10));
        var body = p.Smooth(new(52, -10), new(52, -10), new(40, -12), new(14, -12.5f), new(-8, -11), new(-30, -7), new(-52, -4), new(-60, -2.5f), new(-60, -2.5f),
            new(-60, 2), new(-60, 2), new(-46, 5), new(-20, 9.5f), new(8, 12), new(34, 12), new(48, 10), new(52, 9), new(52, 9));
        p.Part(body, p.Lit(main, -12.5f, 12));
        // The shape reaches well past nose, tail and keel, so only its upper edge, from y 4 in
        // front to 0 behind, is seen. The range is close to the whole body's, so the belly takes
        // the lower, shaded part of it.
        p.Overlay(p.Smooth(new(60, 4), new(20, 3), new(-20, 2), new(-64, 0), new(-64, 20), new(60, 20)), p.Lit(belly, -12, 12), body);
        p.Overlay(p.Sharp(new(41, -20), new(60, -20), new(60, 20), new(41, 20)), p.Lit(yellow, -12.5f, 12), body);
        // Add joins the two exhaust slots into one shape, so that a single overlay with one colour
        // and one strength draws both.
        p.Overlay(p.Line(new(37, -2), new(31, -2), 2.6f).Add(p.Line(new(37, 2), new(31, 2), 2.6f)), Dark, body, 0.8f);
        // The dark disc has to come before the star. Its radius of 7 against the star's 6.2 leaves
        // a thin rim round the points, so the two sizes and the shared centre belong together.
        p.Overlay(p.Ellipse(new(-24, -1), 7, 7), Shading.Shade(main, -0.45f), body);
        p.Overlay(p.Local(Insignia.FourStar(new(-24, -1), 6.2f)), Rgba.White, body);
        p.Shine(body, new(40, -10), new(-26, -7), 2.4f);
        var canopy = p.Smooth(new(14, -11), new(14, -11), new(9, -17.5f), new(0, -20.5f), new(-9, -19), new(-16, -13), new(-18, -10), new(-18, -10));
        p.Glass(canopy, Glass, GlassDeep);
        Frames(p, canopy, 2);
        p.Part(p.Smooth(new(-42, 2), new(-42, 2), new(-50, 7), new(-57, 8.5f), new(-62, 5), new(-61, 1), new(-61, 1)), p.Lit(main, 0, 9));
        var wing = p.Smooth(new(28, 8), new(28, 8), new(24, 16), new(17, 23), tip, new(2, 22), new(-2, 15), new(-6, 9), new(-6, 9));
        Wing(p, wing, main, 8, tip.Y);
        p.Overlay(p.Local(Insignia.Bars(new(11, 18), 2.4f, 8, 2, 1.2f)), yellow, wing);
        Spinner(p, new(52, 0), 6, 9, yellow);
        p.Propeller(new(57, 0), 27);
        return p.Finish(Name(1));
    }

    /// <summary>2: a slim crimson racer: a long pointed spinner, tiny wings, the canopy far back and a white speed line.</summary>
    private static Sprite Racer()
    {
        var main = Rgba.Hex("C9303A");
        var gold = Rgba.Hex("F4C447");
        var p = Painter(main);
        var tip = Tips[2];
        var fin = p.Sharp(new(-46, -3), new(-55, -21), new(-63, -22), new(-64, -2));
        p.Part(fin, p.Lit(main, -22, 6));
        p.Overlay(p.Sharp(new(-40, -30), new(-40, -16), new(-70, -16), new(-70, -30)), gold, fin);
        var body = p.Smooth(new(50, -5), new(50, -5), new(30, -7), new(0, -7), new(-24, -6.5f), new(-46, -4), new(-62, -2), new(-62, -2),
            new(-62, 1.5f), new(-62, 1.5f), new(-44, 4), new(-14, 6), new(20, 6.5f), new(42, 5.5f), new(50, 4.5f), new(50, 4.5f));
        p.Part(body, p.Lit(main, -7, 6.5f));
        // The line tapers from 2.8 pixels high at the nose to 1.8 at the tail. It runs from x 56
        // to -66, past both ends of the body, so that the trimming ends it exactly on the outline.
        p.Overlay(p.Sharp(new(56, -1.6f), new(56, 1.2f), new(-66, 1.2f), new(-66, -0.6f)), Rgba.White, body);
        p.Overlay(p.Sharp(new(56, 2.2f), new(56, 3), new(-66, 2.2f), new(-66, 1.8f)), gold, body);
        p.Overlay(p.Local(Insignia.Chevrons(new(30, 0), 8, 3, 2)), gold, body);
        p.Shine(body, new(44, -4.5f), new(-40, -4), 1.8f);
        var canopy = p.Smooth(new(-14, -6), new(-14, -6), new(-22, -11.5f), new(-31, -12), new(-40, -8), new(-46, -4.5f), new(-46, -4.5f));
        p.Glass(canopy, Glass, GlassDeep);
        p.Part(p.Sharp(new(-48, 1), new(-55, 6), new(-61, 6), new(-63, 1.5f)), p.Lit(main, 0, 6));
        var wing = p.Smooth(new(18, 4), new(18, 4), new(12, 12), new(6, 15), tip, new(-2, 15), new(-5, 11), new(-8, 5), new(-8, 5));
        Wing(p, wing, main, 4, tip.Y);
        // The pointed form doubles the end point, giving a true tip at x 64. With a length of 14,
        // nearly three times the radius, it carries on the taper of the slim nose.
        Spinner(p, new(50, 0), 5, 14, Rgba.White, pointed: true);
        p.Propeller(new(53, 0), 19);
        return p.Finish(Name(2));
    }

    /// <summary>3: a heavy twin-boom attacker in sand with brown patches: a short pod, booms to a pair of fins, an engine on each boom.</summary>
    private static Sprite TwinBoom()
    {
        var main = Rgba.Hex("C7A267");
        var brown = Rgba.Hex("7A5532");
        var p = Painter(main);
        var tip = Tips[3];
        // Kept as an array because the outline is used twice: moved for the far fin here and
        // unmoved for the near fin near the end, so both keep the same shape when it is edited.
        var nearFin = new Vector2[] { new(-47, 7), new(-47, 7), new(-50, -14), new(-54, -21), new(-61, -21.5f), new(-64, -16), new(-64, 8), new(-64, 8) };
        // The far fin is the near one moved 6 pixels forward and 6 up, which in this view puts it
        // behind. It must be drawn before booms and pod, so that they hide its foot.
        Far(p, p.Smooth(nearFin.Select(v => v + new Vector2(6, -6)).ToArray()), main);
        // The far engine's propeller, drawn this early so that the pod covers its middle; the near
        // one comes last.
        p.Propeller(new(40, 1), 15);
        Far(p, p.Smooth(new(33, -3), new(33, -3), new(12, -5), new(-62, -2), new(-62, -2), new(-62, 2), new(-62, 2), new(12, 4), new(33, 4), new(33, 4)), main);
        p.Part(p.Line(new(56, 1), new(63, 1), 2.2f).Add(p.Line(new(56, 4.5f), new(62, 4.5f), 2.2f)), Metal);
        var pod = p.Smooth(new(54, -6), new(46, -10), new(26, -12), new(0, -11), new(-12, -7), new(-16, -1), new(-16, -1), new(-14, 5), new(0, 9), new(28, 10), new(48, 8), new(56, 3));
        p.Part(pod, p.Lit(main, -12, 10));
        // Two separate patches joined with Add and laid over the pod together. At 0.85 strength
        // some of the pod's shading still comes through.
        p.Overlay(p.Smooth(new(20, -14), new(32, -9), new(24, -3), new(8, -6)).Add(p.Smooth(new(-2, 0), new(8, 4), new(0, 12), new(-12, 6))), brown, pod, 0.85f);
        p.Overlay(p.Local(Insignia.Diamond(new(40, -1), 4.5f, 4.5f)), brown, pod);
        p.Shine(pod, new(46, -8), new(-8, -8), 2.2f);
        var canopy = p.Smooth(new(31, -11), new(31, -11), new(24, -17), new(14, -18.5f), new(5, -16), new(0, -10), new(0, -10));
        p.Glass(canopy, Glass, GlassDeep);
        Frames(p, canopy, 15);
        // The outer edge runs from x 14 to x 0 at the tip's y, so its middle is x 7, the x in the
        // tip table. Moving these corners sideways means changing the table too, or the trail
        // leaves the middle of the wingtip.
        var wing = p.Sharp(new(22, 7), new(14, tip.Y), new(0, tip.Y), new(-8, 7));
        Wing(p, wing, main, 7, tip.Y);
        p.Overlay(p.Local(Insignia.Chevrons(new(8, 18), 7, 2, 2)), brown, wing);
        p.Part(p.Sharp(new(-46, 7), new(-62, 7), new(-62, 2.5f), new(-50, 2)), p.Lit(main, 2, 7));
        // Drawn after the wing and the tailplane because the near boom lies in front of both. It
        // is darkened by 0.2, half as much as Far darkens the far boom, which keeps pod, near boom
        // and far boom apart.
        var boom = p.Smooth(new(34, 2), new(34, 2), new(26, 0), new(10, 0), new(-6, 4.5f), new(-30, 5.5f), new(-62, 5), new(-62, 5),
            new(-62, 11), new(-62, 11), new(-30, 11.5f), new(-6, 13), new(10, 16), new(26, 15.5f), new(34, 13.5f), new(34, 13.5f));
        p.Part(boom, p.Lit(Shading.Shade(main, -0.2f), 0, 16));
        p.Overlay(p.Line(new(20, -4), new(20, 20), 1.1f), p.Outline, boom, 0.5f);
        var fin = p.Smooth(nearFin);
        p.Part(fin, p.Lit(Shading.Shade(main, -0.2f), -21, 8));
        p.Overlay(p.Sharp(new(-40, -24), new(-40, -14), new(-70, -14), new(-70, -24)), brown, fin);
        // The y of 7.75 is the middle of the boom's flat front, which runs from y 2 to 13.5. If
        // the boom's front changes, the spinner and the propeller below have to follow.
        Spinner(p, new(34, 7.75f), 4, 6, brown);
        p.Propeller(new(38, 7.75f), 17);
        return p.Finish(Name(3));
    }

    /// <summary>4: an early swept-wing jet in pale steel blue: a red-lipped nose intake, a tall swept fin with the tailplane half way up.</summary>
    private static Sprite SweptJet()
    {
        var main = Rgba.Hex("A6B8CA");
        var red = Rgba.Hex("D4383A");
        var p = Painter(main);
        var tip = Tips[4];
        // Glow passes the flame on 3 pixels further back, so this one starts from x -65. The point
        // lies 2 pixels behind the one given to Nozzle below, with the same y and radius, as on
        // each jet that uses both; move the two together.
        Glow(p, new(-62, 0), 4.5f, 14, Flame);
        var fin = p.Sharp(new(-28, -8), new(-48, -27), new(-58, -28.5f), new(-62, -5));
        p.Part(fin, p.Lit(main, -28, 9));
        p.Overlay(p.Sharp(new(-40, -40), new(-40, -21), new(-70, -21), new(-70, -40)), red, fin);
        var body = p.Smooth(new(60, -7), new(60, -7), new(52, -9), new(30, -11), new(6, -11), new(-20, -9), new(-44, -6), new(-60, -5), new(-60, -5),
            new(-60, 4), new(-60, 4), new(-44, 5), new(-16, 8), new(14, 9.5f), new(40, 9), new(54, 7.5f), new(60, 6), new(60, 6));
        p.Part(body, p.Lit(main, -11, 9.5f));
        p.Overlay(p.Sharp(new(52, -20), new(64, -20), new(64, 20), new(53, 20)), p.Lit(red, -11, 9.5f), body);
        p.Overlay(p.Local(Insignia.Bolt(new(-24, 0), 12)), red, body);
        p.Shine(body, new(48, -8), new(-36, -6), 2.2f);
        // The intake is centred on the flat nose, which runs from y -7 to 6. Its half height of
        // 5.8 against the nose's 6.5 leaves about 0.7 pixels of red lip above and below.
        p.Part(p.Ellipse(new(60, -0.5f), 2.4f, 5.8f), Dark);
        var canopy = p.Smooth(new(43, -9), new(43, -9), new(36, -15.5f), new(26, -17), new(17, -14), new(13, -9), new(13, -9));
        p.Glass(canopy, Glass, GlassDeep);
        // This tailplane sits on the fin, clear of the fuselage, so it is lit over its own narrow
        // range of y -18 to -10. It has to follow the fin and its red tip, or they would paint
        // over it.
        p.Part(p.Sharp(new(-44, -17), new(-56, -11), new(-62, -11), new(-58, -17)), p.Lit(main, -18, -10));
        Nozzle(p, new(-60, 0), 4.5f);
        // The two outer corners lie at x -2 and -14, that is 6 pixels either side of the tip's -8,
        // so the trail starts from the middle of the wingtip.
        var wing = p.Sharp(new(24, 5), new(-2, tip.Y), tip + new Vector2(-6, 0), new(-10, 6));
        Wing(p, wing, main, 5, tip.Y);
        p.Overlay(p.Sharp(new(4, 16), new(-2, 30), new(-20, 30), new(-20, 16)), red, wing);
        p.Part(p.Sharp(new(-40, 2), new(-52, 8), new(-58, 8), new(-58, 2)), p.Lit(main, 0, 8));
        return p.Finish(Name(4));
    }

    /// <summary>5: a balanced navy prop with an inverted gull wing, a long nose, a big propeller and yellow tips.</summary>
    private static Sprite GullWing()
    {
        var main = Rgba.Hex("2C4A8A");
        var yellow = Rgba.Hex("F2C23A");
        var p = Painter(main);
        var tip = Tips[5];
        var fin = p.Smooth(new(-40, -5), new(-40, -5), new(-48, -18), new(-55, -23), new(-62, -22), new(-64, -16), new(-63, -2), new(-63, -2));
        p.Part(fin, p.Lit(main, -23, 9));
        p.Overlay(p.Sharp(new(-40, -30), new(-40, -19), new(-70, -19), new(-70, -30)), yellow, fin);
        var body = p.Smooth(new(54, -7), new(54, -7), new(40, -9), new(14, -10), new(-10, -9), new(-34, -6), new(-56, -3), new(-62, -2), new(-62, -2),
            new(-62, 2), new(-62, 2), new(-48, 4), new(-20, 8), new(10, 10), new(36, 9.5f), new(50, 7), new(54, 5), new(54, 5));
        p.Part(body, p.Lit(main, -10, 10));
        p.Overlay(p.Sharp(new(60, -2), new(60, 0.5f), new(-66, 1.5f), new(-66, -0.5f)), Rgba.White, body, 0.9f);
        p.Overlay(p.Ellipse(new(-26, 0), 6.5f, 6.5f), Rgba.White, body);
        p.Overlay(p.Local(Insignia.Diamond(new(-26, 0), 4.2f, 4.2f)), main, body);
        p.Shine(body, new(44, -7.5f), new(-30, -5.5f), 2.2f);
        var canopy = p.Smooth(new(8, -10), new(8, -10), new(2, -16), new(-8, -17.5f), new(-17, -15), new(-22, -9), new(-22, -9));
        p.Glass(canopy, Glass, GlassDeep);
        Frames(p, canopy, -1, -12);
        p.Part(p.Smooth(new(-44, 1), new(-44, 1), new(-52, 6), new(-59, 7), new(-63, 4), new(-62, 1), new(-62, 1)), p.Lit(main, 0, 8));
        // The inner panels bend down to a knee, the outer ones run back out level: a crease marks the bend.
        var knee = (Front: new Vector2(21, 18), Back: new Vector2(-1, 19));
        // Each knee is given twice, which keeps a hard corner in an otherwise rounded outline. The
        // path goes down the front to (21, 18), round the tip and back up through (-1, 19), so the
        // crease can join the two knees straight across.
        var wing = p.Smooth(new(26, 7), new(26, 7), knee.Front, knee.Front, new(14, 22), tip, new(2, 22.5f), knee.Back, knee.Back, new(-5, 8), new(-5, 8));
        Wing(p, wing, main, 7, tip.Y);
        // Darkens only the panel between fuselage and knees. Its corners are the wing's own root
        // and knee points, so a change to the root in the outline above has to be repeated here.
        p.Overlay(p.Sharp(knee.Front, knee.Back, new(-5, 8), new(26, 7)), Shading.Shade(main, -0.3f), wing, 0.7f);
        p.Overlay(p.Line(knee.Front, knee.Back, 1.2f), p.Outline, wing, 0.7f);
        p.Overlay(p.Ellipse(tip + new Vector2(0, 1), 8, 3.5f), yellow, wing);
        Spinner(p, new(54, 0), 6, 9, yellow);
        p.Propeller(new(58, 0), 28);
        return p.Finish(Name(5));
    }

    /// <summary>6: a big armoured gunship in bronze: guns in the blunt nose, a back turret, two engines and hazard bars.</summary>
    private static Sprite Gunship()
    {
        var main = Rgba.Hex("8A5A3A");
        var yellow = Rgba.Hex("F2C23A");
        var p = Painter(main);
        var tip = Tips[6];
        // The far engine's propeller comes first of all, so the fuselage hides its middle and only
        // the ends of the blades stand out.
        p.Propeller(new(46, -2), 20);
        var fin = p.Smooth(new(-38, -10), new(-38, -10), new(-46, -28), new(-50, -31), new(-62, -31), new(-65, -27), new(-64, -4), new(-64, -4));
        p.Part(fin, p.Lit(main, -31, 12));
        p.Overlay(p.Local(Insignia.Bars(new(-56, -23), 2.6f, 9, 3, 1.5f)), yellow, fin);
        p.Part(p.Line(new(-4, -17), new(-18, -19), 2.2f), Metal);
        // The turret dome reaches from y -19.5 to -10.5 while the spine lies near y -15, so the
        // body, drawn later, hides its lower half and leaves a dome on the back.
        p.Part(p.Ellipse(new(-4, -15), 6, 4.5f), p.Lit(Metal, -19, -11));
        p.Part(p.Line(new(58, -2), new(67, -2), 2.4f).Add(p.Line(new(58, 2.5f), new(65, 2.5f), 2.4f)), Metal);
        var body = p.Smooth(new(56, -8), new(50, -12), new(36, -14), new(10, -15), new(-16, -13), new(-40, -9), new(-60, -5), new(-62, -2), new(-62, -2),
            new(-62, 3), new(-62, 3), new(-46, 6), new(-20, 11), new(10, 14), new(40, 13.5f), new(54, 10), new(58, 4), new(58, 4), new(58, -5), new(58, -5));
        p.Part(body, p.Lit(main, -15, 14));
        foreach (float x in new[] { 24f, 0f, -24f })
        {
            // Each panel line starts above the body and ends below it, leaning 2 pixels toward the
            // nose on the way down. The body trims it, so the same line fits wherever x is put.
            p.Overlay(p.Line(new(x, -20), new(x + 2, 20), 1.1f), p.Outline, body, 0.45f);
        }
        p.Overlay(p.Local(Insignia.Bars(new(50, 1), 2.4f, 26, 3, 2.4f)), yellow, body);
        // The same bars again, moved 4.3 pixels toward the nose and painted dark. Size, count and
        // slant must match the yellow call above, or the two sets of stripes no longer run side by
        // side.
        p.Overlay(p.Local(Insignia.Bars(new(50, 1), 2.4f, 26, 3, 2.4f).Translated(4.3f, 0)), Dark, body, 0.9f);
        p.Overlay(p.Local(Insignia.Arrow(new(-32, -1), 10, 9)), yellow, body);
        p.Shine(body, new(40, -12), new(-30, -9), 2.4f);
        var canopy = p.Smooth(new(38, -13), new(38, -13), new(32, -19), new(20, -20), new(14, -15), new(12, -13), new(12, -13));
        p.Glass(canopy, Glass, GlassDeep);
        Frames(p, canopy, 26, 19);
        p.Part(p.Smooth(new(-44, 3), new(-44, 3), new(-52, 9), new(-60, 10), new(-64, 6), new(-63, 2), new(-63, 2)), p.Lit(main, 0, 10));
        // Only the rear outer corner follows the tip table; the front one is written out at (21,
        // 26). A new tip height therefore tilts the wing's end unless both are changed.
        var wing = p.Sharp(new(30, 5), new(21, 26), new(-3, tip.Y), new(-12, 6));
        Wing(p, wing, main, 5, tip.Y);
        var nacelle = p.Smooth(new(40, 6), new(40, 6), new(32, 4.5f), new(12, 5.5f), new(2, 11), new(12, 17.5f), new(32, 18.5f), new(40, 17), new(40, 17));
        p.Part(nacelle, p.Lit(main, 4.5f, 18.5f));
        p.Overlay(p.Line(new(34, 0), new(34, 24), 1.1f), p.Outline, nacelle, 0.5f);
        // The spinner sits at y 11.5, the middle of the nacelle's flat front from y 6 to 17, and
        // the propeller below shares that y.
        Spinner(p, new(40, 11.5f), 4.5f, 7, Metal);
        p.Propeller(new(44, 11.5f), 21);
        return p.Finish(Name(6));
    }

    /// <summary>7: a needle-nosed teal interceptor: a long cone nose with a probe, small thin wings, a tall fin and a big glow.</summary>
    private static Sprite Interceptor()
    {
        var main = Rgba.Hex("1E9EA8");
        var p = Painter(main);
        var tip = Tips[7];
        Glow(p, new(-62, -1), 5.5f, 20, Flame);
        var fin = p.Sharp(new(-26, -8), new(-50, -32), new(-58, -32), new(-60, -7));
        p.Part(fin, p.Lit(main, -32, 7));
        p.Overlay(p.Local(Insignia.Bolt(new(-49, -19), 13)), Rgba.White, fin);
        // The probe starts at x 62, inside the nose that ends at x 64, and is drawn before the
        // body, which hides the joint.
        p.Part(p.Line(new(62, 0), new(70, 0), 1.4f), Metal);
        var body = p.Smooth(new(64, 0), new(64, 0), new(50, -3.5f), new(30, -7), new(8, -9), new(-20, -9), new(-44, -8), new(-60, -7), new(-60, -7),
            new(-60, 5), new(-60, 5), new(-40, 6), new(-10, 7), new(20, 6.5f), new(40, 4.5f), new(56, 2));
        p.Part(body, p.Lit(main, -9, 7));
        p.Overlay(p.Smooth(new(66, -0.5f), new(48, -6), new(34, -9), new(34, -9), new(34, -5.5f), new(48, -3.5f)), Dark, body);
        p.Overlay(p.Sharp(new(34, 1), new(34, 2.6f), new(-66, 2.6f), new(-66, 1)), Rgba.White, body);
        p.Shine(body, new(34, -6), new(-40, -7.5f), 1.8f);
        var canopy = p.Smooth(new(28, -6.5f), new(28, -6.5f), new(22, -12), new(12, -13.5f), new(4, -11), new(-2, -8.5f), new(-2, -8.5f));
        p.Glass(canopy, Glass, GlassDeep);
        p.Part(p.Sharp(new(16, -1), new(4, -5.5f), new(4, 3), new(16, 2)), Dark);
        p.Part(p.Sharp(new(-46, 4), new(-56, 10), new(-61, 10), new(-60, 4)), p.Lit(main, 0, 10));
        Nozzle(p, new(-60, -1), 5.5f);
        // The outer edge lies at y 17.5, half a pixel short of the tip's 18, while the shading
        // still runs to the full 18. Its x values of -24 and -34 stand 5 either side of the tip's
        // -29.
        var wing = p.Sharp(new(0, 3), new(-24, tip.Y - 0.5f), new(-34, tip.Y - 0.5f), new(-38, 4));
        Wing(p, wing, main, 3, tip.Y);
        p.Overlay(p.Sharp(new(-20, 14), new(-24, 20), new(-40, 20), new(-40, 14)), Rgba.White, wing);
        return p.Finish(Name(7));
    }

    /// <summary>8: the starter, a friendly all-rounder jet in bright amber: round nose, big bubble, a navy swoosh, white chevrons on the fin.</summary>
    private static Sprite Starter()
    {
        var main = Rgba.Hex("F29A2E");
        var navy = Rgba.Hex("1B2F52");
        var p = Painter(main);
        var tip = Tips[8];
        Glow(p, new(-62, 0), 5, 14, Flame);
        var fin = p.Smooth(new(-28, -10), new(-28, -10), new(-46, -26), new(-52, -30), new(-58, -30), new(-62, -26), new(-60, -5), new(-60, -5));
        p.Part(fin, p.Lit(main, -30, 10));
        p.Overlay(p.Local(Insignia.Chevrons(new(-52, -19), 9, 2, 2.4f)), Rgba.White, fin);
        var body = p.Smooth(new(62, 0), new(58, -5), new(46, -9.5f), new(24, -12), new(0, -12), new(-24, -10), new(-46, -7), new(-60, -5.5f), new(-60, -5.5f),
            new(-60, 5), new(-60, 5), new(-44, 6.5f), new(-18, 10), new(10, 12), new(36, 11), new(52, 7.5f), new(60, 3.5f));
        p.Part(body, p.Lit(main, -12, 12));
        // First of three layers on the body: cream belly, navy swoosh, navy nose cap. Each partly
        // covers the one before it, so they have to stay in this order.
        p.Overlay(p.Smooth(new(70, 3), new(40, 4), new(0, 3), new(-40, 1), new(-70, 0), new(-70, 20), new(70, 20)), p.Lit(Rgba.Hex("FFF4E2"), -12, 12), body);
        // The swoosh hides the belly's upper edge all along: at x 0 the belly starts at y 3 and
        // the swoosh covers 1 to 3.6, at x 40 it starts at 4 and the swoosh covers 2 to 4.6. Move
        // either curve and the other must follow, or the seam shows.
        p.Overlay(p.Smooth(new(70, 1), new(40, 2), new(0, 1), new(-40, -1), new(-70, -2), new(-70, 0.5f), new(-40, 1.5f), new(0, 3.6f), new(40, 4.6f), new(70, 3.6f)),
            navy, body);
        p.Overlay(p.Smooth(new(70, -12), new(52, -12), new(52, -12), new(55, 0), new(52, 12), new(52, 12), new(70, 12)), p.Lit(navy, -12, 12), body);
        p.Shine(body, new(50, -7), new(-36, -7.5f), 2.4f);
        var canopy = p.Smooth(new(40, -10), new(40, -10), new(34, -17.5f), new(22, -20), new(10, -18), new(3, -12), new(3, -12));
        p.Glass(canopy, Glass, GlassDeep);
        p.Part(p.Smooth(new(-44, 3), new(-44, 3), new(-52, 9), new(-58, 10.5f), new(-62, 7), new(-60, 3), new(-60, 3)), p.Lit(main, 0, 10));
        Nozzle(p, new(-60, 0), 5);
        var wing = p.Smooth(new(22, 6), new(22, 6), new(10, 18), new(4, 23.5f), tip, new(-7, 23), new(-10, 16), new(-14, 7), new(-14, 7));
        Wing(p, wing, main, 6, tip.Y);
        p.Overlay(p.Sharp(new(12, 14), new(14, 17), new(-14, 17), new(-14, 14)), Rgba.White, wing);
        return p.Finish(Name(8));
    }

    /// <summary>9: a long twin-engine heavy in jade over a white belly: a row of windows, a tall fin and two big propellers.</summary>
    private static Sprite TwinHeavy()
    {
        var main = Rgba.Hex("3C9A6E");
        var belly = Rgba.Hex("EEF3EC");
        var navy = Rgba.Hex("1B2F52");
        // This plane's outline runs from x -84 to 83, further than any other here, so it asks for
        // a larger reach than the default 96.
        var p = Painter(main, 116);
        var tip = Tips[9];
        p.Propeller(new(60, -3), 20);
        var fin = p.Smooth(new(-44, -10), new(-44, -10), new(-62, -20), new(-70, -34), new(-80, -35), new(-84, -30), new(-81, -4), new(-81, -4));
        p.Part(fin, p.Lit(main, -35, 12));
        p.Overlay(p.Ellipse(new(-73, -24), 5.5f, 5.5f), Rgba.White, fin);
        p.Overlay(p.Local(Insignia.Diamond(new(-73, -24), 3.6f, 3.6f)), main, fin);
        var body = p.Smooth(new(83, 0), new(80, -6), new(68, -10), new(40, -12), new(0, -12), new(-40, -10), new(-66, -6), new(-80, -4), new(-80, -4),
            new(-80, 3), new(-80, 3), new(-60, 6), new(-20, 10), new(30, 11), new(64, 10), new(78, 6));
        p.Part(body, p.Lit(main, -12, 11));
        p.Overlay(p.Smooth(new(90, 2), new(40, 2.5f), new(-40, 1.5f), new(-90, 0), new(-90, 20), new(90, 20)), p.Lit(belly, -12, 11), body);
        p.Overlay(p.Sharp(new(90, -1), new(90, 1.2f), new(-90, 0), new(-90, -2)), navy, body);
        // Counts from -42 in steps of 9 to 39 and so sets ten windows; the next would be at 48,
        // past the limit and close to the cockpit, which starts at x 52. The steps are whole
        // numbers, so no rounding error builds up in the float.
        for (float x = -42; x <= 44; x += 9)
        {
            p.Overlay(p.Smooth(new(x - 2, -7), new(x + 2, -7), new(x + 2.2f, -4.5f), new(x - 2.2f, -4.5f)), Dark, body, 0.9f);
        }
        p.Shine(body, new(64, -9), new(-56, -8), 2.4f);
        var cockpit = p.Smooth(new(74, -8), new(74, -8), new(66, -13.5f), new(56, -14.5f), new(52, -11), new(52, -11));
        p.Glass(cockpit, Glass, GlassDeep);
        p.Part(p.Smooth(new(-58, 3), new(-58, 3), new(-68, 10), new(-77, 11), new(-82, 7), new(-80, 3), new(-80, 3)), p.Lit(main, 0, 11));
        // The outer corners are written out at y 28.5 and do not follow the tip table, although
        // the shading ends at its 29. Changing this plane's tip moves the trail and the shading
        // but not the outline.
        var wing = p.Sharp(new(34, 5), new(14, 28.5f), new(2, 28.5f), new(-10, 6));
        Wing(p, wing, main, 5, tip.Y);
        var nacelle = p.Smooth(new(52, 8), new(52, 8), new(44, 6), new(26, 6.5f), new(14, 11.5f), new(26, 17), new(44, 18), new(52, 16), new(52, 16));
        p.Part(nacelle, p.Lit(main, 6, 18));
        p.Overlay(p.Sharp(new(60, 0), new(45, 0), new(45, 24), new(60, 24)), belly, nacelle);
        // Placed at y 12, the middle of the nacelle's front edge from y 8 to 16, in the same pale
        // colour as the cowl ring just drawn, so the two read as one piece.
        Spinner(p, new(52, 12), 4.5f, 7, belly);
        p.Propeller(new(56, 12), 22);
        return p.Finish(Name(9));
    }

    /// <summary>10: a violet canard delta: a great triangle wing, a small foreplane by the cockpit, no tailplane, amber tips.</summary>
    private static Sprite CanardDelta()
    {
        var main = Rgba.Hex("7B52B4");
        var amber = Rgba.Hex("F2B13A");
        var p = Painter(main);
        var tip = Tips[10];
        Glow(p, new(-60, -0.5f), 5, 16, Flame);
        var fin = p.Sharp(new(-28, -9), new(-50, -30), new(-57, -30), new(-59, -6));
        p.Part(fin, p.Lit(main, -30, 8));
        p.Overlay(p.Sharp(new(-40, -40), new(-40, -25), new(-70, -25), new(-70, -40)), amber, fin);
        p.Overlay(p.Local(Insignia.Arrow(new(-50, -15), 9, 8)), Rgba.White, fin);
        var body = p.Smooth(new(64, 0), new(64, 0), new(50, -4), new(32, -8), new(10, -10), new(-20, -10), new(-46, -8), new(-58, -6.5f), new(-58, -6.5f),
            new(-58, 5), new(-58, 5), new(-40, 6), new(-10, 8), new(20, 7.5f), new(44, 4.5f), new(56, 2));
        p.Part(body, p.Lit(main, -10, 8));
        p.Overlay(p.Sharp(new(70, -1), new(70, 1), new(-66, 3), new(-66, 1)), amber, body);
        p.Shine(body, new(40, -6), new(-44, -7.5f), 2);
        var canopy = p.Smooth(new(33, -7.5f), new(33, -7.5f), new(25, -14), new(14, -15), new(7, -12), new(3, -9), new(3, -9));
        p.Glass(canopy, Glass, GlassDeep);
        Nozzle(p, new(-58, -0.5f), 5);
        // The rear edge stands upright at x -56 from the tip up to y 5, while the front edge
        // slants back from x 10 to -46, which makes the delta. The outer edge is centred on the
        // tip's x of -51.
        var wing = p.Sharp(new(10, 4), new(-46, tip.Y), new(-56, tip.Y), new(-56, 5));
        Wing(p, wing, main, 4, tip.Y);
        p.Overlay(p.Sharp(new(-40, 17), new(-40, 30), new(-60, 30), new(-60, 17)), amber, wing);
        // The foreplane comes after body and wing because it stands nearest the viewer. It is lit
        // like a small body part instead of going through Wing, and it is the host for its own
        // amber tip.
        var canard = p.Sharp(new(32, 1), new(16, 9.5f), new(9, 9.5f), new(12, 1));
        p.Part(canard, p.Lit(main, 0, 9));
        p.Overlay(p.Sharp(new(34, 6.5f), new(34, 12), new(6, 12), new(6, 6.5f)), amber, canard);
        return p.Finish(Name(10));
    }

    /// <summary>11: a heavy bomber-fighter in wine red: a deep body, a long two-seat canopy, a shoulder swept wing and two bombs.</summary>
    private static Sprite BomberFighter()
    {
        var main = Rgba.Hex("8C2F42");
        var amber = Rgba.Hex("F2B13A");
        var grey = Rgba.Hex("565C66");
        var p = Painter(main);
        var tip = Tips[11];
        Glow(p, new(-64, -1), 6, 16, Flame);
        var fin = p.Sharp(new(-30, -12), new(-52, -33), new(-62, -33), new(-64, -8));
        p.Part(fin, p.Lit(main, -33, 13));
        p.Overlay(p.Local(Insignia.Bars(new(-53, -25), 2.6f, 10, 3, -1.5f)), amber, fin);
        // Both bombs are built from one offset: with x 20 the bomb reaches from x 11 to 32, with x
        // -4 from -13 to 8. That leaves a gap of 3 pixels, so offsets closer than 21 would make
        // them overlap.
        foreach (float x in new[] { 20f, -4f })
        {
            // The pylon runs from y 11 to 15. The body is drawn after it and hides the top, while
            // the bomb drawn next covers the lower end, so only a short piece between them is
            // seen.
            p.Part(p.Line(new(x + 4, 11), new(x + 4, 15), 2), grey);
            var bomb = p.Smooth(new(x + 12, 16), new(x + 8, 13.5f), new(x - 4, 13.5f), new(x - 9, 15), new(x - 9, 15), new(x - 9, 17.5f), new(x - 9, 17.5f), new(x - 4, 19), new(x + 8, 19));
            p.Part(bomb, p.Lit(grey, 13, 19));
        }
        var body = p.Smooth(new(66, 2), new(66, 2), new(56, -3), new(40, -9), new(16, -13), new(-14, -13), new(-40, -11), new(-62, -8), new(-62, -8),
            new(-62, 6), new(-62, 6), new(-44, 9), new(-10, 13), new(24, 13), new(48, 9), new(60, 5));
        p.Part(body, p.Lit(main, -13, 13));
        p.Overlay(p.Smooth(new(70, 3), new(30, 5), new(-20, 5), new(-70, 3), new(-70, 20), new(70, 20)), p.Lit(grey, -13, 13), body);
        p.Overlay(p.Sharp(new(70, 2), new(70, 4), new(-70, 4), new(-70, 2)), amber, body);
        p.Shine(body, new(40, -8), new(-50, -9), 2.4f);
        var canopy = p.Smooth(new(43, -9), new(43, -9), new(36, -15.5f), new(20, -18), new(4, -17), new(-6, -13), new(-6, -13));
        p.Glass(canopy, Glass, GlassDeep);
        Frames(p, canopy, 18);
        p.Part(p.Sharp(new(30, -5), new(18, -8), new(18, 3), new(30, 2)), Dark);
        p.Part(p.Sharp(new(-44, 4), new(-58, 12), new(-64, 12), new(-62, 4)), p.Lit(main, 0, 12));
        Nozzle(p, new(-62, -1), 6);
        // The root starts at y -3, above the middle of the body, so this wing lies across the
        // fuselage side instead of leaving from the belly. The shading below begins at the same
        // -3.
        var wing = p.Sharp(new(12, -3), new(-18, tip.Y), new(-30, tip.Y), new(-26, -2));
        Wing(p, wing, main, -3, tip.Y);
        p.Overlay(p.Sharp(new(-10, 12), new(-18, 24), new(-34, 24), new(-34, 12)), amber, wing);
        return p.Finish(Name(11));
    }

    /// <summary>12: a tiny lemon light plane: a chubby body, a strut-braced high wing, a cabin window and a fixed wheel.</summary>
    private static Sprite LightProp()
    {
        var main = Rgba.Hex("F2D43C");
        var blue = Rgba.Hex("2C6CC0");
        var p = Painter(main);
        var tip = Tips[12];
        var fin = p.Smooth(new(-32, -6), new(-32, -6), new(-40, -16), new(-46, -22), new(-52, -23), new(-55, -17), new(-53, -2), new(-53, -2));
        p.Part(fin, p.Lit(main, -23, 8));
        p.Overlay(p.Local(Insignia.Chevrons(new(-47, -12), 8, 2, 2.2f)), blue, fin);
        p.Part(p.Line(new(28, 7), new(30, 14), 2.2f), Metal);
        var body = p.Smooth(new(48, -7), new(48, -7), new(38, -10), new(18, -12), new(-4, -11), new(-24, -7), new(-46, -3), new(-52, -2), new(-52, -2),
            new(-52, 2), new(-52, 2), new(-38, 4), new(-16, 8), new(12, 10), new(34, 9.5f), new(46, 6), new(48, 4), new(48, 4));
        p.Part(body, p.Lit(main, -12, 10));
        p.Overlay(p.Sharp(new(56, 1.5f), new(56, 4), new(-56, 1.5f), new(-56, -0.5f)), blue, body);
        p.Shine(body, new(40, -8), new(-24, -6), 2.2f);
        p.Glass(p.Sharp(new(42, -8), new(36, -11.5f), new(33, -11.5f), new(33, -5)), Glass, GlassDeep);
        p.Glass(p.Smooth(new(26, -4), new(26, -4), new(25, 0), new(25, 0), new(8, 0), new(8, 0), new(7, -4), new(7, -4)), Glass, GlassDeep);
        // The strut goes over body and window but before the wing, so the wing slab covers its
        // upper end at (10, -14).
        p.Part(p.Line(new(18, 8), new(10, -14), 1.8f), Metal);
        // The high wing sits on the cabin roof, seen edge on: a long slab with a round leading edge.
        var wing = p.Smooth(new(38, -15.5f), new(35, -18.5f), new(20, -19.5f), new(-8, -18), new(-8, -18), new(-8, -14.5f), new(-8, -14.5f), new(20, -13.5f), new(35, -13));
        // Seen edge on, this wing has no root and tip to grade between, so it is lit from its top
        // at y -19.5 to its underside at y -13 and does not go through Wing.
        p.Part(wing, p.Lit(main, -19.5f, -13));
        p.Overlay(p.Sharp(new(40, -22), new(26, -22), new(26, -10), new(40, -10)), blue, wing);
        p.Part(p.Smooth(new(-34, 1), new(-34, 1), new(-42, 5), new(-49, 6), new(-53, 3), new(-52, 1), new(-52, 1)), p.Lit(main, 0, 6));
        // The tyre covers the lower end of the leg at (30, 14). The hub is filled over it at the
        // same centre, so the two must be moved together.
        p.Part(p.Ellipse(new(30, 15), 4.5f, 4.5f), p.Lit(Dark, 11, 19));
        p.Fill(p.Ellipse(new(30, 15), 1.6f, 1.6f), Metal);
        Spinner(p, new(48, 0), 5, 7, blue);
        p.Propeller(new(51, 0), 17);
        return p.Finish(Name(12));
    }

    /// <summary>13: a four-engined fortress in slate blue: a glazed nose, a turret, a towering fin, two engines on each wing.</summary>
    private static Sprite Fortress()
    {
        var main = Rgba.Hex("5F7084");
        var white = Rgba.Hex("EEF1F4");
        var p = Painter(main);
        var tip = Tips[13];
        // The far wing and its two engines show over the spine.
        Far(p, p.Sharp(new(28, -10), new(8, -23), new(-4, -23), new(-14, -10)), main);
        Far(p, p.Smooth(new(34, -19), new(34, -19), new(22, -21), new(14, -18), new(22, -14), new(34, -15), new(34, -15)), main);
        Far(p, p.Smooth(new(26, -24), new(26, -24), new(16, -26), new(8, -23), new(16, -19.5f), new(26, -20), new(26, -20)), main);
        // Each far propeller stands 3 pixels ahead of its nacelle and level with the middle of its
        // front: y -17 for the one from -19 to -15, y -22 for the one from -24 to -20.
        p.Propeller(new(37, -17), 11, 2.6f);
        p.Propeller(new(29, -22), 10, 2.4f);
        var fin = p.Smooth(new(-30, -12), new(-30, -12), new(-50, -20), new(-60, -34), new(-66, -40), new(-72, -38), new(-74, -30), new(-71, -4), new(-71, -4));
        p.Part(fin, p.Lit(main, -40, 14));
        p.Overlay(p.Sharp(new(-40, -31), new(-40, -25), new(-80, -25), new(-80, -31)), white, fin);
        var body = p.Smooth(new(70, 0), new(67, -7), new(56, -12), new(30, -15), new(-6, -15), new(-36, -12), new(-58, -7), new(-70, -4), new(-70, -4),
            new(-70, 3), new(-70, 3), new(-52, 7), new(-20, 13), new(20, 15), new(50, 13), new(64, 7));
        p.Part(body, p.Lit(main, -15, 15));
        p.Overlay(p.Local(Insignia.FourStar(new(-40, -1), 7.5f)), white, body);
        p.Shine(body, new(50, -11), new(-50, -9), 2.6f);
        // The points (67, -7) and (70, 0) are also in the body outline, so the glass follows the
        // curve of the nose. A change to the nose has to be made in both.
        var nose = p.Smooth(new(61, -11), new(61, -11), new(67, -7), new(70, 0), new(67, 5), new(61, 8), new(61, 8));
        p.Glass(nose, Glass, GlassDeep);
        Frames(p, nose, 65);
        var cockpit = p.Smooth(new(50, -13), new(50, -13), new(44, -18), new(34, -19), new(29, -15), new(29, -15));
        p.Glass(cockpit, Glass, GlassDeep);
        p.Glass(p.Ellipse(new(6, -15), 6, 4.5f), Glass, GlassDeep);
        p.Part(p.Smooth(new(-50, 3), new(-50, 3), new(-60, 10), new(-70, 11), new(-74, 7), new(-72, 3), new(-72, 3)), p.Lit(main, 0, 11));
        var wing = p.Sharp(new(30, 2), new(6, tip.Y - 0.5f), new(-6, tip.Y - 0.5f), new(-16, 3));
        Wing(p, wing, main, 2, tip.Y);
        p.Overlay(p.Sharp(new(10, 25), new(8, 32), new(-10, 32), new(-10, 25)), white, wing);
        // The outer engine comes first, so that the inner one, closer to the fuselage and a little
        // larger, is painted over it where they meet. Each entry holds the middle of the nacelle's
        // front and half its height there.
        foreach (var (front, radius) in new[] { (new Vector2(28, 21), 4f), (new Vector2(42, 9), 5f) })
        {
            // The whole engine is measured from front and radius. For (28, 21) and 4 the front
            // edge runs from y 17 to 25, the cowl swells to 4.8 either side 10 pixels back, and
            // the tail narrows to 1.6 either side at x 6.
            var nacelle = p.Smooth(front + new Vector2(0, -radius), front + new Vector2(0, -radius), front + new Vector2(-10, -radius - 0.8f), front + new Vector2(-22, -radius * 0.4f),
                front + new Vector2(-22, radius * 0.4f), front + new Vector2(-10, radius + 0.8f), front + new Vector2(0, radius), front + new Vector2(0, radius));
            p.Part(nacelle, p.Lit(main, front.Y - radius, front.Y + radius));
            Spinner(p, front, radius * 0.7f, 5, white);
            // Size and place scale with the engine: radius 4 gives a propeller of 12 at x 31.5,
            // radius 5 one of 15 at x 45.5.
            p.Propeller(front + new Vector2(3.5f, 0), radius * 3f);
        }
        return p.Finish(Name(13));
    }

    /// <summary>14: a futuristic magenta jet with forward-swept wings, canards, twin fins and cyan light lines and flame.</summary>
    private static Sprite ForwardSwept()
    {
        var main = Rgba.Hex("C8407E");
        var cyan = Rgba.Hex("6FE8FF");
        var p = Painter(main);
        var tip = Tips[14];
        Glow(p, new(-62, -0.5f), 5, 18, cyan);
        // One outline for both fins; the far one is moved 6 pixels forward and 3 up and drawn
        // first, so the near fin overlaps it and a darker edge shows in front.
        var nearFin = new Vector2[] { new(-36, -10), new(-54, -26), new(-60, -26), new(-60, -8) };
        Far(p, p.Sharp(nearFin.Select(v => v + new Vector2(6, -3)).ToArray()), main);
        var fin = p.Sharp(nearFin);
        p.Part(fin, p.Lit(main, -26, 9));
        p.Overlay(p.Sharp(new(-40, -40), new(-40, -22), new(-70, -22), new(-70, -40)), cyan, fin);
        var body = p.Sharp(new(64, 1), new(44, -5), new(24, -10), new(-20, -11), new(-50, -9), new(-60, -6), new(-60, 5), new(-40, 7), new(-4, 9), new(30, 8), new(50, 4));
        p.Part(body, p.Lit(main, -11, 9));
        p.Overlay(p.Sharp(new(-70, 1.5f), new(20, 1.5f), new(60, -1), new(60, 0.2f), new(20, 3), new(-70, 3)), cyan, body);
        p.Overlay(p.Local(Insignia.Chevrons(new(-32, -3), 6, 2, 1.8f)), Rgba.White, body);
        p.Shine(body, new(40, -5), new(-44, -8.5f), 1.8f);
        var canopy = p.Smooth(new(34, -8), new(34, -8), new(26, -14), new(14, -15.5f), new(6, -12), new(2, -10), new(2, -10));
        p.Glass(canopy, Glass, GlassDeep);
        p.Part(p.Sharp(new(-44, 7), new(-54, 14), new(-58, 14), new(-58, 6)), p.Lit(main, 6, 14));
        // Passes the same cyan as Glow; without it the ring would fall back to the orange of the
        // other jets.
        Nozzle(p, new(-60, -0.5f), 5, cyan);
        // The sweep comes from the front edge, whose outer corner at x -4 lies ahead of the root
        // at x -12. The rear edge runs forward as well, from x -42 to -18.
        var wing = p.Sharp(new(-12, 4), new(-4, tip.Y), new(-18, tip.Y), new(-42, 5));
        Wing(p, wing, main, 4, tip.Y);
        // The light strip shares its first two points with the wing's front edge and is 2.5 pixels
        // wide behind it. Move the front edge and these points must move too.
        p.Overlay(p.Sharp(new(-12, 4), new(-4, tip.Y), new(-6.5f, tip.Y), new(-14.5f, 4)), cyan, wing);
        p.Part(p.Sharp(new(30, 1), new(22, 7), new(17, 7), new(18, 1)), p.Lit(main, 0, 7));
        return p.Finish(Name(14));
    }

    /// <summary>15: a sleek charcoal stealth jet: flat facets, raked twin fins, a gold canopy and a dim flame.</summary>
    private static Sprite Stealth()
    {
        var main = Rgba.Hex("353A44");
        var gold = Rgba.Hex("E8B64A");
        var grey = Rgba.Hex("5A616D");
        var p = Painter(main);
        var tip = Tips[15];
        Glow(p, new(-64, -1), 3.5f, 10, Rgba.Hex("C8A0FF"));
        var nearFin = new Vector2[] { new(-30, -9), new(-48, -24), new(-58, -24), new(-56, -8) };
        // The colour is lightened by 0.3 before Far darkens it by 0.4, so the far fin ends up less
        // dark than Far alone would make this charcoal.
        Far(p, p.Sharp(nearFin.Select(v => v + new Vector2(6, -2)).ToArray()), Shading.Shade(main, 0.3f));
        var fin = p.Sharp(nearFin);
        p.Part(fin, p.Lit(main, -24, 6));
        var body = p.Sharp(new(66, 2), new(46, -3), new(28, -8), new(12, -10), new(-24, -10), new(-52, -8), new(-62, -5), new(-62, 3), new(-40, 5), new(0, 6.5f), new(36, 5), new(54, 3.5f));
        p.Part(body, p.Lit(main, -10, 6.5f));
        // Darkens everything below a line from y 1.5 at the nose to -1 at the tail. The hard edge
        // across the body gives it a second flat facet without a second part.
        p.Overlay(p.Sharp(new(70, 1.5f), new(36, 0), new(-70, -1), new(-70, 10), new(70, 10)), Shading.Shade(main, -0.25f), body);
        p.Overlay(p.Local(Insignia.Chevrons(new(-30, -4), 6, 3, 1.5f)), grey, body);
        p.Shine(body, new(40, -3.5f), new(-50, -8), 1.6f);
        var canopy = p.Smooth(new(38, -6), new(38, -6), new(30, -11.5f), new(18, -12.5f), new(10, -10.5f), new(6, -9), new(6, -9));
        p.Glass(canopy, gold, Rgba.Hex("6E4A14"));
        // A flat dark slot takes the place of Nozzle here, so this plane has no pipe and no hot
        // ring; the flame from Glow lies behind it.
        p.Part(p.Sharp(new(-60, -3), new(-65, -2), new(-65, 1), new(-60, 2)), Dark);
        var wing = p.Sharp(new(4, 3), new(-34, tip.Y - 0.5f), new(-44, tip.Y - 0.5f), new(-50, 4));
        Wing(p, wing, main, 3, tip.Y);
        // The gold edge starts from the wing's own two front points and narrows from 3 pixels at
        // the root to 2 at the tip.
        p.Overlay(p.Sharp(new(4, 3), new(-34, tip.Y - 0.5f), new(-36, tip.Y - 0.5f), new(1, 3)), gold, wing, 0.8f);
        // The light sits at (-39, 20), in the middle of the wing's outer edge, which is drawn half
        // a pixel above the tip's y. It is filled on top after the wing, with no host to trim it,
        // so it stands out past the edge.
        p.Fill(p.Ellipse(tip + new Vector2(0, -0.5f), 1.2f, 1.2f), Rgba.Hex("FF5A4A"));
        return p.Finish(Name(15));
    }

    /// <summary>
    /// A default reach of 96 suits the planes whose outlines stay within about 75 pixels of the
    /// pivot; a longer one has to pass more.
    /// </summary>
    private static AirframePainter Painter(Rgba main, int reach = 96) => AirframePainter.For(main, reach);

    /// <summary>The near wing: its top seen from above, darker at the root in the fuselage's shadow, brighter out at the tip.</summary>
    private static void Wing(AirframePainter p, Shape wing, Rgba colour, float root, float tip) =>
        p.Part(wing, p.Ramp(new(0, root), new(0, tip),
            new(0f, Shading.Shade(colour, -0.22f)), new(0.45f, Shading.Shade(colour, 0.04f)), new(1f, Shading.Shade(colour, 0.24f))));

    /// <summary>A part on the far side, behind the fuselage and in its shade.</summary>
    private static void Far(AirframePainter p, Shape part, Rgba colour) => p.Part(part, Shading.Shade(colour, -0.4f));


    /// <summary>Upright canopy frames at the given x.</summary>
    private static void Frames(AirframePainter p, Shape canopy, params float[] xs)
    {
        // With no x given the loop does nothing and the canopy stays one clear pane.
        foreach (float x in xs)
        {
            // The line spans y -40 to 40, taller than any canopy here, and the canopy trims it.
            // Over those 80 pixels it leans back by only 1, so within the glass it looks upright.
            p.Overlay(p.Line(new(x, -40), new(x - 1, 40), 1.3f), p.Outline, canopy, 0.85f);
        }
    }

    /// <summary>A propeller's spinner, its flat back on <paramref name="root"/> and its point <paramref name="length"/> ahead.</summary>
    private static void Spinner(AirframePainter p, Vector2 root, float radius, float length, Rgba colour, bool pointed = false)
    {
        // With root (56, 0), radius 5 and length 8 the tip falls at (64, 0), and the rounded form
        // bends through shoulders at x 60.4, 3.9 pixels either side of the axis. The doubled
        // points at root keep the back flat against the nose.
        var point = root + new Vector2(length, 0);
        var shape = pointed
            ? p.Smooth(root + new Vector2(0, -radius), root + new Vector2(0, -radius), root + new Vector2(length * 0.4f, -radius * 0.8f), point, point,
                root + new Vector2(length * 0.4f, radius * 0.8f), root + new Vector2(0, radius), root + new Vector2(0, radius))
            : p.Smooth(root + new Vector2(0, -radius), root + new Vector2(0, -radius), root + new Vector2(length * 0.55f, -radius * 0.78f), point,
                root + new Vector2(length * 0.55f, radius * 0.78f), root + new Vector2(0, radius), root + new Vector2(0, radius));
        // The range is the spinner's own height around root, so its shading stays centred wherever
        // the engine sits.
        p.Part(shape, p.Lit(colour, root.Y - radius, root.Y + radius));
    }

    /// <summary>The flame behind a jet's nozzle, drawn first so the plane lies over its root.</summary>
    private static void Glow(AirframePainter p, Vector2 nozzle, float radius, float length, Rgba flame) =>
        p.Exhaust(nozzle - new Vector2(3, 0), radius, length, flame);

    /// <summary>A jet pipe standing out of the tail, dark inside with a hot ring.</summary>
    private static void Nozzle(AirframePainter p, Vector2 at, float radius, Rgba? flame = null)
    {
        // For a point at (-60, 0) and radius 4.5 the pipe runs from x -58, 5.1 either side, to x
        // -63.5, 4.5 either side. The front end reaches into the tail, so this must come after the
        // body.
        p.Part(p.Sharp(at + new Vector2(2, -radius - 0.6f), at + new Vector2(-3.5f, -radius), at + new Vector2(-3.5f, radius), at + new Vector2(2, radius + 0.6f)),
            p.Lit(Metal, at.Y - radius, at.Y + radius));
        // Centred on the pipe's rear edge and only 0.8 of its radius high, which leaves metal
        // showing above and below. A null flame means the shared orange.
        p.Fill(p.Ellipse(at + new Vector2(-3.5f, 0), 1.3f, radius * 0.8f), Shading.Shade(flame ?? Flame, 0.2f));
    }
}
