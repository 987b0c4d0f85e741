using System.Numerics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// An outline to fill: closed contours of straight edges in canvas pixels (x to the right, y down).
/// Curves are flattened finely enough that the error stays well below a pixel. The shapes made
/// here run in one direction, so under <see cref="FillRule.NonZero"/> overlapping shapes join and
/// a <see cref="Reversed"/> shape cuts a hole. Angles are in radians, turning clockwise on screen
/// from the x axis.
/// </summary>
public sealed class Shape
{
    private const float Tolerance = 0.12f;

    private readonly List<Vector2[]> contours = [];

    public IReadOnlyList<Vector2[]> Contours => contours;

    public Shape AddContour(IEnumerable<Vector2> points)
    {
        var array = points.ToArray();
        if (array.Length >= 3)
        {
            contours.Add(array);
        }
        return this;
    }

    public Shape Add(Shape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        contours.AddRange(other.contours);
        return this;
    }

    /// <summary>A polygon through the points as given; its direction decides whether it joins or cuts under non-zero filling.</summary>
    public static Shape Polygon(params Vector2[] points) => new Shape().AddContour(points);

    /// <summary>A polygon turned to run the same way as every shape made here, so it always joins them.</summary>
    public static Shape SolidPolygon(params Vector2[] points) => new Shape().AddContour(Oriented((Vector2[])points.Clone()));

