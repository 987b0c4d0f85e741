/*
 * Runs the game's storage, API client and analytics in a headless world against a backend started
 * for each test. StartGame wires the client objects together and needs the backend's address, so
 * InitializeAsync must have finished first. A test then makes a call whose answer comes back
 * through a view callback that sets a local variable, and StepUntil steps the host until that
 * variable changes. xUnit makes a new instance for each test, so the host, folder, HTTP client and
 * backend in the fields are shared only between one test and its helpers.
 */
using System.Diagnostics;
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Engine.Net;
using Vantor.Game;
using Vantor.Game.Data;
using Vantor.Game.Online;

namespace Vantor.Backend.Tests;

/// <summary>The game's own client, in a headless world, against the real backend on loopback.</summary>
public sealed class GameClientTests : IAsyncLifetime
{
    private readonly HeadlessHost host = new();
    private readonly string gameFolder = Path.Combine(Path.GetTempPath(), "vantor-client-" + Guid.NewGuid().ToString("N"));
    private readonly HttpFormClient http = new(timeout: TimeSpan.FromSeconds(10));
    /// <summary>
    /// Null until InitializeAsync sets it, which xUnit awaits before the test body runs.
    /// </summary>
    private BackendFixture backend = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(gameFolder);
        backend = await BackendFixture.StartAsync();
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await backend.DisposeAsync();
        Directory.Delete(gameFolder, recursive: true);
    }

    [Fact]
    public void The_game_logs_in_renames_submits_and_logs_an_event_through_the_real_backend()
    {
        var (storage, api, services) = StartGame("device-game");
        storage.saveData.planeCurrent = 12;
        string? shownName = null;
        bool board = false, closed = false;

        api.Login(new LoginView { ShowName = n => shownName = n });
        Assert.True(StepUntil(() => shownName is not null));
        Assert.StartsWith("Pilot", storage.saveData.username, StringComparison.Ordinal);
        Assert.Equal((shownName, 3), (storage.saveData.username, storage.saveData.adCounterMax));

        api.ChangeUsername("Ace_1", new NameChangeView { CloseDialog = () => closed = true });
        Assert.True(StepUntil(() => closed));
        api.LeaderboardAdd(new RunResult(0, 12, 5321, RunEnd.Sea, CrashTarget.None, 5321, IsWatched: false, Replay: null), new ScoreSubmitView { ShowDailyBoard = () => board = true });
        Assert.True(StepUntil(() => board));
        var manager = AnalyticsManager.Ensure(host.World, services);
        // The routine advances only as the host is stepped and has no view to call back, so the
        // wait below watches the log for its last sign.
        storage.StartRoutine(manager.Analytics(services.DeviceId, "LEVEL-START", "0"));
        Assert.True(StepUntil(() => host.World.Log.Contains("Logged")));

        Assert.Equal("Ace_1", storage.saveData.username);
        // The game asked for the ranked boards: no rows to rank, its own place from the backend.
        Assert.Empty(storage.leaderboards[0].leaderboard);
        // The span is one day in milliseconds: 24 * 60 * 60 * 1000 = 86,400,000.
        var daily = storage.GetShownBoard(0, 86_400_000);
        // The backend is new for this test, so the single run submitted above must be the whole
        // board: rank 1 of 1 player.
        var row = Assert.Single(daily.Top);
        Assert.Equal(("Ace_1", 12, 5321, 1, 1), (row.username, row.plane, row.score, daily.Rank, daily.Players));
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == Vantor.Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public async Task A_name_taken_between_the_check_and_the_confirm_is_a_final_answer_shown_in_the_dialog()
    {
        var (storage, api, _) = StartGame("device-game");
        string? status = null;
        api.CheckUsername("Ace", new NameCheckView { ShowStatus = text => status = text });
        Assert.True(StepUntil(() => status is not null));
        Assert.Equal(BackendApi.NameAllowed, status);
        // Another device takes the name by a direct request, after the game was told it is free
        // and before the game confirms it.
        Assert.Equal(200, (await backend.PostAsync("/changeUsername", ("userId", "holder"), ("username", "Ace"))).Status);

        string? refusal = null;
        bool loading = true, closed = false;
        api.ChangeUsername("Ace", new NameChangeView { ShowRefusal = text => refusal = text, HideLoading = () => loading = false, CloseDialog = () => closed = true });
        Assert.True(StepUntil(() => !loading));
        // Loading has ended, but the host is stepped for another 1.5 seconds so that a repeated
        // attempt or a late closing of the dialog would still show in the checks below.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            host.Step();
            Thread.Sleep(5);
        }

        Assert.Equal(("That name is taken.", false), (refusal, closed));
        // Exactly one such line may be there: a second failed attempt would add another and fail
        // the test.
        Assert.Single(host.World.Log.Lines, l => l.Text == "ChangeUsername failed");
        Assert.NotEqual("Ace", storage.saveData.username);
    }

    private (Storage Storage, BackendApi Api, GameServices Services) StartGame(string device)
    {
        var settings = new GameSettings(gameFolder, backend.Backend.BaseAddress, backend.Backend.BaseAddress + "/RA", "");
        var services = new GameServices(settings, http, device, PlatformKind.Other, TimeProvider.System);
        // The initializer sets services before AddComponent receives the storage, so the component
        // never joins the world without them.
        var storage = host.World.Spawn(new GameObject("Storage")).AddComponent(new Storage { services = services });
        return (storage, new BackendApi(storage, services), services);
    }

    /// <summary>
    /// Tests the condition before the first step, so one that already holds costs no step. After 20
    /// seconds it gives false instead of throwing, and the caller's assert reports the failure. The
    /// short sleep leaves real time for replies to come over the network.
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
