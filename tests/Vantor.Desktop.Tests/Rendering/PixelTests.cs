/*
 * Covers the two places where pixel values change form: PNG writing, checked by decoding the file
 * again with StbImageSharp, and the conversion of straight colours to premultiplied ones. The two
 * PngEncoder.Write overloads differ on alpha, as raw pixels come out opaque while a Picture keeps
 * its transparency. The conversion tests fix rounding, clamping and the additive case.
 */
using StbImageSharp;
using Vantor.Desktop.Rendering;
using Vantor.Engine.Graphics;

namespace Vantor.Desktop.Tests.Rendering;

public class PixelTests
{
    [Fact]
    public void A_written_png_reads_back_with_the_same_colours_and_no_alpha()
    {
        byte[] rgba =
        [
            255, 0, 0, 255,   0, 255, 0, 10,   0, 0, 255, 0,
            12, 34, 56, 255,  200, 100, 50, 128,  1, 2, 3, 4,
        ];
        using var file = new MemoryStream();

        PngEncoder.Write(file, 3, 2, rgba);

        var image = ImageResult.FromMemory(file.ToArray(), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (image.Width, image.Height));
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // Alpha is dropped, not applied: the third pixel has alpha 0 and must still read back
            // as full blue.
            Assert.Equal((rgba[i], rgba[i + 1], rgba[i + 2], (byte)255), (image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]));
        }
    }

    [Fact]
    public void A_picture_keeps_its_transparency()
    {
        // The first pixel is fully transparent yet has a colour, which must survive;
        // premultiplying before writing would turn it black.
        var picture = new Picture("p", 2, 1, [10, 20, 30, 0, 200, 150, 100, 77]);
        using var file = new MemoryStream();

        PngEncoder.Write(file, picture);

        var image = ImageResult.FromMemory(file.ToArray(), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(picture.Pixels, image.Data);
    }

    [Fact]
    public void A_png_needs_as_many_pixels_as_its_size_says()
    {
        // 2×2 pixels at four bytes each need 16 bytes, and 12 are given.
        Assert.Throws<ArgumentException>(() => PngEncoder.Write(new MemoryStream(), 2, 2, new byte[12]));
    }

    [Fact]
    public void Uploaded_pixels_are_premultiplied()
    {
        byte[] straight = [255, 128, 0, 128, 10, 20, 30, 255, 255, 255, 255, 0];
        var premultiplied = new byte[straight.Length];

        ColorConversion.PremultiplyPixels(straight, premultiplied);

        // Each channel becomes value × alpha / 255, rounded: 128 × 128 / 255 is about 64. Opaque
        // pixels stay as they are, and alpha 0 clears the colour.
        Assert.Equal(new byte[] { 128, 64, 0, 128, 10, 20, 30, 255, 0, 0, 0, 0 }, premultiplied);
    }

    /// <summary>
    /// Half-transparent green 0.5 gives 0.5 × 0.5 × 255 = 63.75, hence 64. Channels outside 0 to 1
    /// are clamped, and NaN becomes 0.
    /// </summary>
    public static TheoryData<Rgba, byte, byte, byte, byte> Colours => new()
    {
        { new Rgba(1, 1, 1), 255, 255, 255, 255 },
        { new Rgba(1, 0.5f, 0, 0.5f), 128, 64, 0, 128 },
        { new Rgba(2, -1, float.NaN, 1), 255, 0, 0, 255 },
        { new Rgba(1, 1, 1, 0), 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Colours_are_premultiplied_and_clamped(Rgba colour, byte r, byte g, byte b, byte a)
    {
        var c = ColorConversion.Premultiplied(colour);

        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void Additive_colours_keep_their_light_and_cover_nothing()
    {
        var c = ColorConversion.Additive(new Rgba(1, 0.5f, 0, 0.5f));

        // Colour is scaled by alpha as in the premultiplied case, but the stored alpha is 0, so
        // premultiplied blending adds the light without dimming what lies behind.
        Assert.Equal((128, 64, 0, 0), (c.R, c.G, c.B, c.A));
    }
}
