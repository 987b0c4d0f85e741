namespace Vantor.Engine.Graphics;

/// <summary>
/// A picture made by code: straight-alpha RGBA pixels, rows from the top. The host turns it
/// into a texture once; <see cref="Version"/> tells it when the pixels were changed.
/// </summary>
public sealed class Picture
{
    private byte[]? pixels;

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
        pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top-left pixel.</summary>
    /// <exception cref="InvalidOperationException">The pixels were let go (<see cref="ReleasePixels"/>).</exception>
    public byte[] Pixels => pixels ?? throw new InvalidOperationException($"Picture \"{Name}\" was handed to the screen for good and keeps no pixels.");

    /// <summary>False once <see cref="ReleasePixels"/> has let the pixels go.</summary>
    public bool HasPixels => pixels is not null;

    /// <summary>Raised by <see cref="Touch"/> after the pixels were changed.</summary>
    public int Version { get; private set; }

    public void Touch() => Version++;

    /// <summary>
    /// Lets the pixels go, for a host that keeps the picture's texture for good: the picture is then kept once,
    /// on the GPU, and its pixels can no longer be read or changed.
    /// </summary>
    public void ReleasePixels() => pixels = null;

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
