using Microsoft.Xna.Framework;
using Vantor.Engine.Graphics;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The engine keeps straight alpha; everything here is drawn with premultiplied alpha
/// (source + destination × (1 − source alpha)), so colours and pixels are converted on the way.
/// </summary>
internal static class ColorConversion
{
    /// <summary>A colour that blends normally.</summary>
    public static Color Premultiplied(Rgba c)
    {
        float a = Unit(c.A);
        return new Color(Byte(Unit(c.R) * a), Byte(Unit(c.G) * a), Byte(Unit(c.B) * a), Byte(a));
    }

    /// <summary>A colour that adds its light to what lies below: premultiplied with a zero alpha, so nothing below is covered.</summary>
    public static Color Additive(Rgba c)
    {
        float a = Unit(c.A);
        return new Color(Byte(Unit(c.R) * a), Byte(Unit(c.G) * a), Byte(Unit(c.B) * a), 0);
    }

    /// <summary>Straight-alpha RGBA bytes as premultiplied RGBA bytes.</summary>
    public static void PremultiplyPixels(ReadOnlySpan<byte> straight, Span<byte> premultiplied)
    {
        if (premultiplied.Length < straight.Length)
        {
            throw new ArgumentException("The target is smaller than the source.", nameof(premultiplied));
        }
        for (int i = 0; i + 3 < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            premultiplied[i] = (byte)((straight[i] * a + 127) / 255);
            premultiplied[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            premultiplied[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            premultiplied[i + 3] = (byte)a;
        }
    }

    // Rounded, not truncated, so a half-covered white is 128 like the uploaded pixels.
    private static int Byte(float unit) => (int)MathF.Round(unit * 255f);

    private static float Unit(float channel) => float.IsNaN(channel) ? 0f : Math.Clamp(channel, 0f, 1f);
}
