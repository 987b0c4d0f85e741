using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>Small helpers the art is painted with.</summary>
internal static class Shading
{
    public static float Smoothstep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A colour lightened (above 0) toward white or darkened (below 0) toward black.</summary>
    public static Rgba Shade(Rgba c, float amount) => amount >= 0
        ? new Rgba(c.R + (1 - c.R) * amount, c.G + (1 - c.G) * amount, c.B + (1 - c.B) * amount, c.A)
        : new Rgba(c.R * (1 + amount), c.G * (1 + amount), c.B * (1 + amount), c.A);

    /// <summary>A sum of sines with whole-number cycles across <paramref name="period"/>, so it repeats exactly.</summary>
    public static Func<float, float> PeriodicWave(float period, Random random, params (int Cycles, float Amplitude)[] parts)
    {
        var phases = parts.Select(_ => (float)(random.NextDouble() * MathF.Tau)).ToArray();
        return x =>
        {
            float sum = 0;
            for (int i = 0; i < parts.Length; i++)
            {
                sum += parts[i].Amplitude * MathF.Sin(MathF.Tau * parts[i].Cycles * x / period + phases[i]);
            }
            return sum;
        };
    }

    public static float Range(this Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