    public static Shape Rect(float x, float y, float width, float height) =>
        Polygon(new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height));

    public static Shape RoundedRect(float x, float y, float width, float height, float radius)
    {
        radius = Math.Clamp(radius, 0f, Math.Min(width, height) / 2f);
        if (radius <= 0)
        {
            return Rect(x, y, width, height);
        }
        var points = new List<Vector2>();
        AppendArc(points, new(x + width - radius, y + radius), radius, radius, -MathF.PI / 2, 0);
        AppendArc(points, new(x + width - radius, y + height - radius), radius, radius, 0, MathF.PI / 2);
        AppendArc(points, new(x + radius, y + height - radius), radius, radius, MathF.PI / 2, MathF.PI);
        AppendArc(points, new(x + radius, y + radius), radius, radius, MathF.PI, MathF.PI * 1.5f);
        return new Shape().AddContour(points);
    }

    public static Shape Circle(float cx, float cy, float radius) => Ellipse(cx, cy, radius, radius);

    public static Shape Ellipse(float cx, float cy, float rx, float ry, float rotation = 0f)
    {
        var points = new List<Vector2>();
        AppendArc(points, Vector2.Zero, rx, ry, 0, MathF.Tau, closed: true);
        var shape = new Shape().AddContour(points);
        return shape.Transformed(Matrix3x2.CreateRotation(rotation) * Matrix3x2.CreateTranslation(cx, cy));
    }

    /// <summary>A circular band between two radii.</summary>
    public static Shape Ring(float cx, float cy, float outerRadius, float innerRadius) =>
        Circle(cx, cy, outerRadius).Add(Circle(cx, cy, innerRadius).Reversed());

    /// <summary>A band of <paramref name="thickness"/> just inside the edge of a rounded rectangle.</summary>
    public static Shape RoundedRectFrame(float x, float y, float width, float height, float radius, float thickness) =>
        RoundedRect(x, y, width, height, radius)
            .Add(RoundedRect(x + thickness, y + thickness, width - 2 * thickness, height - 2 * thickness, Math.Max(0, radius - thickness)).Reversed());

    /// <summary>A star with <paramref name="points"/> tips, the first pointing along <paramref name="rotation"/>.</summary>
    public static Shape Star(float cx, float cy, float outerRadius, float innerRadius, int points, float rotation = -MathF.PI / 2)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = rotation + i * MathF.PI / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            corners[i] = new(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
        return Polygon(corners);
    }

    /// <summary>A straight stroke with round ends.</summary>
    public static Shape Line(Vector2 from, Vector2 to, float width) => Polyline([from, to], width);

    /// <summary>A stroke through the points with round joins and round ends.</summary>
    public static Shape Polyline(IReadOnlyList<Vector2> points, float width, bool closed = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        var shape = new Shape();
        float half = width / 2f;
        int segments = closed ? points.Count : points.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var along = b - a;
            if (along.LengthSquared() < 1e-8f)
            {
                continue;
            }
            var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * half;
            shape.AddContour(Oriented([a + side, b + side, b - side, a - side]));
        }
        foreach (var p in points)
        {
            shape.Add(Circle(p.X, p.Y, half));
        }
        return shape;
    }

    /// <summary>A stroke along part of a circle, with round ends.</summary>
    public static Shape Arc(float cx, float cy, float radius, float startAngle, float endAngle, float width)
    {
        var points = new List<Vector2>();
        AppendArc(points, new(cx, cy), radius, radius, startAngle, endAngle);
        return Polyline(points, width);
    }

    /// <summary>An outline through points sampled along a function of x from the top of a band down to its bottom edge.</summary>
    public static Shape Profile(float left, float right, float bottom, Func<float, float> top, float step = 2f)
    {
        ArgumentNullException.ThrowIfNull(top);
        var points = new List<Vector2> { new(left, bottom) };
        int count = Math.Max(1, (int)MathF.Ceiling((right - left) / step));
        for (int i = 0; i <= count; i++)
        {
            float x = left + (right - left) * i / count;
            points.Add(new(x, top(x)));
        }
        points.Add(new(right, bottom));
        return new Shape().AddContour(points);
    }

    /// <summary>The same contours running the other way.</summary>
    public Shape Reversed()
    {
        var shape = new Shape();
        foreach (var contour in contours)
        {
            var copy = (Vector2[])contour.Clone();
            Array.Reverse(copy);
            shape.contours.Add(copy);
        }
        return shape;
    }

    public Shape Transformed(Matrix3x2 matrix)
    {
        var shape = new Shape();
        bool mirrors = matrix.GetDeterminant() < 0;
        foreach (var contour in contours)
        {
            var copy = new Vector2[contour.Length];
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i] = Vector2.Transform(contour[i], matrix);
            }
            if (mirrors)
            {
                Array.Reverse(copy);
            }
            shape.contours.Add(copy);
        }
        return shape;
    }

    public Shape Translated(float dx, float dy) => Transformed(Matrix3x2.CreateTranslation(dx, dy));

    /// <summary>The smallest rectangle around every contour, as its corners.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var contour in contours)
        {
            foreach (var p in contour)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return (min, max);
    }

    /// <summary>Twice the signed area of a contour; positive for the direction the shapes here run.</summary>
    internal static float SignedArea2(IReadOnlyList<Vector2> points)
    {
        float sum = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }

    private static Vector2[] Oriented(Vector2[] points)
    {
        if (SignedArea2(points) < 0)
        {
            Array.Reverse(points);
        }
        return points;
    }

    private static void AppendArc(List<Vector2> points, Vector2 centre, float rx, float ry, float from, float to, bool closed = false)
    {
        float radius = Math.Max(Math.Max(rx, ry), Tolerance * 2);
        float stepAngle = 2f * MathF.Acos(1f - Tolerance / radius);
        int steps = Math.Max(closed ? 8 : 2, (int)MathF.Ceiling(MathF.Abs(to - from) / stepAngle));
        // Chords cut inside the curve; pushing the corners out a little gives back the area they cut off.
        float step = MathF.Abs(to - from) / steps;
        float grow = step > 1e-4f ? MathF.Sqrt(step / MathF.Sin(step)) : 1f;
        int last = closed ? steps - 1 : steps;
        for (int i = 0; i <= last; i++)
        {
            float angle = from + (to - from) * i / steps;
            points.Add(new(centre.X + rx * grow * MathF.Cos(angle), centre.Y + ry * grow * MathF.Sin(angle)));
        }
    }
}
