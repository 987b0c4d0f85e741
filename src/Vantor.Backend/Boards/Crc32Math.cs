namespace Vantor.Backend.Boards;

/// <summary>
/// Joins the CRC-32 (as in gzip) of two texts into the CRC-32 of the two in a row, without reading them again:
/// arithmetic on polynomials over GF(2) modulo the CRC's polynomial, in its reflected bit order.
/// </summary>
internal static class Crc32Math
{
    private const uint Polynomial = 0xEDB88320;

    // PowersOfX[k] = x^(2^k) modulo the polynomial.
    private static readonly uint[] PowersOfX = BuildPowers();

    /// <summary>The CRC of A followed by B, from the CRC of A, the CRC of B and the length of B in bytes.</summary>
    public static uint Combine(uint first, uint second, long secondLength) =>
        secondLength <= 0 ? first : CombineShifted(first, second, ShiftFor(secondLength));

    /// <summary>The same with the shift of B's length (<see cref="ShiftFor"/>) worked out once before: one product.</summary>
    public static uint CombineShifted(uint first, uint second, uint secondShift) => Multiply(secondShift, first) ^ second;

    /// <summary>
    /// The CRC of B alone, from the CRC of A followed by B, the CRC of A and the length of B: the joining undone, as
    /// joining is a product and an exclusive or.
    /// </summary>
    public static uint Remainder(uint whole, uint first, long secondLength) =>
        secondLength <= 0 ? 0 : Multiply(ShiftFor(secondLength), first) ^ whole;

    /// <summary>What moves a CRC past <paramref name="length"/> bytes: x^(8 × length) modulo the polynomial.</summary>
    public static uint ShiftFor(long length) => PowerOfX(length, 3);

    private static uint Multiply(uint a, uint b)
    {
        uint m = 1u << 31;
        uint product = 0;
        while (true)
        {
            if ((a & m) != 0)
            {
                product ^= b;
                if ((a & (m - 1)) == 0)
                {
                    return product;
                }
            }

            m >>= 1;
            b = (b & 1) != 0 ? (b >> 1) ^ Polynomial : b >> 1;
        }
    }

    // x^(n * 2^k) modulo the polynomial; k = 3 turns a byte count into a bit count.
    private static uint PowerOfX(long n, int k)
    {
        uint power = 1u << 31;
        while (n != 0)
        {
            if ((n & 1) != 0)
            {
                power = Multiply(PowersOfX[k & 31], power);
            }

            n >>= 1;
            k++;
        }

        return power;
    }

    private static uint[] BuildPowers()
    {
        var powers = new uint[32];
        uint p = 1u << 30;
        powers[0] = p;
        for (int n = 1; n < powers.Length; n++)
        {
            powers[n] = p = Multiply(p, p);
        }

        return powers;
    }
}
