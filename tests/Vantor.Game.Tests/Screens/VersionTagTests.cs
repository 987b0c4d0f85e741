/*
 * Loads the menu and checks the version label's text, size and place. The laid-out widgets are
 * turned into screen rectangles, which are then compared with the screen's edges and the play
 * button.
 */
using System.Drawing;
using Vantor.Engine.UI;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Screens;

public sealed class VersionTagTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_menu_shows_the_plain_version_small_in_its_bottom_right_corner_clear_of_the_play_button()
    {
        game.Host.Load(SceneNames.Menu);
        game.Host.Step();

        var tags = game.World.FindComponents<Text>().Where(t => t.gameObject.Name == VersionTag.ObjectName).ToList();
        // Fails on a second label as well as on none.
        var tag = Assert.Single(tags);
        Assert.Equal("v" + GameVersion.Text, tag.Value);
        // Takes three numbers and an optional suffix after a hyphen: v1.4.0 and v1.4.0-beta.2
        // pass, v1.4 and v1.4.0+abc do not.
        Assert.Matches(@"^v\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$", tag.Value);
        Assert.Equal(TextAlign.Right, tag.Alignment);
        Assert.InRange(tag.FontSize, 14, 28);

        var screen = game.World.Ui.ScreenSize;
        var box = Bounds(tag);
        // The right and bottom edges may lie up to 40 units inside the screen but not beyond it.
        Assert.InRange(box.Right, screen.X - 40, screen.X);
        Assert.InRange(box.Bottom, screen.Y - 40, screen.Y);
        Assert.False(box.IntersectsWith(Bounds(game.World.Find("BtnPlay")!.GetComponent<Widget>()!)), "the version lies over the play button");
    }

    /// <summary>
    /// Moves from the centre to the top left corner by half the size: centre (1200, 700) and size
    /// (100, 20) give left 1150, top 690, right 1250 and bottom 710.
    /// </summary>
    private static RectangleF Bounds(Widget w) =>
        new(w.ScreenCenter.X - w.LaidOutSize.X / 2, w.ScreenCenter.Y - w.LaidOutSize.Y / 2, w.LaidOutSize.X, w.LaidOutSize.Y);
}
