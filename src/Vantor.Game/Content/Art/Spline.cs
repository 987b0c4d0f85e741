using System.Numerics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// Smooth outlines through a few control points, as the aircraft are drawn. The curve runs
/// through every point (centripetal Catmull-Rom, which neither loops nor overshoots on uneven
/// spacing); a point given twice in a row is a sharp corner instead.
/// </summary>
internal static class Spline
{
    /// <summary>The closed curve through the points, sampled about every <paramref name="step"/> pixels.</summary>
    public static Vector2[] Closed(IReadOnlyList<Vector2> points, float step = 1.5f)
    {
        ArgumentNullException.ThrowIfNull(points);
        var knots = new List<Vector2>();
        var corners = new List<bool>();
        foreach (var p in points)
        {
            if (knots.Count > 0 && Vector2.DistanceSquared(knots[^1], p) < 1e-6f)
            {
                corners[^1] = true;
                continue;
            }
            knots.Add(p);
            corners.Add(false);
        }
        if (knots.Count > 1 && Vector2.DistanceSquared(knots[^1], knots[0]) < 1e-6f)
        {
            knots.RemoveAt(knots.Count - 1);
            corners.RemoveAt(corners.Count - 1);
            corners[0] = true;
        }
        int n = knots.Count;
        if (n < 3)
        {
            return [.. knots];
        }
        var curve = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            var p1 = knots[i];
            var p2 = knots[(i + 1) % n];
            // Beside a corner the curve leaves straight toward its neighbour.
            var p0 = corners[i] ? 2 * p1 - p2 : knots[(i + n - 1) % n];
            var p3 = corners[(i + 1) % n] ? 2 * p2 - p1 : knots[(i + 2) % n];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(p1, p2) / step));
            for (int s = 0; s < steps; s++)
            {
                curve.Add(Segment(p0, p1, p2, p3, s / (float)steps));
            }
        }
        return [.. curve];
    }

    private static Vector2 Segment(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u)
    {
        float t0 = 0;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, t0, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, t0, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static float Knot(Vector2 a, Vector2 b) => MathF.Max(1e-3f, MathF.Sqrt(Vector2.Distance(a, b)));

    private static Vector2 Mix(Vector2 a, Vector2 b, float ta, float tb, float t) => (tb - t) / (tb - ta) * a + (t - ta) / (tb - ta) * b;
}
