using Vantor.Game.Content;

namespace Vantor.Game.Tests;

public class GameContentTests
{
    [Fact]
    public void The_font_is_built_in_as_a_single_open_type_face()
    {
        using var font = GameContent.OpenFont();
        var tag = new byte[4];
        font.ReadExactly(tag);

        Assert.Equal("OTTO"u8.ToArray(), tag); // a collection would start with "ttcf", which the text renderer cannot open
        Assert.True(font.Length > 100_000);
    }
}
