/*
 * Measures RunMath's double functions against System.Math in units of the last place. Functions
 * pairs each name with its limit, Inputs yields seeded arguments for that name, Evaluate computes
 * both results, and UlpDistance counts the representable steps between them. A separate test runs
 * Pow over pairs of special values such as zeros, infinities and NaN, where NaN has to be checked
 * before any distance is taken.
 */
namespace Vantor.Engine.Tests.Core;

/// <summary>The double-precision functions the physics library calls, against the platform's on big sweeps.</summary>
public class RunMathDoubleTests
{
    public static TheoryData<string, long> Functions() => new()
    {
        { "sin", 2 },
        { "cos", 2 },
        { "atan2", 2 },
        { "asin", 2 },
        // e^(y ln x) rounds y ln x once, which the result magnifies by |y ln x|: still far inside a float's last bit.
        { "pow", 64 },
    };

    [Theory]
    [MemberData(nameof(Functions))]
    public void Every_double_function_stays_within_a_few_ulps_of_the_platforms(string function, long maxUlps)
    {
        long worst = 0;
        double worstAt = 0, worstAtY = 0;
        foreach (var (y, x) in Inputs(function))
        {
            var (got, want) = Evaluate(function, y, x);
            long ulps = UlpDistance(got, want);
            // The strict comparison keeps the first input that reached the worst distance, so a
            // failure names one point that the fixed seed reproduces.
            if (ulps > worst)
            {
                (worst, worstAt, worstAtY) = (ulps, x, y);
            }
        }
        Assert.True(worst <= maxUlps, $"{function} is {worst} ulps off at x = {worstAt:R}, y = {worstAtY:R}");
    }

    public static TheoryData<double, double> SpecialPowCases() => RunMathTests.AllPairs<double>(
        [0.0, -0.0, 1.0, -1.0, 2.0, -2.0, 0.5, 3.0, -3.0, 2.5, double.PositiveInfinity, double.NegativeInfinity, double.NaN]);

    [Theory]
    [MemberData(nameof(SpecialPowCases))]
    public void Pow_of_zeros_infinities_negatives_and_NaN_is_as_IEEE_754_gives_it(double x, double y)
    {
        double want = Math.Pow(x, y);
        double got = RunMath.Pow(x, y);
        if (double.IsNaN(want))
        {
            Assert.True(double.IsNaN(got), $"Pow({x}, {y}) = {got}, not NaN");
            return;
        }
        // The four ulps are for finite powers; equal infinities and equal zeros come back from
        // UlpDistance as 0.
        Assert.True(UlpDistance(got, want) <= 4, $"Pow({x}, {y}) = {got:R}, not {want:R}");
    }

    private static IEnumerable<(double Y, double X)> Inputs(string function)
    {
        var random = new Random(17);
        switch (function)
        {
            case "asin":
                for (int i = 0; i < 200_000; i++)
                {
                    yield return (0, random.NextDouble() * 2 - 1);
                }
                break;
            case "atan2":
                for (int i = 0; i < 200_000; i++)
                {
                    // Next excludes its upper bound, so the exponents run from -6 to 6. They are
                    // drawn separately for y and x, which makes the ratio range from tiny to huge,
                    // and the signs cover all four quadrants.
                    yield return ((random.NextDouble() * 2 - 1) * Math.Pow(10, random.Next(-6, 7)), (random.NextDouble() * 2 - 1) * Math.Pow(10, random.Next(-6, 7)));
                }
                break;
            case "pow":
                for (int i = 0; i < 200_000; i++)
                {
                    yield return (random.NextDouble() * 8 - 4, random.NextDouble() * 10);
                }
                for (int i = 0; i < 20_000; i++)
                {
                    yield return (1.5, random.NextDouble() * 100);
                }
                break;
            default:
                for (int i = 0; i < 200_000; i++)
                {
                    yield return (0, random.NextDouble() * 4 * Math.PI - 2 * Math.PI);
                }
                for (int i = 0; i < 100_000; i++)
                {
                    yield return (0, random.NextDouble() * 2e4 - 1e4);
                }
                for (int k = -2_000; k <= 2_000; k++)
                {
                    yield return (0, k * Math.PI / 2);
                }
                break;
        }
    }

    /// <summary>
    /// The names must match those in Inputs, and x is the base and y the exponent for Pow. A name
    /// without its own arm is computed as Pow here, while Inputs would give it angles.
    /// </summary>
    private static (double Got, double Want) Evaluate(string function, double y, double x) => function switch
    {
        "sin" => (RunMath.Sin(x), Math.Sin(x)),
        "cos" => (RunMath.Cos(x), Math.Cos(x)),
        "atan2" => (RunMath.Atan2(y, x), Math.Atan2(y, x)),
        "asin" => (RunMath.Asin(x), Math.Asin(x)),
        _ => (RunMath.Pow(x, y), Math.Pow(x, y)),
    };

    private static long UlpDistance(double a, double b)
    {
        if (a == b)
        {
            return 0;
        }
        long ia = BitConverter.DoubleToInt64Bits(a), ib = BitConverter.DoubleToInt64Bits(b);
        // Negative doubles sort backwards as integers, so they are mirrored: -0.0 becomes 0 and
        // the smallest negative value becomes -1, one step below zero.
        ia = ia < 0 ? long.MinValue - ia : ia;
        ib = ib < 0 ? long.MinValue - ib : ib;
        return Math.Abs(ia - ib);
    }
}
