namespace Vantor.Engine.Graphics;

/// <summary>
/// A picture made by code: straight-alpha RGBA pixels, rows from the top. The host turns it
/// into a texture once; <see cref="Version"/> tells it when the pixels were changed.
/// </summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Picture \"{name}\" needs a size above 0, not {width}×{height}.");
        }
        rgba ??= new byte[width * height * 4];
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Picture \"{name}\" of {width}×{height} needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top-left pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Raised by <see cref="Touch"/> after the pixels were changed.</summary>
    public int Version { get; private set; }

    public void Touch() => Version++;

    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return Rgba.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
        set
        {
            int i = (y * Width + x) * 4;
            Pixels[i] = ToByte(value.R);
            Pixels[i + 1] = ToByte(value.G);
            Pixels[i + 2] = ToByte(value.B);
            Pixels[i + 3] = ToByte(value.A);
        }
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0, 255);
}
