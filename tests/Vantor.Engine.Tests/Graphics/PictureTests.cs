/*
 * Checks that a Picture whose pixels were released still knows its size, while reading pixels
 * throws an error that names the picture, so the message tells which one was read too late.
 */
using Vantor.Engine.Graphics;

namespace Vantor.Engine.Tests.Graphics;

public sealed class PictureTests
{
    [Fact]
    public void A_picture_that_let_its_pixels_go_keeps_its_size_and_refuses_to_be_read_with_its_name()
    {
        var picture = new Picture("Logo", 4, 2);
        picture[1, 1] = new Rgba(1, 0, 0, 1);
        Assert.True(picture.HasPixels);

        picture.ReleasePixels();

        Assert.False(picture.HasPixels);
        Assert.Equal((4, 2), (picture.Width, picture.Height));
        var refused = Assert.Throws<InvalidOperationException>(() => picture.Pixels);
        Assert.Contains("\"Logo\"", refused.Message, StringComparison.Ordinal);
        // Reading a single pixel is refused just like reading the whole array.
        Assert.Throws<InvalidOperationException>(() => picture[1, 1]);
    }
}
