/*
 * Plays the menu and the leaderboard as a player would and reads what the screens show. Each test
 * loads the menu, steps the world with StepUntil until the login is through, and goes on from
 * there, since the backend's replies arrive while the world is running. xunit makes a new instance
 * for each test, so each has its own backend, save folder and world, and only the loaded assets
 * are shared.
 */
using System.Diagnostics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Net;
using Vantor.Game;
using Vantor.Game.Data;
using Vantor.Game.Screens;

namespace Vantor.Backend.Tests;

/// <summary>The game's screens, in a headless world, against the real backend on loopback.</summary>
public sealed class ScreensOnLoopbackTests : IAsyncLifetime
{
    /// <summary>
    /// Loaded on first use and kept for all the tests, so a test must not change them.
    /// </summary>
    private static readonly Lazy<GameAssets> Assets = new(GameAssets.Load);

    /// <summary>
    /// The random name gives each test an empty folder, without which the login would not be a
    /// first start.
    /// </summary>
    private readonly string gameFolder = Path.Combine(Path.GetTempPath(), "vantor-screens-" + Guid.NewGuid().ToString("N"));
    private readonly HttpFormClient http = new(timeout: TimeSpan.FromSeconds(10));
    private BackendFixture backend = null!;
    private HeadlessHost host = null!;

    /// <summary>
    /// xunit awaits this before the test. The backend starts before the settings are made because
    /// they need its address, and the game takes the backend's clock so that both tell the same
    /// time.
    /// </summary>
    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(gameFolder);
        backend = await BackendFixture.StartAsync();
        var settings = new GameSettings(gameFolder, backend.Backend.BaseAddress, "", "");
        var services = new GameServices(settings, http, "device-screens", PlatformKind.Other, backend.Clock);
        host = new HeadlessHost(world: GameSetup.CreateWorld(services, assets: Assets.Value));
    }

    /// <summary>
    /// The client goes before the backend it talks to, and the folder last.
    /// </summary>
    public async Task DisposeAsync()
    {
        http.Dispose();
        await backend.DisposeAsync();
        Directory.Delete(gameFolder, recursive: true);
    }

    [Fact]
    public void A_first_start_logs_in_and_the_menu_shows_a_Pilot_name()
    {
        host.Load(SceneNames.Menu);

        Assert.True(StepUntil(() => !host.World.Service<MenuManager>()!.loadingObj.ActiveSelf));
        Assert.Matches("^Pilot[0-9]+$", host.World.Service<MenuManager>()!.textUsername.Value);
        // The name given at login must be kept in the save data too, not only shown.
        Assert.Equal(host.World.Service<MenuManager>()!.textUsername.Value, host.World.Service<Storage>()!.saveData.username);
    }

    [Fact]
    public void A_runs_score_appears_on_the_board_of_the_results_screen_in_the_players_own_row()
    {
        host.Load(SceneNames.Menu);
        Assert.True(StepUntil(() => !host.World.Service<MenuManager>()!.loadingObj.ActiveSelf));
        var storage = host.World.Service<Storage>()!;
        // The save data and the run name the same plane, which the row must then show.
        storage.saveData.planeCurrent = 3;

        host.Load(SceneNames.Leaderboard, new RunResult(0, 3, 4321, RunEnd.CityFell, CrashTarget.None, 4321, IsWatched: false, Replay: null));

        Assert.True(StepUntil(() => host.World.Service<LeaderboardManager>()!.RowObjects.Count > 0));
        var board = host.World.Service<LeaderboardManager>()!;
        // The backend is new, so this player's run is the only score it can show.
        var row = Assert.Single(board.Shown);
        Assert.Equal((storage.saveData.username, 4321, 3), (row.username, row.score, row.plane));
        Assert.False(board.notRankedObj.ActiveSelf);
        Assert.Equal("4321", board.runScoreText!.Value);
    }

    [Fact]
    public void A_renamed_player_sees_his_new_name_on_the_boards()
    {
        host.Load(SceneNames.Menu);
        Assert.True(StepUntil(() => !host.World.Service<MenuManager>()!.loadingObj.ActiveSelf));
        host.Load(SceneNames.Leaderboard, new RunResult(0, host.World.Service<Storage>()!.saveData.planeCurrent, 900, RunEnd.Sea, CrashTarget.None, 900, IsWatched: false, Replay: null));
        Assert.True(StepUntil(() => host.World.Service<LeaderboardManager>()!.RowObjects.Count > 0));

        host.Load(SceneNames.Menu);
        var menu = host.World.Service<MenuManager>()!;
        menu.BtnOpenUsername();
        menu.inputUsername.Value = "Kestrel_7";
        menu.CheckUsername();
        // The button can be used only once the backend's answer to the name check is in, so the
        // click has to wait for it.
        Assert.True(StepUntil(() => menu.btnChangeUsername.Interactable));
        Assert.Equal("username okay", menu.inputUsernameStatus.Value);
        menu.btnChangeUsername.Click();
        Assert.True(StepUntil(() => !menu.dialogUsernameObj.ActiveSelf));
        Assert.Equal("Kestrel_7", menu.textUsername.Value);

        // Loaded without a run this time, so the 900 shown is the score sent under the old name.
        host.Load(SceneNames.Leaderboard);
        Assert.True(StepUntil(() => host.World.Service<LeaderboardManager>()!.RowObjects.Count > 0));
        var row = Assert.Single(host.World.Service<LeaderboardManager>()!.Shown);
        Assert.Equal(("Kestrel_7", 900), (row.username, row.score));
    }

    /// <summary>
    /// Steps the world until the condition holds, or returns false after 20 seconds of real time so
    /// that the caller's assert fails instead of hanging. The condition is tried first, so one that
    /// already holds takes no step; the short sleep leaves time for replies to arrive.
    /// </summary>
    private bool StepUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                return false;
            }
            host.Step();
            Thread.Sleep(2);
        }
        return true;
    }
}
