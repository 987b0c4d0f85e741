using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Player;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Screens;

public sealed class SceneFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own fixture
    /// and Dispose releases it afterwards.
    /// </summary>
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up again on each read, so after a scene change it gives the component now in the
    /// world instead of one kept from the scene before.
    /// </summary>
    private FadeIn Fade => game.World.FindComponent<FadeIn>()!;

    [Fact]
    public void The_splash_opens_the_menu_after_two_seconds_without_a_fade()
    {
        game.Host.Load(GameSetup.FirstScene);

        // The two runs bracket the limit: at 1.95 s the splash must still be up, at 2.05 s the
        // menu must be open.
        game.Host.RunSeconds(1.95);
        Assert.Equal(GameSetup.FirstScene, game.Scene);
        game.Host.RunSeconds(0.1);

        Assert.Equal(SceneNames.Menu, game.Scene);
        Assert.True(Storage.self.Exists(), "storage outlives the splash");
    }

    [Fact]
    public void The_splash_stays_up_until_the_host_has_settled_its_settings_and_the_content_is_made()
    {
        var made = new TaskCompletionSource();
        var services = new GameServices(new GameSettings(game.Folder, "", "", ""), game.Http, "device-test", PlatformKind.Other, game.Clock).Unsettled();
        var host = new Vantor.Engine.Hosting.HeadlessHost(world: GameSetup.CreateWorld(services, GameAssetsLoading.From(GameFixture.Assets, made.Task)));
        host.Load(GameSetup.FirstScene);

        host.RunSeconds(3);
        Assert.Equal(GameSetup.FirstScene, host.World.ActiveScene);
        Assert.False(Storage.self.Exists(), "storage is made before the settings are known");

        services.Settle(new GameSettings(game.Folder, "http://127.0.0.1:5080", "http://127.0.0.1:5080/RA", ""));
        host.Step();
        Assert.True(Storage.self.Exists());
        Assert.Equal("http://127.0.0.1:5080", Storage.self!.api);
        host.RunSeconds(1);
        Assert.Equal(GameSetup.FirstScene, host.World.ActiveScene);

        made.SetResult();
        Assert.True(host.RunUntil(() => host.World.ActiveScene == SceneNames.Menu, 1), "the splash did not open the menu once the content was made");
    }

    [Fact]
    public void A_change_keeps_the_screen_visible_for_its_wait_then_darkens_half_a_second_and_loads()
    {
        game.Host.Load(SceneNames.Menu);
        game.Host.RunSeconds(1);
        Assert.Equal(0, Fade.Opacity);

        var begun = game.Host.Now;
        Fade.Change(SceneNames.PlaneSelect, 2);
        // Stops 0.02 s short of the two-second wait, when the cover must still be fully clear.
        game.Host.RunSeconds(1.98);
        Assert.Equal((0f, SceneNames.Menu), (Fade.Opacity, game.Scene));

        // Now 2.25 s in, halfway through the half-second darkening: about 127 on a scale of 0 to
        // 255, hence the range 100 to 155.
        game.Host.RunSeconds(0.27);
        Assert.InRange(Fade.Opacity, 100, 155);
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.PlaneSelect, 1));

        // 2 s of waiting and 0.5 s of darkening make 2.5 s; the extra 0.02 s leaves room for whole
        // steps.
        Assert.InRange(game.Host.Now - begun, 2.5, 2.52);
        Assert.Equal("out", Fade.State);
        Assert.True(Fade.Opacity > 240, "the new scene comes up from black");
    }

    [Fact]
    public void A_change_begun_while_the_scene_fades_in_reverses_from_the_current_opacity()
    {
        game.Host.Load(SceneNames.Menu);
        game.Host.RunSeconds(0.2);
        var reached = Fade.Opacity;
        Assert.InRange(reached, 100, 200);

        Fade.Change(SceneNames.PlaneSelect, 0);
        game.Host.Step(2);

        Assert.Equal("in", Fade.State);
        // Starting again from clear would give nearly 0 and jumping to black 255. Both fall
        // outside this range, since reached lies between 100 and 200.
        Assert.InRange(Fade.Opacity, reached - 1, reached + 20);
    }

    [Fact]
    public void Runs_are_counted_when_started_from_plane_selection_or_the_results_but_not_on_restart()
    {
        game.Host.Load(SceneNames.PlaneSelect);
        PlaneSelect.self!.BtnPlay();
        game.Host.RunSeconds(1);
        Assert.Equal((SceneNames.Game, 1), (game.Scene, Storage.self!.saveData.adCounter));

        // The counter carries on through the three starts: 1 after plane selection, still 1 after
        // this restart, 2 after the one from the results.
        ControlManager.self!.BtnRestart();
        game.Host.RunSeconds(1);
        Assert.Equal((SceneNames.Game, 1), (game.Scene, Storage.self.saveData.adCounter));

        game.Host.Load(SceneNames.Leaderboard);
        LeaderboardManager.self!.BtnRestart();
        game.Host.RunSeconds(1);
        Assert.Equal((SceneNames.Game, 2), (game.Scene, Storage.self.saveData.adCounter));

        // Reads the save file itself, which shows that the count reached the disk and not only the
        // object in memory.
        using var file = File.OpenRead(Path.Combine(game.Folder, "prod.dat"));
        Assert.Equal(2, SaveFile.Read(file).adCounter);
    }

    [Fact]
    public void Plane_selection_opens_the_boards_with_no_score_waiting()
    {
        game.Host.Load(SceneNames.Leaderboard, Results.Run(1200));
        game.Host.Step();
        game.Host.Load(SceneNames.PlaneSelect);

        PlaneSelect.self!.BtnLeaderboard();
        game.Host.RunSeconds(1);

        Assert.Equal((SceneNames.Leaderboard, -1f, null), (game.Scene, Storage.self!.tempScore, LeaderboardManager.self!.result));
    }

    [Theory]
    [InlineData(SceneNames.Menu, "BtnPlay", SceneNames.PlaneSelect)]
    [InlineData(SceneNames.PlaneSelect, "BtnMenu", SceneNames.Menu)]
    [InlineData(SceneNames.PlaneSelect, "BtnLeaderboard", SceneNames.Leaderboard)]
    [InlineData(SceneNames.Leaderboard, "BtnMenu", SceneNames.PlaneSelect)]
    public void A_click_on_a_screen_button_leads_to_the_next_scene(string scene, string button, string expected)
    {
        game.Host.Load(scene);
        // Gives the fade-in time to clear, because a click on a covered scene is swallowed, as the
        // next test shows.
        game.Host.RunSeconds(1);
        var target = game.World.Find(button)!.GetComponent<Widget>()!;

        Click(target.ScreenCenter);
        game.Host.RunSeconds(1);

        Assert.Equal(expected, game.Scene);
    }

    [Fact]
    public void The_cover_swallows_clicks_while_the_scene_is_still_dark()
    {
        game.Host.Load(SceneNames.Menu);
        // Only one step has run, so the cover is still dark when the click arrives; the second
        // that follows would be enough for a scene change if the click had got through.
        game.Host.Step();
        var target = game.World.Find("BtnPlay")!.GetComponent<Widget>()!;

        Click(target.ScreenCenter);
        game.Host.RunSeconds(1);

        Assert.Equal(SceneNames.Menu, game.Scene);
    }

    // A press on the knob begun while plane selection darkens after "Fly", or while the run is still being uncovered,
    // and then held and moved: the stick follows it from the run's first frames.
    [Theory]
    [InlineData(0.2)]
    [InlineData(0.6)]
    [InlineData(0.8)]
    public void A_press_on_the_stick_held_across_the_start_of_the_run_steers_as_soon_as_the_run_is_on(double pressedAfterFly)
    {
        game.Open(SceneNames.Game);
        var stick = NBControl.self!;
        var knob = new Vector2(stick.m_StartPos.X, game.World.Ui.ScreenSize.Y - stick.m_StartPos.Y);
        game.Open(SceneNames.PlaneSelect);
        Click(game.World.Find("BtnPlay")!.GetComponent<Widget>()!.ScreenCenter);
        game.Host.RunSeconds(pressedAfterFly);

        var input = game.World.Input;
        input.PointerDown(0, knob);
        double runStart = double.NaN;
        float lean = 0;
        for (int frame = 1; frame <= 90 && lean < 0.5f; frame++)
        {
            // Up three pixels a frame, to 60 pixels above the rest: half the stick's travel after 17 frames.
            input.PointerMove(0, knob - new Vector2(0, Math.Min(3 * frame, 60)));
            game.Host.Step();
            if (double.IsNaN(runStart) && game.Scene == SceneNames.Game)
            {
                runStart = game.Host.Now;
            }
            lean = stick.deltaVec.Y;
        }
        double steeredAfter = game.Host.Now - runStart;

        Assert.Equal(SceneNames.Game, game.Scene);
        Assert.True(lean >= 0.5f, $"The stick leans {lean:F2} after the held press, not up.");
        Assert.InRange(steeredAfter, 0, 0.35);
        input.PointerUp(0, knob);
        game.Host.Step();
        Assert.Equal(Vector3.Zero, stick.deltaVec);
    }

    /// <summary>
    /// Press and release each get a step of their own, so the game sees them in separate frames, as
    /// with a real click.
    /// </summary>
    private void Click(Vector2 at)
    {
        game.World.Input.PointerDown(0, at);
        game.Host.Step();
        game.World.Input.PointerUp(0, at);
        game.Host.Step();
    }
}
