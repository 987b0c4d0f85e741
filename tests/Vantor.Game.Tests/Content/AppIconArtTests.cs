/*
 * Draws the app icon at each size it is needed in and samples single pixels to see that the
 * roundel, sky, ring, rim and wing have the expected colours. Sample points are fractions of the
 * width and height, so one set of points serves all sizes.
 */
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.Game.Tests.Content;

public class AppIconArtTests
{
    /// <summary>The sizes the window, the Windows icon and the Mac bundle's icon ask for.</summary>
    public static TheoryData<int> Sizes => new(16, 24, 32, 48, 64, 128, 256, 512, 1024);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_icon_is_a_roundel_clear_outside_with_the_sky_ring_and_rim_where_they_belong(int size)
    {
        var icon = AppIconArt.Draw(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
        {
            Assert.Equal(0f, icon[x, y].A);
        }
        // The roundel, 126 of 256 units in radius, covers its share of the square and no more.
        double covered = 0;
        // Adding up alpha instead of counting pixels lets a half-covered edge pixel count as half,
        // which keeps small sizes within the tolerance.
        for (int i = 3; i < icon.Pixels.Length; i += 4)
        {
            covered += icon.Pixels[i] / 255.0;
        }
        // Pi times 0.492 squared is about 0.76 of the square, so between 0.73 and 0.79 is
        // accepted.
        Assert.InRange(covered / (size * size), Math.PI * 0.492 * 0.492 - 0.03, Math.PI * 0.492 * 0.492 + 0.03);

        var sky = At(icon, 0.5, 0.18);
        Assert.True(sky.B > sky.R + 0.2f && sky.A > 0.99f, $"the sky above the jet is {sky}");
        var ring = At(icon, 0.078, 0.5);
        Assert.True(ring.R > 0.65f && ring.G > 0.4f && ring.R > ring.B + 0.3f, $"the ring at the left is {ring}, not amber");
        var rim = At(icon, 0.027, 0.5);
        Assert.True(rim.R < 0.35f && rim.G < 0.35f && rim.B < 0.35f && rim.A > 0.2f, $"the rim at the left is {rim}, not navy");
    }

    [Theory]
    [InlineData(32)]
    [InlineData(256)]
    [InlineData(1024)]
    public void The_jets_wing_is_light_against_the_sky(int size)
    {
        var wing = At(AppIconArt.Draw(size), 0.588, 0.63);

        Assert.True(wing.R > 0.7f && wing.G > 0.7f && wing.B > 0.7f, $"the jet's right wing is {wing}");
    }

    [Fact]
    public void A_size_too_small_to_draw_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIconArt.Draw(4));

    /// <summary>
    /// Fractions are from the top-left corner and must stay below 1. The cast rounds down: 0.027 is
    /// column 0 at size 16 and column 27 at 1024.
    /// </summary>
    private static Rgba At(Picture picture, double x, double y) =>
        picture[(int)(x * picture.Width), (int)(y * picture.Height)];
}
