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

    /// <summary>Exit code when another copy of the game is running on the same data folder.</summary>
    public const int AlreadyRunning = 4;

    public static int Main(string[] args)
    {
        if (VersionCommand.IsRequested(args))
        {
            Console.WriteLine(VersionCommand.Line);
            return 0;
        }
        if (CommandLine.IsHelpRequested(args))
        {
            Console.Write(CommandLine.HelpText);
            return 0;
        }

        // The splash's logo is what the first frame waits for longest: its drawing starts before anything else.
        var content = GameAssetsLoading.Start();

        GameSettings settings;
        HostOptions options;
        try
        {
            CommandLine.CheckKnown(args);
            settings = GameSettings.Load(args);
            options = HostOptions.Parse(args);
        }
        catch (Exception e) when (e is GameSettingsException or HostOptionsException)
        {
            Console.Error.WriteLine($"Vantor: {e.Message} {CommandLine.HelpHint}");
            return BadSetup;
        }

        var replay = options.ReplayPath is { } replayPath ? ReplayOpening.Load(replayPath) : null;
        if (options.ReplayPath is not null && replay is null)
        {
            return BadSetup;
        }

        using var folderLock = TakeDataFolder(settings.DataFolder, out int refused);
        if (folderLock is null)
        {
            return refused;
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

        using var signals = StopSignals.Listen();
        // Without a backend of its own the game brings one: in this process, on loopback, with its file in the data folder.
        // It starts, and the content is made, while the splash shows.
        using var backendStart = IsApiGiven(args, Environment.GetEnvironmentVariable) ? null : BuiltInBackendStart.For(settings.DataFolder);

        World? world = null;
        var log = new GameLog(() => world?.Clock.FrameCount ?? 0) { Sink = ConsoleLog.Write };
        using var http = new HttpFormClient(timeout: settings.ReadTimeout, connectTimeout: settings.ConnectTimeout);
        var services = new GameServices(settings, http, deviceId, PlatformKind.Other, TimeProvider.System);
        if (backendStart is not null)
        {
            services.Unsettled();
        }
        string firstScene = options.Scene ?? GameSetup.FirstScene;
        if (replay is not null)
        {
            services.Replays.Watch(replay);
            firstScene = Game.Screens.SceneNames.Game;
        }
        // The world is made on a thread of its own too, while the window opens; the window takes it for its first frame.
        var worldMaking = Task.Factory.StartNew(() => GameSetup.CreateWorld(services, content, log), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        World CreateWorld()
        {
            world = worldMaking.GetAwaiter().GetResult();
            log.Info($"Data folder: {settings.DataFolder}");
            // Only the splash can wait for the backend; a screen opened directly (or a replay) makes its storage at once.
            while (firstScene != GameSetup.FirstScene && backendStart is not null && !services.IsSettled)
            {
                SettleBackend();
                Thread.Sleep(10);
            }
            return world;
        }
        // Each frame until it is settled: the backend's address, once it is up (or offline, if it is not).
        void SettleBackend()
        {
            if (services.IsSettled || !backendStart!.TryTake(log, services.Notices, out var backend))
            {
                return;
            }
            if (backend is not null)
            {
                string ping = settings.PingAddress.Length > 0 ? settings.PingAddress : backend.BaseAddress + "/RA";
                settings = settings.WithAddresses(backend.BaseAddress, ping);
                BuiltInBackendKey.Give(http, backend);
                log.Info($"Built-in backend at {backend.BaseAddress}");
            }
            services.Settle(settings);
        }

        VantorGame? game = null;
        try
        {
            game = new VantorGame(CreateWorld, firstScene, GameContent.OpenFont, options, settings.DataFolder, log)
            {
                ContentLoading = content,
                StopSignals = signals,
                BeforeFrame = backendStart is null ? null : SettleBackend,
                Viewer = new ReplayViewer(services.Replays),
            };
            if (DisplayFailure.UnseenWindow(DisplayFailure.CurrentVideoDriver(), Environment.GetEnvironmentVariable) is { } unseen)
            {
                Console.Error.WriteLine($"Vantor: {DisplayFailure.Marker}: {unseen}");
                return NoDisplay;
            }
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e) when (game is not { HasDrawnFrame: true } && DisplayFailure.Matches(e))
        {
            // Only a failure before the first frame can be the display's; later ones are faults to see in full.
            Console.Error.WriteLine($"Vantor: {DisplayFailure.Marker}: {DisplayFailure.Describe(e)}");
            return NoDisplay;
        }
        catch (GameDataException e)
        {
            Console.Error.WriteLine($"Vantor: the game's data is broken: {e.Message}");
            return BadSetup;
        }
        finally
        {
            game?.Dispose();
        }
    }

    /// <summary>
    /// Takes the data folder for this copy of the game. When another copy has it, says so on the console and in a
    /// message window and gives <see cref="AlreadyRunning"/>; when the folder is unusable, <see cref="BadSetup"/>.
    /// </summary>
    private static DataFolderLock? TakeDataFolder(string folder, out int refused)
    {
        refused = 0;
        try
        {
            if (DataFolderLock.TryTake(folder) is { } taken)
            {
                return taken;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Vantor: the data folder {folder} cannot be used: {e.Message}");
            refused = BadSetup;
            return null;
        }
        const string Advice = "Switch to that window, or close it first.";
        var other = $"Another copy can run beside it with {GameSettings.DataDirOption} and a folder of its own.";
        Console.Error.WriteLine($"Vantor: Vantor is already running on the data folder {folder}. {Advice} {other}");
        MessageWindow.ShowError("Vantor is already running", $"Vantor is already running on the data folder\n{folder}\n\n{Advice}\n{other}");
        refused = AlreadyRunning;
        return null;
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
}
