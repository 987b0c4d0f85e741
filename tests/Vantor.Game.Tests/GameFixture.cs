using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Engine.Net;
using Vantor.Game.Data;
using Vantor.Game.Localization;

namespace Vantor.Game.Tests;

/// <summary>
/// The whole game in a headless host: its own data folder, a recording web client and a
/// standing UTC clock. The game's singletons are cleared first, so every test starts fresh.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    // The content is the same for every test and never changed by a run, so it is made once.
    private static readonly Lazy<GameAssets> Content = new(GameAssets.Load);

    /// <summary>The game's content, made once for all tests.</summary>
    public static GameAssets Assets => Content.Value;

    public const string Api = "https://api.example.test";

    /// <param name="language">The language the player chose before, kept in the settings file; null follows the system.</param>
    /// <param name="api">The backend's address; empty plays offline.</param>
    /// <param name="assets">Content other than the game's own, such as more levels or other weapons; null takes the game's.</param>
    public GameFixture(int seed = 1, PlatformKind platform = PlatformKind.Other, Language? language = Language.Chinese, string api = Api, GameAssets? assets = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "vantor-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        if (language is { } chosen)
        {
            File.WriteAllText(Path.Join(Folder, PlayerPreferences.FileName), $"{{\"language\": \"{TextTable.Code(chosen)}\"}}");
        }
        Services = new GameServices(new GameSettings(Folder, api, "https://ping.example.test/RA", ""), Http, "device-test", platform, Clock);
        Host = new HeadlessHost(world: GameSetup.CreateWorld(Services, seed: seed, assets: assets ?? Assets));
    }

    public string Folder { get; }

    public RecordingHttpFormClient Http { get; } = new();

    public FixedTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));

    public GameServices Services { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string? Scene => World.ActiveScene;

    /// <summary>Posts to the backend, leaving out the startup ping.</summary>
    public IReadOnlyList<RecordedFormPost> BackendPosts => Http.Posts.Where(p => p.Url.StartsWith(Api + "/", StringComparison.Ordinal)).ToList();

    /// <summary>Loads a scene, handing it <paramref name="handover"/>, and runs until its cover has lifted.</summary>
    public void Open(string scene, object? handover = null)
    {
        Host.Load(scene, handover);
        Host.RunSeconds(0.6);
    }

    /// <summary>The widget of the object named <paramref name="name"/> (shown or not).</summary>
    public T Widget<T>(string name) where T : class =>
        World.Objects.First(o => o.Name == name && !o.IsRemoved).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}.");

    public GameObject Object(string name) => World.Objects.First(o => o.Name == name && !o.IsRemoved);

    /// <summary>Presses and lets go of a key over two frames, as a player's tap.</summary>
    public void Tap(Vantor.Engine.Input.Key key)
    {
        World.Input.PressKey(key);
        Host.Step();
        World.Input.ReleaseKey(key);
        Host.Step();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, bounded by wall-clock time: replies are read on
    /// worker threads, which a busy machine may not run within any fixed number of instant headless frames.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > maxSeconds)
            {
                return false;
            }
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Clicks the middle of a widget with the mouse.</summary>
    public void Click(string name)
    {
        var at = Widget<Vantor.Engine.UI.Widget>(name).ScreenCenter;
        World.Input.PointerDown(0, at);
        Host.Step();
        World.Input.PointerUp(0, at);
        Host.Step();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
