namespace Vantor.Engine;

/// <summary>
/// The trigonometry of a run: sine, cosine, arc tangent and their kin for floats, computed only with
/// additions, subtractions, multiplications, divisions and square roots of doubles, which every system
/// rounds alike, so a run plays the same on every system (the C library's functions round some results
/// differently from one system to the next). Results are within one unit in the last place of a float.
/// </summary>
public static class RunMath
{
    public const float PI = MathF.PI;

    // π/2 as a first part with its low 28 bits clear (so that k × part is exact for k < 2^28) and the rest.
    private const double HalfPiHigh = 1.5707963109016418;
    private const double HalfPiLow = 1.5893254773528196e-08;
    private const double HalfPi = Math.PI / 2;
    private const double TwoOverPi = 0.6366197723675814;

    // atan(k/8) for k = 0..8, as a double and the rest.
    private static readonly double[] AtanEighthHigh =
    [
        0.0, 0.12435499454676144, 0.24497866312686414, 0.35877067027057225, 0.4636476090008061,
        0.5585993153435624, 0.6435011087932844, 0.7188299996216245, 0.7853981633974483,
    ];

    private static readonly double[] AtanEighthLow =
    [
        0.0, -3.1253241424539383e-18, 1.0698755618734451e-17, -2.4623815582638635e-17, 2.2698777452961687e-17,
        -5.4556305485916264e-18, 1.5834785051444286e-17, -2.1478388444456983e-17, 3.061616997868383e-17,
    ];

    // π/2 in parts for the reduction of doubles.
    private const double HalfPiPart1 = 1.57079632673412561417e+00;
    private const double HalfPiPart2 = 6.07710050630396597660e-11;
    private const double HalfPiPart3 = 2.02226624871116645580e-21;
    private const double HalfPiPart3Rest = 8.47842766036889956997e-32;

    // ln 2 as a first part whose multiples by whole numbers below 2^11 are exact, and the rest.
    private const double Ln2High = 6.93147180369123816490e-01;
    private const double Ln2Low = 1.90821492927058770002e-10;
    private const double InverseLn2 = 1.44269504088896338700e+00;
    private const double Sqrt2 = 1.4142135623730951;

    // Adding and taking away 1.5 × 2^52 rounds a double of magnitude below 2^51 to the nearest whole number.
    private const double RoundingShift = 6755399441055744.0;

    // Beyond this (about 2^28 × π/2) the two-part π/2 is not precise enough and the bits of 2/π are used.
    private const double MediumLimit = 4.2e8;

    // The first 256 bits after the binary point of 2/π, the first word first.
    private static readonly ulong[] TwoOverPiBits = [0xa2f9836e4e441529, 0xfc2757d1f534ddc0, 0xdb6295993c439041, 0xfe5163abdebbc561];

    public static float Sin(float x)
    {
        if (x == 0 || !float.IsFinite(x))
        {
            // ±0 keeps its sign; NaN and the infinities give NaN.
            return x == 0 ? x : float.NaN;
        }
        double r = Reduce(x, out int quadrant);
        return (float)(quadrant switch
        {
            0 => SinNear(r),
            1 => CosNear(r),
            2 => -SinNear(r),
            _ => -CosNear(r),
        });
    }

    public static float Cos(float x)
    {
        if (!float.IsFinite(x))
        {
            return float.NaN;
        }
        double r = Reduce(x, out int quadrant);
        return (float)(quadrant switch
        {
            0 => CosNear(r),
            1 => -SinNear(r),
            2 => -CosNear(r),
            _ => SinNear(r),
        });
    }

    /// <summary>Sine and cosine of one angle, reduced once.</summary>
    public static (float Sin, float Cos) SinCos(float x)
    {
        if (!float.IsFinite(x))
        {
            return (float.NaN, float.NaN);
        }
        if (x == 0)
        {
            return (x, 1f);
        }
        double r = Reduce(x, out int quadrant);
        double s = SinNear(r), c = CosNear(r);
        return quadrant switch
        {
            0 => ((float)s, (float)c),
            1 => ((float)c, (float)-s),
            2 => ((float)-s, (float)-c),
            _ => ((float)-c, (float)s),
        };
    }

    /// <summary>The angle of (x, y) in radians within [−π, π], with the signs of zeros and infinities as IEEE 754 gives them.</summary>
    public static float Atan2(float y, float x) => (float)Atan2Core(y, x);

    public static float Atan(float x) => (float)Atan2Core(x, 1.0);

    public static float Asin(float x)
    {
        if (!(MathF.Abs(x) <= 1f))
        {
            return float.NaN;
        }
        double d = x;
        return (float)Atan2Core(d, Math.Sqrt((1.0 - d) * (1.0 + d)));
    }

    public static float Acos(float x)
    {
        if (!(MathF.Abs(x) <= 1f))
        {
            return float.NaN;
        }
        double d = x;
        return (float)Atan2Core(Math.Sqrt((1.0 - d) * (1.0 + d)), d);
    }

    // The same functions for doubles, for the physics library, which works in doubles in places.

