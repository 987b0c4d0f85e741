/*
 * Bakes the sorted stops into a table of premultiplied colours once, in the constructor; At then
 * only reads it, blending the two nearest entries.
 */
using System.Numerics;

namespace Vantor.Game.Content.Art;

/// <summary>The colours of a gradient from offset 0 to 1, looked up in a table; ends are held beyond the range.</summary>
internal sealed class GradientRamp
{
    private const int Steps = 1024;
    /// <summary>
    /// The extra entry holds offset 1 itself and keeps table[i + 1] in range for t just below 1.
    /// </summary>
    private readonly Vector4[] table = new Vector4[Steps + 1];

    public GradientRamp(IReadOnlyList<ColorStop> stops)
    {
        if (stops.Count == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour.", nameof(stops));
        }
        var sorted = stops.OrderBy(s => s.Offset).ToArray();
        int next = 0;
        for (int i = 0; i <= Steps; i++)
        {
            float t = i / (float)Steps;
            // Counts the stops at or before t. The sort is stable, so of stops sharing an offset
            // the last given wins from there on.
            while (next < sorted.Length && sorted[next].Offset <= t)
            {
                next++;
            }
            if (next == 0)
            {
                table[i] = Paint.Premultiply(sorted[0].Color);
            }
            else if (next == sorted.Length)
            {
                table[i] = Paint.Premultiply(sorted[^1].Color);
            }
            else
            {
                var a = sorted[next - 1];
                var b = sorted[next];
                float span = b.Offset - a.Offset;
                // Stops at 0.2 and 0.6 with t = 0.3 give f = 0.25.
                float f = span <= 0 ? 1f : (t - a.Offset) / span;
                table[i] = Vector4.Lerp(Paint.Premultiply(a.Color), Paint.Premultiply(b.Color), f);
            }
        }
    }

    public Vector4 At(float t)
    {
        // Written negated so that NaN also takes the first colour instead of reaching the index
        // cast.
        if (!(t > 0f))
        {
            return table[0];
        }
        if (t >= 1f)
        {
            return table[Steps];
        }
        float f = t * Steps;
        int i = (int)f;
        return Vector4.Lerp(table[i], table[i + 1], f - i);
    }
}
