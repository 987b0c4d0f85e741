/*
 * Checks RunMath's float functions in three ways: against System.Math's double results rounded to
 * float, against exact results for special values, and against a recorded hash of many results.
 * The sweep takes a name from Functions, draws arguments from Inputs, which uses Angles for the
 * functions without a range of their own, and compares the pair from Evaluate through UlpDistance.
 * The random generators have fixed seeds, so a failing input comes back on the next run. AllPairs
 * also serves the double-precision tests.
 */
namespace Vantor.Engine.Tests.Core;

public class RunMathTests
{
    private const int MaxUlps = 1;

    /// <summary>Angles a run sees (small and medium), near multiples of π/2, and any float at all (up to ±3.4e38).</summary>
    public static IEnumerable<float> Angles()
    {
        var random = new Random(11);
        for (int i = 0; i < 200_000; i++)
        {
            yield return (float)(random.NextDouble() * 4 * Math.PI - 2 * Math.PI);
        }
        for (int i = 0; i < 100_000; i++)
        {
            yield return (float)(random.NextDouble() * 2e4 - 1e4);
        }
        for (int i = 0; i < 100_000; i++)
        {
            // Next gives 31 random bits and the shifted bit gives the sign, so very small and very
            // large exponents come up as often as ordinary ones. Patterns that decode to infinity
            // or NaN are dropped, which leaves somewhat fewer than 100,000 values.
            float any = BitConverter.Int32BitsToSingle(random.Next() | (random.Next(2) << 31));
            if (float.IsFinite(any))
            {
                yield return any;
            }
        }
        // The odd stride alternates between even and odd k, so zeros of both sine and cosine are
        // approached. It passes from -1 to 6 and skips 0, where stepping the bits below zero would
        // give NaN patterns.
        for (int k = -20_000; k <= 20_000; k += 7)
        {
            float near = (float)(k * Math.PI / 2);
            for (int step = -2; step <= 2; step++)
            {
                yield return BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(near) + step);
            }
        }
    }

    public static TheoryData<string> Functions() => ["sin", "cos", "atan", "atan2", "asin", "acos"];

    [Theory]
    [MemberData(nameof(Functions))]
    public void Every_function_is_within_one_float_ulp_of_the_platforms_double_result_over_a_big_sweep(string function)
    {
        int worst = 0;
        float worstAt = 0, worstAtY = 0;
        foreach (var (y, x) in Inputs(function))
        {
            var (got, want) = Evaluate(function, y, x);
            int ulps = UlpDistance(got, want);
            if (ulps > worst)
            {
                (worst, worstAt, worstAtY) = (ulps, x, y);
            }
        }
        Assert.True(worst <= MaxUlps, $"{function} is {worst} ulps off at x = {worstAt:R}, y = {worstAtY:R}");
    }

    /// <summary>
    /// The != test would report NaN as a mismatch with itself, so this relies on Angles yielding
    /// only finite values.
    /// </summary>
    [Fact]
    public void Sine_and_cosine_of_one_reduction_are_the_bits_of_each_alone()
    {
        foreach (var x in Angles())
        {
            var (sin, cos) = RunMath.SinCos(x);
            if (sin != RunMath.Sin(x) || cos != RunMath.Cos(x))
            {
                Assert.Fail($"SinCos({x:R}) = ({sin:R}, {cos:R}), not ({RunMath.Sin(x):R}, {RunMath.Cos(x):R})");
            }
        }
    }

    public static TheoryData<float, float, float> SpecialSines() => new()
    {
        // x, sin x, cos x: zeros keep their sign, what is not finite gives NaN.
        { 0f, 0f, 1f },
        { -0f, -0f, 1f },
        { float.NaN, float.NaN, float.NaN },
        { float.PositiveInfinity, float.NaN, float.NaN },
        { float.NegativeInfinity, float.NaN, float.NaN },
        { 1e-30f, 1e-30f, 1f },
        { float.Epsilon, float.Epsilon, 1f },
    };

    /// <summary>
    /// Bits are compared because 0 and -0 are equal as floats. It also means that a NaN result must
    /// have the very bit pattern of float.NaN.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialSines))]
    public void Zeros_tiny_angles_and_what_is_not_finite_give_exact_results(float x, float sin, float cos)
    {
        Assert.Equal(BitConverter.SingleToInt32Bits(sin), BitConverter.SingleToInt32Bits(RunMath.Sin(x)));
        Assert.Equal(BitConverter.SingleToInt32Bits(cos), BitConverter.SingleToInt32Bits(RunMath.Cos(x)));
        Assert.Equal((BitConverter.SingleToInt32Bits(sin), BitConverter.SingleToInt32Bits(cos)),
            (BitConverter.SingleToInt32Bits(RunMath.SinCos(x).Sin), BitConverter.SingleToInt32Bits(RunMath.SinCos(x).Cos)));
    }

    /// <summary>
    /// The float nearest to π is not π: its sine is about -8.74e-8, not 0, and one ulp there is
    /// tiny, so the reduction must keep many digits of π. Near 1e10 neighbouring floats are 1024
    /// apart, which is many whole turns.
    /// </summary>
    [Theory]
    [InlineData(MathF.PI)]
    [InlineData(-MathF.PI)]
    [InlineData(MathF.PI / 2)]
    [InlineData(2 * MathF.PI)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.MaxValue)]
    [InlineData(1e10f)]
    [InlineData(4.2e8f)]
    [InlineData(16777216f)]
    public void Multiples_of_pi_and_huge_angles_agree_with_the_double_result(float x)
    {
        Assert.InRange(UlpDistance(RunMath.Sin(x), (float)Math.Sin(x)), 0, MaxUlps);
        Assert.InRange(UlpDistance(RunMath.Cos(x), (float)Math.Cos(x)), 0, MaxUlps);
    }

    public static TheoryData<float, float> SpecialAtan2Cases() => AllPairs<float>([0f, -0f, 1f, -1f, float.PositiveInfinity, float.NegativeInfinity, float.NaN]);

    /// <summary>Every ordered pair of the values, each value with itself too.</summary>
    internal static TheoryData<T, T> AllPairs<T>(T[] values)
    {
        var cases = new TheoryData<T, T>();
        foreach (var first in values)
        {
            foreach (var second in values)
            {
                cases.Add(first, second);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(SpecialAtan2Cases))]
    public void Atan2_of_zeros_infinities_and_NaN_in_every_quadrant_is_as_IEEE_754_gives_it(float y, float x)
    {
        // These results are exact in the standard, so every system's library gives the same bits.
        float want = MathF.Atan2(y, x);
        // Any NaN will do, but other results must match in sign as well: y = -0 with x = -1 gives
        // -π, while y = 0 gives π.
        float got = RunMath.Atan2(y, x);
        if (float.IsNaN(want))
        {
            Assert.True(float.IsNaN(got));
            return;
        }
        Assert.Equal(BitConverter.SingleToInt32Bits(want), BitConverter.SingleToInt32Bits(got));
    }

    /// <summary>
    /// The expected values are in the order acos, asin. 1.0000001f is the first float above 1, so
    /// the range must end exactly there, and Assert.Equal takes two NaNs as equal.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, MathF.PI / 2)]
    [InlineData(-1f, MathF.PI, -MathF.PI / 2)]
    [InlineData(1.0000001f, float.NaN, float.NaN)]
    [InlineData(-2f, float.NaN, float.NaN)]
    [InlineData(float.NaN, float.NaN, float.NaN)]
    public void Arc_sine_and_cosine_meet_the_ends_of_their_range_and_refuse_what_lies_beyond(float x, float acos, float asin)
    {
        Assert.Equal(asin, RunMath.Asin(x));
        Assert.Equal(acos, RunMath.Acos(x));
    }

    /// <summary>
    /// Each step mixes one result into h, so the order counts as well as the values. The seed, the
    /// ranges, the order of the two draws and the order of the eight results are all part of the
    /// recorded number; changing any of them calls for a new one.
    /// </summary>
    [Fact]
    public void The_same_inputs_give_the_same_bits_as_on_the_system_that_recorded_them()
    {
        // A fingerprint of many results; a system or a change that rounds one of them otherwise fails here.
        ulong h = 14695981039346656037UL;
        var random = new Random(5);
        for (int i = 0; i < 20_000; i++)
        {
            float a = (float)(random.NextDouble() * 800 - 400);
            float b = (float)(random.NextDouble() * 2 - 1);
            var (s, c) = RunMath.SinCos(a);
            foreach (var value in (ReadOnlySpan<float>)[RunMath.Sin(a), RunMath.Cos(a), s, c, RunMath.Atan2(a, b), RunMath.Atan(a), RunMath.Asin(b), RunMath.Acos(b)])
            {
                h = (h ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211UL;
            }
        }
        Assert.Equal(10660718601609092900UL, h);
    }

    private static IEnumerable<(float Y, float X)> Inputs(string function)
    {
        var random = new Random(3);
        switch (function)
        {
            case "asin" or "acos":
                for (int i = 0; i < 300_000; i++)
                {
                    yield return (0, (float)(random.NextDouble() * 2 - 1));
                }
                // Walks down from exactly 1, and up from exactly -1, one float at a time to about
                // 0.0012 inside the range, where the arc functions are steepest.
                for (int step = 0; step < 20_000; step++)
                {
                    yield return (0, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1f) - step));
                    yield return (0, -BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1f) - step));
                }
                break;
            case "atan2":
                for (int i = 0; i < 300_000; i++)
                {
                    float scale = MathF.Pow(10, random.Next(-6, 7));
                    yield return ((float)(random.NextDouble() * 2 - 1) * scale, (float)(random.NextDouble() * 2 - 1) * MathF.Pow(10, random.Next(-6, 7)));
                }
                // These points lie on the unit circle, and the first 100,000 angles all come from
                // the batch within ±2π.
                foreach (var angle in Angles().Take(100_000))
                {
                    yield return (MathF.Sin(angle), MathF.Cos(angle));
                }
                break;
            default:
                foreach (var angle in Angles())
                {
                    yield return (0, angle);
                }
                break;
        }
    }

    /// <summary>
    /// A new name needs an arm here and, unless plain angles suit it, a case in Inputs: the
    /// fallback here is acos, whose arguments must stay within -1 to 1.
    /// </summary>
    private static (float Got, float Want) Evaluate(string function, float y, float x) => function switch
    {
        "sin" => (RunMath.Sin(x), (float)Math.Sin(x)),
        "cos" => (RunMath.Cos(x), (float)Math.Cos(x)),
        "atan" => (RunMath.Atan(x), (float)Math.Atan(x)),
        "atan2" => (RunMath.Atan2(y, x), (float)Math.Atan2(y, x)),
        "asin" => (RunMath.Asin(x), (float)Math.Asin(x)),
        _ => (RunMath.Acos(x), (float)Math.Acos(x)),
    };

    private static int UlpDistance(float a, float b)
    {
        // Two NaNs agree, while a NaN on one side only gives the largest distance and so fails any
        // limit.
        if (float.IsNaN(a) || float.IsNaN(b))
        {
            return float.IsNaN(a) && float.IsNaN(b) ? 0 : int.MaxValue;
        }
        long ia = Ordered(a), ib = Ordered(b);
        // Distances are taken as long and capped, since the largest floats of opposite sign are
        // over four billion steps apart.
        return (int)Math.Min(int.MaxValue, Math.Abs(ia - ib));
    }

    /// <summary>
    /// Maps floats to integers in numeric order: both zeros become 0, float.Epsilon becomes 1 and
    /// its negative -1.
    /// </summary>
    private static long Ordered(float f)
    {
        int bits = BitConverter.SingleToInt32Bits(f);
        return bits < 0 ? int.MinValue - (long)bits : bits;
    }
}