    public static double Sin(double x)
    {
        if (x == 0 || !double.IsFinite(x))
        {
            return x == 0 ? x : double.NaN;
        }
        double r = Reduce(x, out int quadrant);
        return quadrant switch
        {
            0 => SinNear(r),
            1 => CosNear(r),
            2 => -SinNear(r),
            _ => -CosNear(r),
        };
    }

    public static double Cos(double x)
    {
        if (!double.IsFinite(x))
        {
            return double.NaN;
        }
        double r = Reduce(x, out int quadrant);
        return quadrant switch
        {
            0 => CosNear(r),
            1 => -SinNear(r),
            2 => -CosNear(r),
            _ => SinNear(r),
        };
    }

    public static double Atan2(double y, double x) => Atan2Core(y, x);

    public static double Asin(double x)
    {
        if (!(Math.Abs(x) <= 1.0))
        {
            return double.NaN;
        }
        return Atan2Core(x, Math.Sqrt((1.0 - x) * (1.0 + x)));
    }

    /// <summary>
    /// x to the power y as e^(y ln x), with the special cases of IEEE 754 for signs, zeros, infinities and NaN.
    /// Its rounding grows with |y ln x| (some tens of units in the last place of a double for results near 2^±24), far inside a float's.
    /// </summary>
    public static double Pow(double x, double y)
    {
        if (y == 0 || x == 1)
        {
            return 1.0;
        }
        if (double.IsNaN(x) || double.IsNaN(y))
        {
            return double.NaN;
        }
        bool wholeY = Math.Floor(y) == y;
        // An odd whole power keeps the sign of x; |y| ≥ 2^53 is always even.
        bool oddY = wholeY && Math.Abs(y) < 9007199254740992.0 && Math.Abs(y % 2) == 1;
        double sign = oddY && double.IsNegative(x) ? -1.0 : 1.0;
        if (double.IsInfinity(y))
        {
            double ax = Math.Abs(x);
            return ax == 1 ? 1.0 : (ax > 1) == (y > 0) ? double.PositiveInfinity : 0.0;
        }
        if (x == 0)
        {
            return sign * (y > 0 ? 0.0 : double.PositiveInfinity);
        }
        if (double.IsInfinity(x))
        {
            return sign * (y > 0 ? double.PositiveInfinity : 0.0);
        }
        if (x < 0)
        {
            if (!wholeY)
            {
                return double.NaN;
            }
            x = -x;
        }
        return sign * Exp(y * Log(x));
    }

    /// <summary>ln x for a positive finite x: x = m × 2^e with m in [√½, √2), and ln m = 2 atanh((m − 1)/(m + 1)) as a series.</summary>
    private static double Log(double x)
    {
        int e = 0;
        if (x < 2.2250738585072014e-308)
        {
            // A subnormal is first brought into the normal range.
            x *= 18014398509481984.0;
            e = -54;
        }
        ulong bits = BitConverter.DoubleToUInt64Bits(x);
        e += (int)((bits >> 52) & 0x7ff) - 1023;
        double m = BitConverter.UInt64BitsToDouble((bits & 0x000fffffffffffffUL) | 0x3ff0000000000000UL);
        if (m > Sqrt2)
        {
            m *= 0.5;
            e++;
        }
        double s = (m - 1.0) / (m + 1.0);
        double z = s * s;
        double series = 1.0 + z * (1.0 / 3 + z * (1.0 / 5 + z * (1.0 / 7 + z * (1.0 / 9 + z * (1.0 / 11 + z * (1.0 / 13
            + z * (1.0 / 15 + z * (1.0 / 17 + z * (1.0 / 19 + z * (1.0 / 21 + z * (1.0 / 23)))))))))));
        return e * Ln2High + (e * Ln2Low + 2.0 * s * series);
    }

    /// <summary>e^w: w = k ln 2 + r with |r| ≤ ln 2 / 2, e^r as a series, then scaled by 2^k.</summary>
    private static double Exp(double w)
    {
        if (w > 709.8)
        {
            return double.PositiveInfinity;
        }
        if (w < -745.2)
        {
            return 0.0;
        }
        double k = Math.Round(w * InverseLn2);
        double r = w - k * Ln2High - k * Ln2Low;
        double series = 1.0 + r * (1.0 + r * (1.0 / 2 + r * (1.0 / 6 + r * (1.0 / 24 + r * (1.0 / 120 + r * (1.0 / 720 + r * (1.0 / 5040
            + r * (1.0 / 40320 + r * (1.0 / 362880 + r * (1.0 / 3628800 + r * (1.0 / 39916800 + r * (1.0 / 479001600
            + r * (1.0 / 6227020800 + r * (1.0 / 87178291200))))))))))))));
        return Math.ScaleB(series, (int)k);
    }

