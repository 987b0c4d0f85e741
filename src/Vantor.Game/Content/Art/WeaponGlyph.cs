using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The bold silhouettes that stand for the plane's weapons and for repairs, laid out in a 96
/// pixel square: a solid shape and the grooves cut out of it. The head-up display fills them
/// white for its icons and the pickups put them on their badges, so a weapon looks the same
/// wherever it is shown.
/// </summary>
internal static class WeaponGlyph
{
    public const float Size = 96f;

    private static readonly Vector2 Middle = new(Size / 2f);

    /// <summary>Three cannon rounds standing side by side.</summary>
    public static (Shape Solid, Shape Cuts) Cannon()
    {
        var shape = new Shape();
        foreach (float x in new[] { 26f, 48f, 70f })
        {
            const float half = 8f;
            shape.Add(new Shape().AddContour(UnitDrawing.Curve(new(x - half, 40), new(x - half, 31), new(x - half * 0.55f, 20), new(x, 11),
                new(x + half * 0.55f, 20), new(x + half, 31), new(x + half, 40))));
            shape.Add(Shape.RoundedRect(x - half, 43.5f, half * 2, 31, 2));
            shape.Add(Shape.RoundedRect(x - half - 1.5f, 77, half * 2 + 3, 7, 2));
        }
        return (shape, new Shape());
    }

    /// <summary>A falling bomb, nose down and leaning, with its box tail up and a band cut round its body.</summary>
    public static (Shape Solid, Shape Cuts) Bomb()
    {
        var turn = Matrix3x2.CreateRotation(-0.5f, Middle);
        var body = Shape.Ellipse(48, 57, 17, 26)
            .Add(Shape.SolidPolygon(new(36, 40), new(60, 40), new(54, 22), new(42, 22)))
            .Add(Shape.SolidPolygon(new(30, 10), new(66, 10), new(58, 26), new(38, 26)));
        var cuts = Shape.Rect(20, 28, 56, 4.5f).Add(Shape.Rect(20, 58, 56, 4.5f));
        return (body.Transformed(turn), cuts.Transformed(turn));
    }

    /// <summary>A mushroom cloud: a billowing cap, a rising stem with a collar ring, and the cloud spreading over the ground.</summary>
    public static (Shape Solid, Shape Cuts) Nuke()
    {
        var cap = Shape.Circle(29, 36, 14).Add(Shape.Circle(48, 27, 18)).Add(Shape.Circle(67, 36, 14))
            .Add(Shape.Ellipse(48, 41, 30, 10));
        var stem = Shape.SolidPolygon(new(41, 48), new(55, 48), new(59, 72), new(37, 72));
        var collar = Shape.Ellipse(48, 58, 15, 4.5f);
        var ground = Shape.Ellipse(48, 78, 32, 9).Add(Shape.Circle(24, 75, 9)).Add(Shape.Circle(72, 75, 9)).Add(Shape.Circle(48, 72, 11));
        return (cap.Add(stem).Add(collar).Add(ground), Shape.Rect(6, 49, 84, 3.5f));
    }

    /// <summary>A missile climbing to the upper right with fins and canards, two puffs of exhaust behind it.</summary>
    public static (Shape Solid, Shape Cuts) Missile()
    {
        const float axis = 48;
        var shape = Shape.Rect(26, axis - 6, 42, 12)
            .Add(new Shape().AddContour(UnitDrawing.Curve(new(67, axis - 6), new(78, axis - 4.5f), new(88, axis), new(78, axis + 4.5f), new(67, axis + 6))));
        foreach (float side in new[] { -1f, 1f })
        {
            shape.Add(Shape.SolidPolygon(new(24, axis + side * 4), new(24, axis + side * 21), new(31, axis + side * 21), new(44, axis + side * 4)));
            shape.Add(Shape.SolidPolygon(new(56, axis + side * 4), new(58, axis + side * 12), new(62, axis + side * 12), new(65, axis + side * 4)));
        }
        shape.Add(Shape.Circle(15, axis, 6)).Add(Shape.Circle(4, axis, 4));
        var turn = Matrix3x2.CreateRotation(-MathF.PI / 4, Middle);
        return (shape.Transformed(turn), Shape.Rect(46, axis - 8, 3.5f, 16).Transformed(turn));
    }

    /// <summary>A flare bursting: a round core and eight rays, long and short by turns.</summary>
    public static (Shape Solid, Shape Cuts) Flare()
    {
        var shape = Shape.Circle(48, 48, 13);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4 - MathF.PI / 2;
            float length = i % 2 == 0 ? 40 : 28;
            float half = i % 2 == 0 ? 6.5f : 5f;
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var side = new Vector2(-along.Y, along.X);
            shape.Add(Shape.SolidPolygon(Middle + along * 15 + side * half, Middle + along * length, Middle + along * 15 - side * half));
        }
        return (shape, Shape.Ring(48, 48, 19.5f, 16));
    }

    /// <summary>A rounded cross for repairs.</summary>
    public static (Shape Solid, Shape Cuts) Health() =>
        (Shape.RoundedRect(35, 12, 26, 72, 6).Add(Shape.RoundedRect(12, 35, 72, 26, 6)), new Shape());

    /// <summary>
    /// A canvas with just the glyph on it, scaled about the middle of its square and centred at
    /// <paramref name="centre"/>, filled with the paint and its grooves cut out.
    /// </summary>
    public static PixelCanvas Layer((Shape Solid, Shape Cuts) glyph, int width, int height, float scale, Vector2 centre, Paint paint)
    {
        var place = Matrix3x2.CreateTranslation(-Middle) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(centre);
        var layer = new PixelCanvas(width, height);
        layer.Fill(glyph.Solid.Transformed(place), paint);
        layer.Fill(glyph.Cuts.Transformed(place), Rgba.White, BlendMode.Erase);
        return layer;
    }
}
