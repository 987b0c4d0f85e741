/*
 * Plays the game's first-run prompts, gamepad note and pause panel in a headless host, frame by
 * frame. Every test starts a run through StartRun, directly or by way of StartGuidedRun, then
 * sends input or changes the run's state, steps frames and checks the components it looks up in
 * the scene. Game time passes only while the host is stepped, so an assertion needs enough frames
 * before it for the change to show. The fixture belongs to one test, while ControlManager.self,
 * Storage.self and TextTable.Current are static and reached past it.
 */
using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Mission;
using Vantor.Game.Player;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Mission;

/// <summary>The first run's prompts, the gamepad note, and menu navigation by gamepad.</summary>
public sealed class FirstRunGuideTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a guide marked done in one test's
    /// settings folder stays unknown to the next.
    /// </summary>
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up at each use, so after another StartRun it gives the guide of the run now loaded.
    /// </summary>
    private FirstRunGuide Guide => game.World.FindComponent<FirstRunGuide>()!;

    /// <summary>
    /// Loads the menu before choosing the plane, so that Storage.self is there to write to, and
    /// chooses it before the game scene loads, so that the run is made with it.
    /// </summary>
    private void StartRun()
    {
        game.Host.Load(SceneNames.Menu);
        Storage.self!.saveData.planeCurrent = 8;
        game.Host.Load(SceneNames.Game);
        game.Host.Step();
    }

    /// <summary>
    /// The press and the release each get a frame, so the game sees the key down before it goes up;
    /// two frames have passed on return.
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
        // The extra tenth of a second carries the run just past the delay, so frame rounding can't
        // leave the guide waiting.
        game.Host.RunSeconds(Guide.startDelay + 0.1);
        Assert.Equal(FirstRunGuide.Step.Steer, Guide.Current);
        Assert.True(Guide.panelObj!.ActiveSelf);
        Assert.Contains("↑", Guide.bodyText!.Value, StringComparison.Ordinal);

        // Steering has to be held for steerSeconds to count, unlike firing below, where one tap is
        // enough.
        game.World.Input.PressKey(Key.Up);
        game.Host.RunSeconds(Guide.steerSeconds + 0.1);
        game.World.Input.ReleaseKey(Key.Up);
        Level();
        Assert.Equal(FirstRunGuide.Step.Edges, Guide.Current);
        Assert.Equal(TextTable.Get(TextId.GuideEdges), Guide.bodyText.Value);
        Assert.Contains(TextTable.Get(TextId.ReturnToBattle), Guide.hintText!.Value, StringComparison.Ordinal);
        // The edges' prompt asks for no input and goes by time alone.
        game.Host.RunSeconds(Guide.edgesSeconds + 0.1);
        Assert.Equal(FirstRunGuide.Step.Fire, Guide.Current);
        Assert.Contains("A", Guide.bodyText.Value, StringComparison.Ordinal);

        game.Host.RunSeconds(2);
        Assert.Equal(FirstRunGuide.Step.Fire, Guide.Current); // waiting is not firing
        Tap(Key.A);
        Assert.Equal(FirstRunGuide.Step.City, Guide.Current);
        Assert.True(Guide.pointerObj!.ActiveSelf);

        // The guide takes a risen score as the sign of a destroyed unit, so no enemy has to be
        // spawned and shot.
        ControlManager.self!.score = 10; // a unit destroyed
        game.Host.Step();
        Assert.Equal(FirstRunGuide.Step.Done, Guide.Current);
        Assert.False(Guide.panelObj.ActiveSelf);
        // Read afresh from the settings file, which shows that the guide's end was saved and not
        // just kept in memory.
        Assert.True(PlayerPreferences.Load(game.Folder, game.World.Log, game.Clock).guideDone);

        StartRun();
        game.Host.RunSeconds(Guide.startDelay + 1);
        Assert.Equal(FirstRunGuide.Step.Done, Guide.Current);
        Assert.False(Guide.panelObj!.ActiveSelf);

        // Asked for before the run is loaded; the new run's guide then begins at the steering
        // prompt again.
        FirstRunGuide.ShowAgain(game.World);
        StartRun();
        game.Host.RunSeconds(Guide.startDelay + 0.1);
        Assert.Equal(FirstRunGuide.Step.Steer, Guide.Current);
    }

    /// <summary>The guide's run, its steering prompt ticked off, at the edges' prompt.</summary>
    private void StartGuidedRun(Language language)
    {
        StartRun();
        // Set once the scenes are loaded but before the start delay is over, so the first prompt
        // already appears in this language.
        TextTable.Current = language;
        game.Host.RunSeconds(Guide.startDelay + 0.1);
        game.World.Input.PressKey(Key.Up);
        game.Host.RunSeconds(Guide.steerSeconds + 0.1);
        game.World.Input.ReleaseKey(Key.Up);
        Level();
        Assert.Equal(FirstRunGuide.Step.Edges, Guide.Current);
    }

    /// <summary>The plane level in the middle of the area, far from its edges, after the steering prompt's climb.</summary>
    private static void Level()
    {
        var plane = ControlManager.self!.playerScr;
        // Both the nose's angle and the heading it holds are set, else the plane would turn back
        // towards its climb.
        plane.plaA = plane.dirA = 0;
        plane.transform.RotationZ = 0;
        // Flying right from x = -20 leaves about 80 units before the right edge near x = 60, where
        // the run would end.
        plane.transform.Position = new Vector3(-20, -5, 0);
    }

    [Fact]
    public void The_first_locked_aircraft_brings_the_missile_prompt_which_goes_with_the_missile_and_the_row_goes_on()
    {
        StartGuidedRun(Language.English);
        var control = ControlManager.self!;
        var aircraft = game.World.Spawn(new Vantor.Engine.GameObject("Aircraft"));
        // Five units to the right is straight ahead, since Level has left the plane at heading 0.
        aircraft.Transform.Position = control.playerObj!.Transform.Position + new Vector3(5, 0, 0);
        control.RegisterEnemyAircraft(aircraft);
        game.Host.Step(2);

        Assert.Equal(FirstRunGuide.Aside.Lock, Guide.CurrentAside);
        Assert.True(Guide.panelObj!.ActiveSelf);
        Assert.Contains("F fires a homing missile", Guide.bodyText!.Value, StringComparison.Ordinal);
        Tap(Key.F);
        game.Host.Step();
        Assert.Equal(FirstRunGuide.Aside.None, Guide.CurrentAside);
        // The aside only covered the row: the step never moved on, and its own text comes back.
        Assert.Equal(FirstRunGuide.Step.Edges, Guide.Current);
        Assert.Equal("Flying past an edge of the area ends the run", Guide.bodyText.Value);

        // Once a run: a second lock brings nothing.
        game.World.Destroy(aircraft);
        // A frame without the first aircraft, so that the next lock is a new one on another
        // target.
        game.Host.Step();
        var another = game.World.Spawn(new Vantor.Engine.GameObject("Aircraft"));
        another.Transform.Position = control.playerObj!.Transform.Position + new Vector3(5, 0, 0);
        control.RegisterEnemyAircraft(another);
        game.Host.Step(2);
        Assert.Equal(FirstRunGuide.Aside.None, Guide.CurrentAside);
    }

    /// <summary>
    /// The 5 in both texts is the capacity of the plane StartRun chooses; another plane there may
    /// need other texts here.
    /// </summary>
    [Theory]
    [InlineData(Language.English, "Pickups add to a weapon up to the plane's capacity: 5")]
    [InlineData(Language.Chinese, "补给可增加武器，最多到飞机的武器容量 5")]
    public void The_first_pickup_says_what_the_planes_capacity_is_and_goes_after_a_while(Language language, string said)
    {
        var before = TextTable.Current;
        try
        {
            StartGuidedRun(language);
            var control = ControlManager.self!;
            control.playerScr.Pickup("Missile");
            game.Host.Step();

            Assert.Equal(FirstRunGuide.Aside.Pickup, Guide.CurrentAside);
            Assert.Equal(said, Guide.bodyText!.Value);
            // This aside leaves by time, whereas the missile prompt leaves when the missile is
            // fired.
            game.Host.RunSeconds(Guide.asideSeconds + 0.1);
            Assert.Equal(FirstRunGuide.Aside.None, Guide.CurrentAside);
            Assert.Equal(FirstRunGuide.Step.Edges, Guide.Current);
        }
        finally
        {
            // The language is static and outlives the fixture, so it is put back even when an
            // assertion fails.
            TextTable.Current = before;
        }
    }

    [Fact]
    public void A_gamepad_pulled_out_during_a_run_pauses_it_and_says_so_and_plugging_one_in_is_noted()
    {
        // Connected before the run starts, so that pulling it out is the first change the notice
        // sees.
        game.World.Input.GamepadConnected = true;
        StartRun();
        game.Host.RunSeconds(1);
        var note = game.World.FindComponent<GamepadNotice>()!;

        game.World.Input.GamepadConnected = false;
        game.Host.Step(2); // the pause the notice asks for joins the next frame's intentions
        Assert.True(game.World.FindComponent<PauseMenu>()!.IsPaused);
        Assert.True(note.noticeObj!.ActiveSelf);
        // Kept to compare with the next note, so the test doesn't depend on either wording.
        string unplugged = note.noticeText!.Value;

        game.World.Input.GamepadConnected = true;
        game.Host.Step();
        Assert.NotEqual(unplugged, note.noticeText.Value);
        // Seconds become frames at 60 a second, so 3 seconds would give 182; the two extra cover
        // the fraction the cast drops.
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
        // Picked by its root's name, and Single fails the test if there isn't exactly one such
        // navigator.
        var navigator = game.World.FindComponents<MenuNavigator>().Single(n => n.root.Name == "Panel");

        // With nothing focused yet, the first press lands on the first button; only the second
        // moves down. The release between them makes the second a new press.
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
        // The stopped clock shows that the run itself still stands, beyond what the menu's flag
        // says.
        Assert.Equal(0, game.World.Clock.TimeScale);
    }
}