    private static double Atan2Core(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y))
        {
            return double.NaN;
        }
        double ax = Math.Abs(x), ay = Math.Abs(y);
        bool left = double.IsNegative(x);
        double a;
        if (double.IsInfinity(ax) && double.IsInfinity(ay))
        {
            a = left ? 3 * Math.PI / 4 : Math.PI / 4;
        }
        else if (ay <= ax)
        {
            // Also (±0, ±0): 0 to the right, π to the left.
            double t = ax == 0 ? 0 : ay / ax;
            a = left ? Math.PI - AtanUnit(t) : AtanUnit(t);
        }
        else
        {
            double t = ax / ay;
            a = left ? HalfPi + AtanUnit(t) : HalfPi - AtanUnit(t);
        }
        return double.IsNegative(y) ? -a : a;
    }

    /// <summary>
    /// atan t for t in [0, 1]: t is taken to within 1/16 of the nearest eighth c, atan t = atan c + atan((t − c) / (1 + t c)),
    /// and the second by a series; atan c is held in two parts, so the sum keeps a double's last bit.
    /// </summary>
    private static double AtanUnit(double t)
    {
        int k = (int)(t * 8.0 + 0.5);
        double c = k * 0.125;
        // t − c is exact: t lies within [c/2, 2c] for every eighth but the first.
        double r = k == 0 ? t : (t - c) / (1.0 + t * c);
        double z = r * r;
        double series = r * (1.0 + z * (-1.0 / 3 + z * (1.0 / 5 + z * (-1.0 / 7 + z * (1.0 / 9 + z * (-1.0 / 11
            + z * (1.0 / 13 + z * (-1.0 / 15 + z * (1.0 / 17)))))))));
        return k == 0 ? series : AtanEighthHigh[k] + (AtanEighthLow[k] + series);
    }

    // Taylor series on [−π/4, π/4]: the first term left out is below 1e-19 of the result, so a double's last bit holds.
    private static double SinNear(double r)
    {
        double z = r * r;
        return r + r * z * (-1.0 / 6 + z * (1.0 / 120 + z * (-1.0 / 5040 + z * (1.0 / 362880 + z * (-1.0 / 39916800 + z * (1.0 / 6227020800
            + z * (-1.0 / 1307674368000 + z * (1.0 / 355687428096000))))))));
    }

    private static double CosNear(double r)
    {
        double z = r * r;
        return 1.0 + z * (-0.5 + z * (1.0 / 24 + z * (-1.0 / 720 + z * (1.0 / 40320 + z * (-1.0 / 3628800 + z * (1.0 / 479001600 + z * (-1.0 / 87178291200
            + z * (1.0 / 20922789888000 + z * (-1.0 / 6402373705728000)))))))));
    }

    /// <summary>
    /// x = r + quadrant × π/2 for a double, with π/2 in four parts (the first three with 33 bits, so k × part is exact
    /// for k below 2^20); beyond about 10^6 the result loses accuracy but stays the same on every system.
    /// </summary>
    private static double Reduce(double x, out int quadrant)
    {
        double k = Math.Round(x * TwoOverPi);
        quadrant = (int)(k - 4.0 * Math.Floor(k * 0.25));
        return (((x - k * HalfPiPart1) - k * HalfPiPart2) - k * HalfPiPart3) - k * HalfPiPart3Rest;
    }

    /// <summary>x = r + quadrant × π/2 (quadrant taken modulo 4) with r within about [−π/4, π/4].</summary>
    private static double Reduce(float x, out int quadrant)
    {
        double d = x;
        if (Math.Abs(d) < MediumLimit)
        {
            double k = d * TwoOverPi + RoundingShift - RoundingShift;
            quadrant = (int)k & 3;
            return d - k * HalfPiHigh - k * HalfPiLow;
        }
        return ReduceLarge(x, out quadrant);
    }

    /// <summary>
    /// Reduction of a large float m × 2^e (m of 24 bits) by the bits of 2/π that matter: those worth 4 or more
    /// times m × 2^e are left out, and the next 96 give the quadrant and the fraction to within 2^−70.
    /// </summary>
    private static double ReduceLarge(float x, out int quadrant)
    {
        uint bits = BitConverter.SingleToUInt32Bits(x);
        int e = (int)((bits >> 23) & 0xff) - 150;
        ulong m = (bits & 0x7fffff) | 0x800000;
        // Bit j (from 1) of 2/π is worth m × 2^(e − j); the window starts at j = e − 1, which is worth 2 × m.
        int start = e - 2;
        int word = start / 64, shift = start % 64;
        ulong high = TwoOverPiBits[word], low = TwoOverPiBits[word + 1];
        if (shift > 0)
        {
            high = (high << shift) | (low >> (64 - shift));
            low = (low << shift) | (TwoOverPiBits[word + 2] >> (64 - shift));
        }
        UInt128 window = ((UInt128)high << 32) | (low >> 32);
        UInt128 product = window * m;
        // product / 2^94 is x × 2/π less a multiple of 4: whole part in the bits from 94, fraction below.
        long fraction = (long)(ulong)(product >> 30);
        int whole = (int)(ulong)(product >> 94) + (fraction < 0 ? 1 : 0);
        double r = fraction * (1.0 / 18446744073709551616.0) * HalfPi;
        if (float.IsNegative(x))
        {
            quadrant = -whole & 3;
            return -r;
        }
        quadrant = whole & 3;
        return r;
    }
}
