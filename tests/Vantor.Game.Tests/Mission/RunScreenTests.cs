/*
 * Drives the run's screen through real clicks, keys and scene loads, from the start of a run to
 * the results. StartRun goes through the first scene so that Storage exists, sets the number of
 * earlier plays and opens the Game scene; a test that needs other preferences sets them before
 * calling it. Tests then force an ending, a pause or a click, step the host and read the state
 * through static instances such as ControlManager.self, LeaderboardManager.self and
 * PauseMenu.self. Because those belong to the current scene, they are read again after a scene
 * change.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Mission;
using Vantor.Game.Munitions;
using Vantor.Game.Replays;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Mission;

/// <summary>What the run's screen offers beyond the fight: its board button, the tip, the reason a run ended, its language.</summary>
public sealed class RunScreenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the language test replaces it; Dispose releases whichever fixture is
    /// current.
    /// </summary>
    private GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use, so after a restart it gives the new run's manager. Keep a local copy
    /// to ask about the old one.
    /// </summary>
    private static ControlManager Control => ControlManager.self!;

    /// <summary>
    /// The play count must be in the save before Game opens, since the tip is decided by it as the
    /// run starts.
    /// </summary>
    private void StartRun(int playsBefore = 0)
    {
        game.Host.Load(GameSetup.FirstScene);
        game.Host.Step();
        Storage.self!.saveData.plays = playsBefore;
        game.Open(SceneNames.Game);
    }

    [Fact]
    public void The_board_button_opens_the_boards_with_no_score_waiting()
    {
        StartRun();
        // A running score must not be taken along as a result: the expected -1 stands for no score
        // waiting, both in Storage and in the request sent to the backend.
        Control.score = 300;

        game.Click("BtnLeaderboard");
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Leaderboard, 2));
        game.Host.Step();

        Assert.Equal((-1f, null, false), (Storage.self!.tempScore, LeaderboardManager.self!.result, LeaderboardManager.self.runSummaryObj!.ActiveSelf));
        Assert.Equal("-1", game.BackendPosts[^1].ValueOf("score"));
    }

    /// <summary>
    /// The tip belongs to the runs with one to three earlier plays: 1 and 3 are the edges that show
    /// it, 0 and 4 the nearest counts that don't.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)] // the first run has the guide instead
    [InlineData(1, true, true)]
    [InlineData(3, true, true)]
    [InlineData(4, true, false)]
    public void The_early_runs_after_the_guide_show_the_tip_until_it_is_closed(int playsBefore, bool guideDone, bool shown)
    {
        game.Host.Load(GameSetup.FirstScene);
        game.Host.Step();
        // StartRun loads the first scene again, so this preference has to outlive that load to
        // have an effect.
        Storage.self!.preferences.guideDone = guideDone;
        StartRun(playsBefore);

        Assert.Equal(shown, Control.dialogTipObj!.ActiveSelf);
        if (shown)
        {
            game.Click("BtnCloseDialogTip");
            Assert.False(Control.dialogTipObj.ActiveSelf);
        }
    }

    [Fact]
    public void The_tip_names_the_keys_the_player_has_bound()
    {
        game.Host.Load(GameSetup.FirstScene);
        game.Host.Step();
        var preferences = Storage.self!.preferences;
        preferences.guideDone = true;
        // Only the cannon's key is changed, so the expected text has Q for it and still S for the
        // bomb.
        preferences.Bindings.SetKey(Vantor.Game.Controls.GameAction.Cannon, Vantor.Engine.Input.Key.Q);

        StartRun(1);

        Assert.StartsWith("Q 机炮  S 炸弹", FindText("Q 机炮", prefix: true), StringComparison.Ordinal);
    }

    /// <summary>
    /// Pairs each ending with what the run reports and what the plane's health reports. They differ
    /// on purpose: a plane that enters the sea intact ends the run with Sea but has no death cause
    /// of its own.
    /// </summary>
    public static TheoryData<string, RunEnd, DeathCause> Endings => new()
    {
        // how, the run's end, the plane's own death (none while it could still fly)
        { "left the area", RunEnd.LeftArea, DeathCause.None },
        { "city fell", RunEnd.CityFell, DeathCause.None },
        { "into the sea", RunEnd.Sea, DeathCause.None },
        { "shot down into the sea", RunEnd.ShotDown, DeathCause.ShotDown },
        { "crashed", RunEnd.Crashed, DeathCause.Crashed },
        { "shot down and crashed", RunEnd.ShotDown, DeathCause.ShotDown },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_way_a_run_ends_is_told_to_the_results_screen_and_the_first_way_stays(string how, RunEnd expected, DeathCause death)
    {
        StartRun();
        var plane = Control.playerScr;
        // A plane without speed can't drift into another ending before the chosen one is noticed.
        plane.stats.speed = plane.speedOrig = plane.speedMin = plane.speedMax = 0;
        if (how.StartsWith("shot down", StringComparison.Ordinal))
        {
            // Health must be gone before the plane hits anything, because that is what turns the
            // sea or the crash into ShotDown.
            plane.stats.hp = -1;
        }
        switch (how)
        {
            case "left the area":
                // One unit above the level's ceiling is enough to be outside, and reading the
                // ceiling from RunLevel keeps the case valid if the level changes.
                plane.transform.Position = new Vector3(0, game.World.Service<RunLevel>()!.FlightAreaTop + 1, 0);
                break;
            case "city fell":
                Control.city = Control.CityMax;
                break;
            case "into the sea" or "shot down into the sea":
                plane.transform.Position = new Vector3(0, Control.seaLevelObj.Transform.Position.Y - 1, 0);
                break;
            default:
                // Serves both crash cases; only the health set above tells them apart.
                plane.Detonate();
                break;
        }
        game.Host.Step(2);
        Control.city = Control.CityMax; // a second cause after the end changes nothing
        game.Host.Step(2);

        Assert.True(Control.dead);
        Assert.Equal((expected, death), (Control.Result!.End, plane.health.Cause));
        // The end is held on the manager first and the results scene follows a little later, so
        // the reason is checked again after it was carried across.
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Leaderboard, 4));
        Assert.Equal(expected, LeaderboardManager.self!.result!.End);
    }

    /// <summary>
    /// The moments run from the frame that ends the run to the results screen itself; the last row
    /// keeps the key down across the scene change.
    /// </summary>
    public static TheoryData<Key, string> PauseKeysAsTheRunEnds => new()
    {
        { Key.P, "in the last frame" },
        { Key.Escape, "in the last frame" },
        { Key.Escape, "as the results load" },
        { Key.Escape, "while the results uncover" },
        { Key.Escape, "held into the results" },
    };

    // The plane dives into the sea while the pause key comes: the results screen shows all the same, and the key
    // does nothing there (Esc would go back to plane selection) until it is pressed again once the screen is up.
    [Theory]
    [MemberData(nameof(PauseKeysAsTheRunEnds))]
    public void A_pause_key_pressed_as_the_run_ends_leaves_the_results_screen_to_show(Key key, string when)
    {
        StartRun();
        var input = game.World.Input;
        var plane = Control.playerScr;
        plane.stats.speed = plane.speedOrig = plane.speedMin = plane.speedMax = 0;
        // One unit below sea level; the run ends when the next frame notices it.
        plane.transform.Position = new Vector3(0, Control.seaLevelObj.Transform.Position.Y - 1, 0);
        if (when == "in the last frame")
        {
            // No step has run since the plane was moved, so the key arrives together with the
            // ending.
            game.Tap(key);
        }
        else if (when == "held into the results")
        {
            game.Host.Step(2);
            // Pressed and not released, so the key is still down when the results screen opens;
            // the release comes further down.
            input.PressKey(key);
            game.Host.Step();
        }
        else
        {
            game.Host.Step(2);
            // Waits for the moment when the results scene has been asked for but has not yet
            // replaced the run.
            Assert.True(game.Host.RunUntil(() => game.World.IsSceneLoadPending, 4), "The run did not end.");
            if (when == "while the results uncover")
            {
                game.Host.RunSeconds(0.25);
            }
            game.Tap(key);
        }
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Leaderboard, 4), $"The run ended without its results: {game.Scene}, paused {PauseMenu.self?.IsPaused}.");
        // A full second on the results screen would reveal a key press that took effect late.
        game.Host.RunSeconds(1);
        input.ReleaseKey(key);
        game.Host.Step();

        Assert.Equal((SceneNames.Leaderboard, RunEnd.Sea), (game.Scene, LeaderboardManager.self!.result!.End));
        // A fresh press must work again, which shows that the key was ignored only for the change
        // of scene and not for good.
        game.Tap(Key.Escape);
        game.Host.RunSeconds(1);
        Assert.Equal(SceneNames.PlaneSelect, game.Scene);
    }

    // The window goes into the background as the run opens and comes back 1.5 s later; the player resumes after 2 s.
    // The pause waits for the cover to lift, and a replay of the run, watched in the background, pauses only where it did.
    [Fact]
    public void A_run_pauses_while_its_window_is_in_the_background_and_its_replay_pauses_where_it_did()
    {
        game.Host.Load(GameSetup.FirstScene);
        game.Host.Step();
        game.Host.Load(SceneNames.Game);
        var host = game.World.Host;
        // Set before the first frame of the run, so the window is already in the background while
        // the cover still hides the scene.
        host.IsInBackground = true;
        List<int> paused = [];
        for (int frame = 0; frame < 180; frame++)
        {
            // At 60 frames a second, frame 90 is 1.5 s and frame 120 is 2 s. The window's return
            // alone does not end the pause; the player's resume does.
            host.IsInBackground = frame < 90;
            if (frame == 120)
            {
                PauseMenu.self!.BtnResume();
            }
            game.Host.Step();
            if (PauseMenu.self!.IsPaused)
            {
                paused.Add(frame);
            }
        }
        var replay = RunRecorder.Active!.Snapshot();

        Assert.NotEmpty(paused);
        Assert.InRange(paused[0], 25, 40); // the cover lifts in half a second
        // Resume is pressed before frame 120 is stepped, so the last paused frame is 119. With a
        // first pause at frame 30, the list must be 30 to 119 without a gap, 90 frames in all.
        Assert.Equal(Enumerable.Range(paused[0], 120 - paused[0]), paused);
        using var runs = new HeadlessRuns(GameFixture.Assets);
        // Kept in the background for the whole playback, so pausing by the window's state would
        // give a different list from the recorded one.
        runs.World.Host.IsInBackground = true;
        List<int> replayed = [];
        runs.Play(replay, (_, frame) =>
        {
            if (PauseMenu.self!.IsPaused)
            {
                replayed.Add(frame);
            }
        }, toTheLastFrame: true);
        Assert.Equal(paused, replayed);
    }

    [Theory]
    [InlineData(Language.Chinese, "暂停", "继续", "保卫城市！")]
    [InlineData(Language.English, "Paused", "Resume", "Defend the city!")]
    public void The_head_up_display_and_the_pause_panel_speak_the_chosen_language(Language language, string paused, string resume, string defend)
    {
        // The default fixture is disposed before its successor is built, so two games never run at
        // once; the field then holds the new one for Dispose.
        game.Dispose();
        game = new GameFixture(language: language);
        StartRun();

        Assert.Equal(paused, FindText(paused));
        Assert.Equal(resume, UiFactory.Caption(game.Widget<Button>("BtnResume")).Value);
        Assert.Equal(defend, FindText(defend));
    }

    // Enter (or Space) on the pause panel before any arrow was pressed takes the way on; after an arrow, the highlighted button.
    [Theory]
    [InlineData(Key.Enter, 0, false)]
    [InlineData(Key.Space, 0, false)]
    [InlineData(Key.Enter, 1, true)] // the first arrow highlights Resume, the second Restart
    public void Enter_on_the_pause_panel_resumes_until_an_arrow_highlights_another_button(Key press, int arrowsDown, bool restarted)
    {
        StartRun();
        game.Host.RunSeconds(1);
        game.Tap(Key.Escape);
        Assert.True(PauseMenu.self!.IsPaused);
        // Gives no taps for 0 and arrowsDown + 1 taps otherwise: for 1 the loop runs twice,
        // highlighting Resume and then Restart.
        for (int i = 0; i <= arrowsDown && arrowsDown > 0; i++)
        {
            game.Tap(Key.Down);
        }
        // Kept from before the key press, because a restart puts another manager behind the static
        // property. Whether this one still exists tells a restart from a resume.
        var control = Control;

        game.Tap(press);
        game.Host.RunSeconds(2);

        Assert.Equal(restarted, !control.Exists());
        // The menu object may have gone with the old scene, so it is asked whether it is paused
        // only if it still exists.
        Assert.False(PauseMenu.self.Exists() && PauseMenu.self.IsPaused, "still paused");
    }

    [Fact]
    public void The_pause_panel_leaves_the_plane_in_view_and_resume_stands_out_from_the_other_buttons()
    {
        StartRun();
        game.Host.RunSeconds(2); // the camera settles behind the plane
        PauseMenu.self!.BtnPause();
        game.Host.Step(2);
        Assert.True(PauseMenu.self.IsPaused);
        // Lays the widgets out now, so the bounds read below match the panel as it is shown.
        game.World.Ui.Layout();

        var (min, max) = ScreenView.Bounds(game.Object("PausePanel").Transform.Find("Panel")!.GameObject.GetComponent<Image>()!);
        var camera = Control.cameraObj.GetComponent<Vantor.Engine.Graphics.Camera>()!;
        var view = ScreenView.Of(camera, game.World.Ui.ScreenSize);
        var plane = view.ToScreen(Control.playerObj!.Transform.Position2D);
        float reach = view.PixelsPerUnit * 1.5f; // the plane's model, and the lag it flies ahead of the camera with
        // The panel must lie wholly to one side of the plane: with the plane at x = 400 and a
        // reach of 60, it has to end before 340 or begin after 460.
        Assert.True(max.X < plane.X - reach || min.X > plane.X + reach, $"the panel {min}–{max} covers the plane at {plane}");
        Assert.False(min.X < game.World.Ui.ScreenSize.X / 2 && max.X > game.World.Ui.ScreenSize.X / 2, $"the panel {min}–{max} sits over the screen's middle");
        Assert.True(game.Widget<Image>("PausePanel").Color.A < 0.5f, "the shade hides the battle");

        var resume = game.Widget<Button>("BtnResume").Target!;
        // Resume has to win on colour, width and height against each of these, and none of them
        // may stick out of the panel.
        foreach (var name in new[] { "BtnRestart", "BtnMenu", "BtnSettings" })
        {
            var other = game.Widget<Button>(name).Target!;
            Assert.NotEqual(resume.Color, other.Color);
            Assert.True(resume.Size.X > other.Size.X && resume.Size.Y > other.Size.Y, $"{name} is as large as Resume");
            var (buttonMin, buttonMax) = ScreenView.Bounds(other);
            Assert.True(buttonMin.X >= min.X && buttonMax.X <= max.X && buttonMin.Y >= min.Y && buttonMax.Y <= max.Y, $"{name} at {buttonMin}–{buttonMax} leaves the panel {min}–{max}");
        }
    }

    /// <summary>
    /// Searches the world's text components for an exact match or, with prefix set, a beginning,
    /// and returns the whole text found. A miss gives "(none)", so the calling assertion fails with
    /// a readable difference.
    /// </summary>
    private string FindText(string value, bool prefix = false) =>
        game.World.Objects.Select(o => o.GetComponent<Text>()).FirstOrDefault(t => t is not null && (prefix ? t.Value.StartsWith(value, StringComparison.Ordinal) : t.Value == value))?.Value ?? "(none)";
}
