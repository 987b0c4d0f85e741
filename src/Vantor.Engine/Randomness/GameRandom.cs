namespace Vantor.Engine.Randomness;

/// <summary>
/// The game's source of randomness, seedable so tests replay the same run.
/// A whole-number draw from a to b excludes b; a fractional draw includes both ends.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int? seed = null)
    {
        random = seed is int s ? new Random(s) : new Random();
    }

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A whole number a ≤ n &lt; b; returns a when b ≤ a.</summary>
    public int Range(int a, int b) => b <= a ? a : random.Next(a, b);

    /// <summary>A fraction a ≤ x ≤ b, both ends included.</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>A fraction in [0, 1], both ends included.</summary>
    public float Value => (float)(random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>True with the chance of one in <paramref name="n"/>.</summary>
    public bool OneIn(int n) => Range(0, n) == 0;
}
