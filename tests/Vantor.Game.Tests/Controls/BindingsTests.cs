/*
 * Drives the control bindings from three sides: the settings screen, a run in play and the
 * settings file on disk. Screen tests load the settings scene, click an action's button and press
 * the next key or pad button, then read the binding or the screen back. File tests write JSON into
 * the fixture's folder before anything reads it, then load it directly or by starting the menu.
 * xUnit makes a new instance for each test, so each has its own game, which Dispose closes.
 */
using Vantor.Engine.Input;
using Vantor.Engine.Logging;
using Vantor.Game.Controls;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Mission;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Controls;

/// <summary>The key and button table: rebinding in a run and on the settings screen, the settings file, bad entries.</summary>
public sealed class BindingsTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly FixedTimeProvider clock = new(new DateTimeOffset(2026, 12, 25, 8, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Passed only to the tests' own calls of PlayerPreferences.Load, so its count holds what those
    /// calls report and nothing from the running game.
    /// </summary>
    private readonly GameLog log = new();

    public void Dispose() => game.Dispose();

    private string SettingsPath => Path.Join(game.Folder, PlayerPreferences.FileName);

    /// <summary>
    /// The menu comes first so that Storage.self is there to take the plane, and the plane is set
    /// before the game scene loads.
    /// </summary>
    private void StartRun()
    {
        game.Host.Load(SceneNames.Menu);
        Storage.self!.saveData.planeCurrent = 8;
        game.Host.Load(SceneNames.Game);
        game.Host.Step();
    }

    /// <summary>
    /// Holds the key for one frame and steps another after letting go, so that a second call with
    /// the same key is a new press.
    /// </summary>
    private void Press(Key key)
    {
        game.World.Input.PressKey(key);
        game.Host.Step();
        game.World.Input.ReleaseKey(key);
        game.Host.Step();
    }

    [Fact]
    public void A_rebinding_on_the_settings_screen_fires_at_once_and_survives_a_restart()
    {
        game.Host.Load(SceneNames.Settings);
        game.Host.Step();
        var settings = game.World.FindComponent<SettingsMenu>()!;
        // The buttons are indexed by the action's enum value, so their order must follow
        // GameAction.
        settings.keyButtons[(int)GameAction.Bomb].Click();
        game.Host.Step();
        Assert.Equal(GameAction.Bomb, settings.Listening);
        Press(Key.Space);
        Assert.Null(settings.Listening);

        StartRun();
        var control = ControlManager.self!;
        int bombs = control.bomb.qty;
        // S must leave the bomb count as it was and Space must take one off, which shows that the
        // new key took the place of the old one and was not added to it.
        Press(Key.S);
        Assert.Equal(bombs, control.bomb.qty);
        Press(Key.Space);
        Assert.Equal(bombs - 1, control.bomb.qty);

        // Reads the folder afresh in place of a restart. The test itself saves nothing, so Space
        // can only be there if the game wrote it.
        var reread = PlayerPreferences.Load(game.Folder, log, clock);
        Assert.Equal(Key.Space, reread.Bindings.KeyOf(GameAction.Bomb));
        Assert.Equal(ControlBindings.DefaultKey(GameAction.Cannon), reread.Bindings.KeyOf(GameAction.Cannon));
        Assert.Equal(0, log.ErrorCount);
    }

    [Theory]
    [InlineData(Language.English, "Conflict: one key, two actions")]
    [InlineData(Language.Chinese, "冲突：一键多用")]
    public void A_key_two_actions_share_is_told_on_a_line_inside_the_bindings_panel_under_the_last_row(Language language, string told)
    {
        game.Host.Load(SceneNames.Settings);
        TextTable.Current = language;
        game.Host.Step();
        var settings = game.World.FindComponent<SettingsMenu>()!;
        settings.keyButtons[(int)GameAction.Bomb].Click();
        game.Host.Step();
        // Gives Bomb the key that Cannon already has. The binding is accepted, and the clash is
        // only reported.
        Press(ControlBindings.DefaultKey(GameAction.Cannon));
        // Laid out again after the text has changed, so the bounds below belong to the line now
        // shown.
        game.World.Ui.Layout();

        Assert.Equal(told, settings.conflictText!.Value);
        var (panelMin, panelMax) = ScreenView.Bounds(game.Widget<Vantor.Engine.UI.Image>("Bindings"));
        var (min, max) = ScreenView.Bounds(settings.conflictText);
        Assert.True(min.X >= panelMin.X && max.X <= panelMax.X && min.Y >= panelMin.Y && max.Y <= panelMax.Y,
            $"the conflict line {min}–{max} crosses the panel {panelMin}–{panelMax}");
        // Screen y grows downwards, so the largest Max.Y over both columns is the lower edge of
        // the last row, and the line must begin at or below it.
        float lastRow = settings.keyButtons.Concat(settings.padButtons).Max(b => ScreenView.Bounds(b.Target!).Max.Y);
        Assert.True(min.Y >= lastRow, $"the conflict line from {min.Y} overlaps the last row, down to {lastRow}");
    }

    [Fact]
    public void A_gamepad_button_rebinding_takes_the_next_button_and_Escape_cancels_a_wait()
    {
        game.Host.Load(SceneNames.Settings);
        game.Host.Step();
        var settings = game.World.FindComponent<SettingsMenu>()!;
        var bindings = Storage.self!.preferences.Bindings;

        settings.padButtons[(int)GameAction.Flare].Click();
        game.World.Input.PressButton(GamepadButton.Y);
        game.Host.Step();
        Assert.Equal(GamepadButton.Y, bindings.ButtonOf(GameAction.Flare));
        // Y belongs to Nuke as well, so the clash shows on both actions, not only on the one just
        // changed.
        Assert.True(bindings.ButtonConflicts(GameAction.Flare) && bindings.ButtonConflicts(GameAction.Nuke));
        Assert.NotEqual("", game.World.Find("Conflict")!.GetComponent<Vantor.Engine.UI.Text>()!.Value);

        // Escape ends the wait without being taken as the key, so Pause keeps P.
        settings.keyButtons[(int)GameAction.Pause].Click();
        Press(Key.Escape);
        Assert.Null(settings.Listening);
        Assert.Equal(Key.P, bindings.KeyOf(GameAction.Pause));
        Assert.Equal(SceneNames.Settings, game.Scene); // Escape cancelled the wait; it did not leave the screen
    }

    [Fact]
    public void The_gamepad_fires_the_weapons_and_pauses()
    {
        StartRun();
        game.Host.RunSeconds(1);
        var control = ControlManager.self!;
        int bombs = control.bomb.qty;
        game.World.Input.PressButton(ControlBindings.DefaultButton(GameAction.Bomb));
        game.Host.Step();
        Assert.Equal(bombs - 1, control.bomb.qty);

        game.World.Input.PressButton(ControlBindings.DefaultButton(GameAction.Pause));
        game.Host.Step();
        Assert.True(game.World.FindComponent<PauseMenu>()!.IsPaused);
    }

    [Fact]
    public void Unknown_and_unusable_entries_fall_back_to_their_defaults_with_a_line_each()
    {
        // Mixes good entries with bad ones to show that each is judged alone: "M" and
        // "RightShoulder" are kept beside their bad neighbours. "3" and "A, B" matter because
        // Enum.TryParse accepts numbers and comma lists, yet both must fall back. Escape is a real
        // key but may not be bound to Nuke. The size 9 goes back to 1 and "sideways" to Turn.
        File.WriteAllText(SettingsPath, """
            {
              "language": "en",
              "steering": "sideways",
              "hudScale": 9,
              "keyBindings": { "Cannon": "Banana", "Bomb": "3", "Dance": "A", "Nuke": "Escape", "Missile": "M", "Flare": "A, B" },
              "padBindings": { "Cannon": "Z", "Bomb": "RightShoulder" }
            }
            """);

        var preferences = PlayerPreferences.Load(game.Folder, log, clock);

        var b = preferences.Bindings;
        Assert.Equal(
            [ControlBindings.DefaultKey(GameAction.Cannon), ControlBindings.DefaultKey(GameAction.Bomb), ControlBindings.DefaultKey(GameAction.Nuke), Key.M, ControlBindings.DefaultKey(GameAction.Flare)],
            new[] { b.KeyOf(GameAction.Cannon), b.KeyOf(GameAction.Bomb), b.KeyOf(GameAction.Nuke), b.KeyOf(GameAction.Missile), b.KeyOf(GameAction.Flare) });
        Assert.Equal((ControlBindings.DefaultButton(GameAction.Cannon), GamepadButton.RightShoulder), (b.ButtonOf(GameAction.Cannon), b.ButtonOf(GameAction.Bomb)));
        Assert.Equal((SteeringScheme.Turn, 1f, "en"), (preferences.Steering, preferences.hudScale, preferences.language));
        Assert.Equal(8, log.ErrorCount); // four bad keys, one unknown action, one bad button, the steering and the size
        Assert.True(File.Exists(SettingsPath)); // readable JSON is kept in place; only bad entries are replaced
    }

    [Fact]
    public void A_corrupt_settings_file_is_kept_aside_and_the_controls_start_from_their_defaults()
    {
        // The JSON breaks off in the middle of a value, so no single entry can be saved from it,
        // unlike a readable file with bad entries.
        File.WriteAllText(SettingsPath, "{ \"keyBindings\": { \"Cannon\": ");

        game.Host.Load(SceneNames.Menu);

        var preferences = Storage.self!.preferences;
        Assert.Equal(ControlBindings.DefaultKey(GameAction.Cannon), preferences.Bindings.KeyOf(GameAction.Cannon));
        Assert.Equal((SteeringScheme.Turn, false), (preferences.Steering, preferences.guideDone));
        Assert.False(File.Exists(SettingsPath));
        // The pattern leaves the end of the name open; Single demands one copy, so the player's
        // text is neither lost nor copied twice.
        Assert.Single(Directory.GetFiles(game.Folder, PlayerPreferences.FileName + ".unreadable-*"));
    }
}
