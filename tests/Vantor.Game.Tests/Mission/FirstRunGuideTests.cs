/*
 * Drives the first-run prompts, the gamepad notice and the pause menu through simulated input in a
 * full headless game. StartRun passes through the menu scene to the game scene, and a test then
 * alternates input with host steps and reads the components' state. The world, its folder and the
 * stored preferences outlive a scene load, which is how one test can start several runs and see
 * that the guide remembers being finished. Some requests take effect a frame after the input, so
 * the number of steps before a check matters.
 */
using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Player;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Mission;

/// <summary>The first run's prompts, the gamepad note, and menu navigation by gamepad.</summary>
public sealed class FirstRunGuideTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use, because loading the game scene again brings a new guide; a reference
    /// kept from an earlier run would be stale.
    /// </summary>
    private FirstRunGuide Guide => game.World.FindComponent<FirstRunGuide>()!;

    /// <summary>
    /// The order matters: the fixture clears Storage.self, so the menu is loaded before it is used,
    /// and the plane is chosen before the game scene loads.
    /// </summary>
    private void StartRun()
    {
        game.Host.Load(SceneNames.Menu);
        Storage.self!.saveData.planeCurrent = 8;
        game.Host.Load(SceneNames.Game);
        game.Host.Step();
    }

    /// <summary>
    /// Steps between press and release, so the key is seen down for a whole frame and its release
    /// falls in the next.
    /// </summary>
    private void Tap(Key key)
    {
        game.World.Input.PressKey(key);
        game.Host.Step();
        game.World.Input.ReleaseKey(key);
        game.Host.Step();
    }

    [Fact]
    public void The_prompts_follow_one_another_as_the_player_steers_fires_and_defends_and_are_not_shown_again()
    {
        StartRun();
        Assert.Equal(FirstRunGuide.Step.Waiting, Guide.Current);
        // The extra tenth of a second carries the run safely past the threshold despite frame
        // rounding; the same margin is used for steering.
        game.Host.RunSeconds(Guide.startDelay + 0.1);
        Assert.Equal(FirstRunGuide.Step.Steer, Guide.Current);
        Assert.True(Guide.panelObj!.ActiveSelf);
        Assert.Contains("↑", Guide.bodyText!.Value, StringComparison.Ordinal);

        // Up is held throughout the steering time, since this prompt is completed by a duration
        // and not by a single press.
        game.World.Input.PressKey(Key.Up);
        game.Host.RunSeconds(Guide.steerSeconds + 0.1);
        game.World.Input.ReleaseKey(Key.Up);
        Assert.Equal(FirstRunGuide.Step.Fire, Guide.Current);
        Assert.Contains("A", Guide.bodyText.Value, StringComparison.Ordinal);

        game.Host.RunSeconds(2);
        Assert.Equal(FirstRunGuide.Step.Fire, Guide.Current); // waiting is not firing
        Tap(Key.A);
        Assert.Equal(FirstRunGuide.Step.City, Guide.Current);
        Assert.True(Guide.pointerObj!.ActiveSelf);

        // Raising the score is enough to complete the city prompt, so no enemy has to be shot down
        // here.
        ControlManager.self!.score = 10; // a unit destroyed
        game.Host.Step();
        Assert.Equal(FirstRunGuide.Step.Done, Guide.Current);
        Assert.False(Guide.panelObj.ActiveSelf);
        // Loads the preferences afresh from the game's folder, which proves that the flag was
        // written to disk and not merely kept in memory.
        Assert.True(PlayerPreferences.Load(game.Folder, game.World.Log, game.Clock).guideDone);

        StartRun();
        // Waits well past the moment the first prompt would have appeared, so staying at Done is
        // not just a matter of being early.
        game.Host.RunSeconds(Guide.startDelay + 1);
        Assert.Equal(FirstRunGuide.Step.Done, Guide.Current);
        Assert.False(Guide.panelObj!.ActiveSelf);

        // Takes back the finished state; the next run must then begin at Steer again.
        FirstRunGuide.ShowAgain();
        StartRun();
        game.Host.RunSeconds(Guide.startDelay + 0.1);
        Assert.Equal(FirstRunGuide.Step.Steer, Guide.Current);
    }

    [Fact]
    public void A_gamepad_pulled_out_during_a_run_pauses_it_and_says_so_and_plugging_one_in_is_noted()
    {
        // Connected before the run starts, so that the later change to false counts as a pad being
        // pulled out.
        game.World.Input.GamepadConnected = true;
        StartRun();
        game.Host.RunSeconds(1);
        var note = game.World.FindComponent<GamepadNotice>()!;

        game.World.Input.GamepadConnected = false;
        game.Host.Step(2); // the pause the notice asks for joins the next frame's intentions
        Assert.True(game.World.FindComponent<PauseMenu>()!.IsPaused);
        Assert.True(note.noticeObj!.ActiveSelf);
        // Kept only for comparison: the test requires the two messages to differ without fixing
        // their wording.
        string unplugged = note.noticeText!.Value;

        game.World.Input.GamepadConnected = true;
        game.Host.Step();
        Assert.NotEqual(unplugged, note.noticeText.Value);
        // Turns seconds into frames at 60 a second with two to spare: a showSeconds of 3 would
        // give 182 steps.
        game.Host.Step((int)(note.showSeconds * 60) + 2); // the note goes on real time, while the run is paused
        Assert.False(note.noticeObj.ActiveSelf);
    }

    [Fact]
    public void The_gamepad_moves_through_the_pause_panel_and_presses_its_buttons()
    {
        StartRun();
        game.Host.RunSeconds(1);
        var pause = game.World.FindComponent<PauseMenu>()!;
        pause.BtnPause();
        game.Host.Step();
        // Single fails if there is no navigator rooted at the pause panel or more than one, so the
        // test cannot watch another menu's focus by mistake.
        var navigator = game.World.FindComponents<MenuNavigator>().Single(n => n.root.Name == "Panel");

        // Nothing has focus yet, so the first press lands on BtnResume and the second moves on to
        // BtnRestart. The release in between makes the second a new press.
        game.World.Input.PressButton(GamepadButton.DPadDown);
        game.Host.Step();
        game.World.Input.ReleaseButton(GamepadButton.DPadDown);
        Assert.Equal("BtnResume", navigator.Focused!.gameObject.Name);
        Assert.True(navigator.focusFrame!.Enabled);
        game.World.Input.PressButton(GamepadButton.DPadDown);
        game.Host.Step();
        game.World.Input.ReleaseButton(GamepadButton.DPadDown);
        Assert.Equal("BtnRestart", navigator.Focused!.gameObject.Name);

        game.World.Input.PressButton(GamepadButton.B);
        game.Host.Step();
        game.World.Input.ReleaseButton(GamepadButton.B);
        game.Host.Step(); // the panel's resume joins the next frame's intentions
        Assert.False(pause.IsPaused);
        // The navigator drops its focus after the panel has closed, hence one more frame before
        // the check.
        game.Host.Step();
        Assert.Null(navigator.Focused);
        Assert.False(navigator.focusFrame.Enabled);
    }

    [Fact]
    public void The_settings_open_from_the_pause_panel_and_close_back_to_it()
    {
        StartRun();
        game.Host.RunSeconds(1);
        var pause = game.World.FindComponent<PauseMenu>()!;
        pause.BtnPause();
        game.Host.Step();
        game.World.Find("BtnSettings")!.GetComponent<Vantor.Engine.UI.Button>()!.Click();
        game.Host.Step();
        Assert.True(pause.settingsObj!.ActiveSelf);

        Tap(Key.Escape); // leaves the settings, not the pause
        Assert.False(pause.settingsObj.ActiveSelf);
        Assert.True(pause.IsPaused);
        // A time scale of 0 shows that the game is still frozen, beyond what the menu's own flag
        // says.
        Assert.Equal(0, game.World.Clock.TimeScale);
    }
}
