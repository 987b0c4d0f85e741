namespace Vantor.Game.Content.Art;

/// <summary>
/// Smooth value noise and its fractal sums (fBm) for clouds, grass and other natural textures.
/// The lattice comes from its own seeded random numbers, so a seed always gives the same noise.
/// A period makes the noise repeat across x, for pictures that tile sideways.
/// </summary>
public sealed class ValueNoise
{
    private const int Size = 256;
    private readonly float[] values = new float[Size];
    private readonly int[] permutation = new int[Size * 2];

    public ValueNoise(int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < Size; i++)
        {
            values[i] = (float)random.NextDouble();
            permutation[i] = i;
        }
        for (int i = Size - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (permutation[i], permutation[j]) = (permutation[j], permutation[i]);
        }
        for (int i = 0; i < Size; i++)
        {
            permutation[Size + i] = permutation[i];
        }
    }

    /// <summary>Noise from 0 to 1 with one lattice cell a unit wide; repeats every <paramref name="periodX"/> units when that is above 0.</summary>
    public float Sample(float x, float y, int periodX = 0)
    {
        int ix = (int)MathF.Floor(x);
        int iy = (int)MathF.Floor(y);
        float fx = x - ix;
        float fy = y - iy;
        int x0 = ix;
        int x1 = ix + 1;
        if (periodX > 0)
        {
            x0 = Mod(x0, periodX);
            x1 = Mod(x1, periodX);
        }
        float a = Lattice(x0, iy);
        float b = Lattice(x1, iy);
        float c = Lattice(x0, iy + 1);
        float d = Lattice(x1, iy + 1);
        float u = Smooth(fx);
        float v = Smooth(fy);
        float top = a + (b - a) * u;
        float bottom = c + (d - c) * u;
        return top + (bottom - top) * v;
    }

    /// <summary>
    /// Octaves of noise, each twice as fine and <paramref name="gain"/> times as strong as the last,
    /// scaled back to 0..1. With a period the coarsest octave repeats every <paramref name="periodX"/> units.
    /// </summary>
    public float Fbm(float x, float y, int octaves, float gain = 0.5f, int periodX = 0)
    {
        float sum = 0;
        float amplitude = 1;
        float total = 0;
        float frequency = 1;
        for (int o = 0; o < octaves; o++)
        {
            sum += amplitude * Sample(x * frequency + o * 31.7f, y * frequency + o * 17.3f, periodX > 0 ? periodX << o : 0);
            total += amplitude;
            amplitude *= gain;
            frequency *= 2;
        }
        return sum / total;
    }

    private float Lattice(int x, int y) => values[permutation[permutation[x & (Size - 1)] + (y & (Size - 1))]];

    private static float Smooth(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static int Mod(int value, int modulus)
    {
        int r = value % modulus;
        return r < 0 ? r + modulus : r;
    }
}
