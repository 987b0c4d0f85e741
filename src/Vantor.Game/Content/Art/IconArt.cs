/*
 * Builds the overlay's icon sprites from hard-coded geometry. Pieces pairs names with delegates,
 * and nothing is painted until a delegate runs; it then goes through Icon, which hands a fresh
 * canvas to one painter and wraps the result as a sprite. Painters share no state, so they can run
 * in any order, and an erase in one can't touch another.
 */
using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The overlay's icons: white on clear at 96×96 so buttons can tint them, drawn with one stroke
/// weight and rounded ends so they read as one set.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// The painters use literal pixel positions laid out around the middle at 48, so changing this
    /// alone resizes the canvas without scaling the drawings.
    /// </summary>
    private const int Size = 96;
    /// <summary>
    /// Used by Menu and Restart; the other painters set their own widths, from 7 to 12 for lines
    /// and arcs.
    /// </summary>
    private const float Stroke = 10f;

    /// <summary>
    /// Each name appears twice, for the piece and for the picture Icon makes, so rename both
    /// together.
    /// </summary>
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("IconPlay", false, () => Icon("IconPlay", Play));
        yield return new("IconPause", false, () => Icon("IconPause", Pause));
        yield return new("IconMenu", false, () => Icon("IconMenu", Menu));
        yield return new("IconRestart", false, () => Icon("IconRestart", Restart));
        yield return new("IconLeaderboard", false, () => Icon("IconLeaderboard", Leaderboard));
        yield return new("IconSfxOn", false, () => Icon("IconSfxOn", c => Speaker(c, waves: true)));
        yield return new("IconSfxOff", false, () => Icon("IconSfxOff", c => Speaker(c, waves: false)));
        yield return new("IconMusicOn", false, () => Icon("IconMusicOn", c => Music(c, crossed: false)));
        yield return new("IconMusicOff", false, () => Icon("IconMusicOff", c => Music(c, crossed: true)));
        yield return new("IconClose", false, () => Icon("IconClose", Close));
        yield return new("IconStar", false, () => Icon("IconStar", Star));
        yield return new("IconCheck", false, () => Icon("IconCheck", Check));
    }

    private static Sprite Icon(string name, Action<PixelCanvas> draw)
    {
        var canvas = new PixelCanvas(Size, Size);
        draw(canvas);
        return new Sprite(canvas.ToPicture(name), InterfaceArt.PixelsPerUnit);
    }

    /// <summary>A polygon with its corners rounded by a stroke of the given width around it.</summary>
    private static Shape Rounded(float width, params Vector2[] corners) =>
        Shape.SolidPolygon(corners).Add(Shape.Polyline(corners, width, closed: true));

    private static void Play(PixelCanvas c) =>
        c.Fill(Rounded(12, new(36, 25), new(74, 48), new(36, 71)), Rgba.White);

    private static void Pause(PixelCanvas c)
    {
        c.FillRoundedRect(27, 24, 15, 48, 5, Rgba.White);
        c.FillRoundedRect(54, 24, 15, 48, 5, Rgba.White);
    }

    private static void Menu(PixelCanvas c)
    {
        // Rows 20 apart with a 10-pixel stroke leave 10 clear pixels between bars.
        foreach (float y in new[] { 28f, 48f, 68f })
        {
            c.StrokeLine(new(22, y), new(74, y), Stroke, Rgba.White);
        }
    }

    private static void Close(PixelCanvas c) =>
        c.Fill(Shape.Line(new(28, 28), new(68, 68), 11).Add(Shape.Line(new(68, 28), new(28, 68), 11)), Rgba.White);

    /// <summary>A tick: a short stroke down to the right, a long one up to the right.</summary>
    private static void Check(PixelCanvas c) =>
        c.Fill(Shape.Line(new(22, 50), new(40, 68), 12).Add(Shape.Line(new(40, 68), new(74, 28), 12)), Rgba.White);

    /// <summary>A circling arrow, turning clockwise, with its head at the top left.</summary>
    private static void Restart(PixelCanvas c)
    {
        var centre = new Vector2(48, 50);
        const float radius = 25;
        float start = -1.05f;
        // Angles are radians with y down, so a growing angle turns clockwise. The arc runs from
        // about -60 to 226 degrees, leaving a gap of 1.28 radians across the top.
        float end = start + 5.0f;
        var shape = Shape.Arc(centre.X, centre.Y, radius, start, end, Stroke);
        var tip = centre + radius * new Vector2(MathF.Cos(end), MathF.Sin(end));
        // The circle's tangent at the arc's end, pointing the way the arc travels.
        var along = new Vector2(-MathF.Sin(end), MathF.Cos(end));
        var outward = new Vector2(MathF.Cos(end), MathF.Sin(end));
        // The head reaches 15 pixels ahead and starts 3 behind the arc's end, so it overlaps the
        // stroke without a seam. Its 26-pixel base overhangs the 10-pixel stroke on both sides.
        shape.Add(Rounded(3, tip + along * 15, tip - along * 3 + outward * 13, tip - along * 3 - outward * 13));
        c.Fill(shape, Rgba.White);
    }

    /// <summary>A podium of three steps, the winner's in the middle, with a star above it.</summary>
    private static void Leaderboard(PixelCanvas c)
    {
        // The steps differ in height but share a bottom at 80, as in 50 + 30 and 36 + 44.
        var podium = new Shape()
            .Add(Shape.RoundedRect(14, 50, 22, 30, 4))
            .Add(Shape.RoundedRect(38, 36, 20, 44, 4))
            .Add(Shape.RoundedRect(60, 58, 22, 22, 4));
        c.Fill(podium, Rgba.White);
        c.Fill(StarShape(48, 20, 12, 5.2f, 2.5f), Rgba.White);
    }

    private static void Speaker(PixelCanvas c, bool waves)
    {
        c.Fill(Rounded(5, new(16, 38), new(28, 38), new(45, 23), new(45, 73), new(28, 58), new(16, 58)), Rgba.White);
        if (waves)
        {
            // Both arcs centre near the cone's mouth and open rightward, about 49 degrees either
            // side of level.
            c.Fill(Shape.Arc(44, 48, 16, -0.85f, 0.85f, 7).Add(Shape.Arc(44, 48, 30, -0.85f, 0.85f, 7)), Rgba.White);
        }
        else
        {
            c.Fill(Shape.Line(new(58, 37), new(80, 59), 8).Add(Shape.Line(new(80, 37), new(58, 59), 8)), Rgba.White);
        }
    }

    /// <summary>Two beamed quavers; crossed out by a slash with a clear gap around it.</summary>
    private static void Music(PixelCanvas c, bool crossed)
    {
        var notes = new Shape()
            .Add(Shape.Ellipse(32, 68, 11.5f, 8.5f, -0.4f))
            .Add(Shape.Ellipse(68, 60, 11.5f, 8.5f, -0.4f))
            .Add(Shape.Rect(38.5f, 26, 6, 42))
            .Add(Shape.Rect(74.5f, 18, 6, 42))
            .Add(Shape.SolidPolygon(new(38.5f, 24), new(80.5f, 14), new(80.5f, 27), new(38.5f, 37)));
        c.Fill(notes, Rgba.White);
        if (crossed)
        {
            // Erase before drawing the slash, or the slash goes too. Widths 18 and 8 leave a
            // 5-pixel gap on each side.
            c.Fill(Shape.Line(new(16, 16), new(80, 80), 18), Rgba.White, BlendMode.Erase);
            c.Fill(Shape.Line(new(18, 18), new(78, 78), 8), Rgba.White);
        }
    }

    private static void Star(PixelCanvas c) => c.Fill(StarShape(48, 51, 40, 17, 6), Rgba.White);

    private static Shape StarShape(float cx, float cy, float outer, float inner, float rounding)
    {
        // The outline stroke adds half its width outside, so the radius shrinks first: 40 with
        // rounding 6 gives 37 + 3. The inner radius isn't reduced, so the notches end up slightly
        // shallower.
        var star = Shape.Star(cx, cy, outer - rounding / 2, inner, 5);
        return star.Add(Shape.Polyline(star.Contours[0], rounding, closed: true));
    }
}
