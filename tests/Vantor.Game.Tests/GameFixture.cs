using System.Reflection;
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Engine.Net;
using Vantor.Game.Data;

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

    public GameFixture(int seed = 1)
    {
        ClearSingletons();
        Folder = Path.Combine(Path.GetTempPath(), "vantor-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Services = new GameServices(new GameSettings(Folder, "https://api.example.test", "https://ping.example.test/RA", ""), Http, "device-test", PlatformKind.Other, Clock);
        Host = new HeadlessHost(world: GameSetup.CreateWorld(Services, seed: seed, assets: Assets));
    }

    public string Folder { get; }

    public RecordingHttpFormClient Http { get; } = new();

    public FixedTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));

    public GameServices Services { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string? Scene => World.ActiveScene;

    public void Dispose()
    {
        ClearSingletons();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Forgets every static "self" of the game's classes, left over from another world.</summary>
    public static void ClearSingletons()
    {
        Storage.ClearNotices();
        foreach (var type in typeof(GameSetup).Assembly.GetTypes())
        {
            var self = type.GetField("self", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
            if (self is not null && !self.IsInitOnly)
            {
                self.SetValue(null, null);
            }
        }
    }
}
