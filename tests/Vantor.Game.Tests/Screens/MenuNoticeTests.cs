/*
 * Follows one-time notices from the services' Notices collection, or from a failed load of the
 * save file, to the text and panel on the menu. Each test fills its source before the menu loads,
 * steps the game so the menu picks the notices up, then reads the panel. Showing a notice uses it
 * up.
 */
using Vantor.Engine;
using Vantor.Game.Data;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Screens;

/// <summary>One-time notices kept on the storage and shown on the menu.</summary>
public sealed class MenuNoticeTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private MenuNotice Notice => game.World.FindComponent<MenuNotice>()!;

    /// <summary>
    /// Leaving the menu can leave removed objects behind, so they are filtered out; Single then
    /// fails on a second live panel. An inactive panel is still found.
    /// </summary>
    private GameObject Panel => game.World.Objects.Single(o => o.Name == "Notices" && !o.IsRemoved);

    [Fact]
    public void A_menu_without_notices_shows_no_panel()
    {
        game.Host.Load(SceneNames.Menu);
        game.Host.Step();

        Assert.False(Panel.ActiveSelf);
    }

    [Fact]
    public void Notices_show_once_one_line_each_and_a_later_one_joins_the_open_menu()
    {
        game.Services.Notices.Add("playing offline: the built-in backend did not start");
        game.Services.Notices.Add("playing offline: the built-in backend did not start"); // the same text counts once
        game.Host.Load(SceneNames.Menu);
        game.Host.Step();
        Assert.True(Panel.ActiveSelf);
        Assert.Equal("playing offline: the built-in backend did not start", Notice.textNotice.Value);

        game.Services.Notices.Add("progress is not being saved: /somewhere");
        game.Host.Step();
        Assert.Equal(["playing offline: the built-in backend did not start", "progress is not being saved: /somewhere"], Notice.textNotice.Value.Split('\n'));
        // The panel grows with its text: two lines must give it more than two line heights.
        Assert.True(Notice.panelImage.Size.Y > 2 * MenuNotice.LineHeight);

        game.Host.Load(SceneNames.PlaneSelect);
        game.Host.Load(SceneNames.Menu);
        game.Host.Step();
        Assert.False(Panel.ActiveSelf); // told once: the next visit of the menu is clear
    }

    [Fact]
    public void A_save_file_that_can_be_neither_read_nor_moved_aside_is_told_on_the_menu()
    {
        File.WriteAllBytes(Path.Combine(game.Folder, "prod.dat"), [9, 9, 9]);
        // A directory already holds the name the bad file would be moved to, so the move fails.
        // That name carries the fixture clock's time to the second and must match the time of the
        // load.
        Directory.CreateDirectory(Path.Combine(game.Folder, "prod.dat.unreadable-" + game.Clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)));

        game.Host.Load(GameSetup.FirstScene);
        // Long enough for the first scene to go on to the menu by itself.
        game.Host.RunSeconds(2.2);

        Assert.Equal(SceneNames.Menu, game.Scene);
        Assert.True(Panel.ActiveSelf);
        Assert.StartsWith("progress is not being saved: ", Notice.textNotice.Value, StringComparison.Ordinal);
        Assert.Contains(game.Folder, Notice.textNotice.Value, StringComparison.Ordinal);
        Assert.Equal([9, 9, 9], File.ReadAllBytes(Path.Combine(game.Folder, "prod.dat")));
    }
}
