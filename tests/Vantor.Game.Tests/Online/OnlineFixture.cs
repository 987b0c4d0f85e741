using System.Diagnostics;
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Engine.Logging;
using Vantor.Engine.Net;
using Vantor.Game.Data;
using Vantor.Game.Online;

namespace Vantor.Game.Tests.Online;

/// <summary>
/// A bare world with the program-long <see cref="Storage"/> (its own data folder) and one screen object that owns
/// the backend client's routines. Posts go to <see cref="Http"/> unless a real client is given.
/// </summary>
internal sealed class OnlineFixture : IDisposable
{
    public const string Api = "https://api.example.test";
    public const string Ping = "https://ping.example.test/RA";

    public OnlineFixture(IHttpFormClient? http = null, PlatformKind platform = PlatformKind.Other, string api = Api)
    {
        Folder = Path.Combine(Path.GetTempPath(), "vantor-online-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Services = new GameServices(new GameSettings(Folder, api, Ping, ""), http ?? Http, "device-7", platform, TimeProvider.System);
        Storage = Host.World.Spawn(new GameObject("Storage")).AddComponent(new Storage { services = Services });
        Screen = Host.World.Spawn(new GameObject("Screen")).AddComponent<ScreenProbe>();
        Backend = new BackendApi(Screen, Services);
    }

    public string Folder { get; }

    public RecordingHttpFormClient Http { get; } = new();

    public HeadlessHost Host { get; } = new();

    public GameServices Services { get; }

    public Storage Storage { get; }

    public ScreenProbe Screen { get; }

    public BackendApi Backend { get; }

    public GameLog Log => Host.World.Log;

    /// <summary>Posts to the backend, leaving out the startup ping.</summary>
    public IReadOnlyList<RecordedFormPost> BackendPosts => Http.Posts.Where(p => p.Url.StartsWith(Api + "/", StringComparison.Ordinal)).ToList();

    /// <summary>The info and error lines written so far, oldest first.</summary>
    public IReadOnlyList<string> LogTexts => Log.Lines.Select(l => l.Text).ToList();

    /// <summary>Steps frames, letting real time pass between them, until <paramref name="condition"/> holds or the bound runs out.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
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

    /// <summary>The save record as it is in the file now.</summary>
    public SaveData ReadSaveFile()
    {
        using var stream = File.OpenRead(Path.Join(Folder, "prod.dat"));
        return SaveFile.Read(stream);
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
