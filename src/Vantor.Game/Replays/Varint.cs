namespace Vantor.Game.Replays;

/// <summary>Unsigned LEB128 varints and zigzag signs, as the replay file uses them.</summary>
internal static class Varint
{
    public static uint ZigZag(int value) => (uint)((value << 1) ^ (value >> 31));

    public static int UnZigZag(uint value) => (int)(value >> 1) ^ -(int)(value & 1);

    public static void Write(List<byte> output, uint value)
    {
        while (value >= 0x80)
        {
            output.Add((byte)(value | 0x80));
            value >>= 7;
        }
        output.Add((byte)value);
    }

    /// <summary>Reads one varint at <paramref name="at"/>; a value over <paramref name="max"/>, or a cut one, is damage.</summary>
    public static uint Read(ReadOnlySpan<byte> bytes, ref int at, uint max = uint.MaxValue)
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= bytes.Length)
            {
                throw new ReplayFormatException("The replay ends in the middle of a number.");
            }
            byte b = bytes[at++];
            if (shift == 28 && b > 0x0F)
            {
                break;
            }
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (value > max)
                {
                    throw new ReplayFormatException($"The replay holds {value} where at most {max} can stand.");
                }
                return value;
            }
        }
        throw new ReplayFormatException("The replay holds a number too long to be one.");
    }
}
