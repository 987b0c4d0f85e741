using Vantor.Backend;
using Vantor.Engine;
using Vantor.Engine.Logging;
using Vantor.Engine.Net;
using Vantor.Game;
using Vantor.Game.Content;
using Vantor.Game.Data;

namespace Vantor.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    /// <summary>Exit code when the command line or the data folder is unusable.</summary>
    public const int BadSetup = 2;

    /// <summary>Exit code when no window with OpenGL can be opened.</summary>
    public const int NoDisplay = 3;

    public static int Main(string[] args)
    {
        if (VersionCommand.IsRequested(args))
        {
            Console.WriteLine(VersionCommand.Line);
            return 0;
        }

        GameSettings settings;
        HostOptions options;
        try
        {
            settings = GameSettings.Load(args);
            options = HostOptions.Parse(args);
        }
        catch (Exception e) when (e is GameSettingsException or HostOptionsException)
        {
            Console.Error.WriteLine($"Vantor: {e.Message}");
            return BadSetup;
        }

        var replay = options.ReplayPath is { } replayPath ? ReplayOpening.Load(replayPath) : null;
        if (options.ReplayPath is not null && replay is null)
        {
            return BadSetup;
        }

        string deviceId;
        try
        {
            deviceId = DeviceIdentity.GetOrCreate(settings.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Vantor: the data folder {settings.DataFolder} cannot be used: {e.Message}");
            return BadSetup;
        }

        // Without a backend of its own the game brings one: in this process, on loopback, with its file in the data folder.
        EmbeddedBackend? backend = null;
        if (!IsApiGiven(args, Environment.GetEnvironmentVariable))
        {
            backend = StartEmbeddedBackend(settings.DataFolder);
            if (backend is not null)
            {
                string ping = settings.PingAddress.Length > 0 ? settings.PingAddress : backend.BaseAddress + "/RA";
                settings = settings.WithAddresses(backend.BaseAddress, ping);
            }
        }

        World? world = null;
        var log = new GameLog(() => world?.Clock.FrameCount ?? 0) { Sink = WriteLine };
        using var http = new HttpFormClient(timeout: settings.ReadTimeout, connectTimeout: settings.ConnectTimeout);
        BuiltInBackendKey.Give(http, backend);
        var services = new GameServices(settings, http, deviceId, PlatformKind.Other, TimeProvider.System);
        world = GameSetup.CreateWorld(services, log);
        log.Info($"Data folder: {settings.DataFolder}");
        if (backend is not null)
        {
            log.Info($"Built-in backend at {backend.BaseAddress}");
        }

        VantorGame? game = null;
        try
        {
            string firstScene = options.Scene ?? GameSetup.FirstScene;
            if (replay is not null)
            {
                services.Replays.Watch(replay);
                firstScene = Game.Screens.SceneNames.Game;
            }
            game = new VantorGame(world, firstScene, GameContent.OpenFont, options, settings.DataFolder, new ReplayViewer(services.Replays));
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e) when (game is not { HasDrawnFrame: true } && DisplayFailure.Matches(e))
        {
            // Only a failure before the first frame can be the display's; later ones are faults to see in full.
            Console.Error.WriteLine($"Vantor: {DisplayFailure.Marker}: {DisplayFailure.Describe(e)}");
            return NoDisplay;
        }
        finally
        {
            game?.Dispose();
            backend?.Dispose();
        }
    }

    /// <summary>True when the backend's address is set on the command line or in the environment, even if set empty.</summary>
    internal static bool IsApiGiven(IReadOnlyList<string> args, Func<string, string?> getEnvironmentVariable)
    {
        foreach (string arg in args)
        {
            if (arg == "--")
            {
                break;
            }

            if (arg == GameSettings.ApiOption || arg.StartsWith(GameSettings.ApiOption + "=", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return !string.IsNullOrEmpty(getEnvironmentVariable(GameSettings.ApiVariable));
    }

    private static EmbeddedBackend? StartEmbeddedBackend(string dataFolder)
    {
        try
        {
            return EmbeddedBackend.StartAsync(dataFolder).GetAwaiter().GetResult();
        }
#pragma warning disable CA1031 // The built-in backend is optional: the game plays on without it and shows its network errors.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Console.Error.WriteLine($"Vantor: the built-in backend could not start ({e.GetType().Name}: {e.Message}); playing without one.");
            return null;
        }
    }

    private static void WriteLine(LogLine line)
    {
        if (line.Level == LogLevel.Error)
        {
            Console.Error.WriteLine(line.ToString());
        }
        else
        {
            Console.Out.WriteLine(line.ToString());
        }
    }
}
