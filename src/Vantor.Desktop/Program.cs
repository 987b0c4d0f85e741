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

        World? world = null;
        var log = new GameLog(() => world?.Clock.FrameCount ?? 0) { Sink = WriteLine };
        using var http = new HttpFormClient();
        var services = new GameServices(settings, http, deviceId, PlatformKind.Other, TimeProvider.System);
        world = GameSetup.CreateWorld(services, log);
        log.Info($"Data folder: {settings.DataFolder}");

        VantorGame? game = null;
        try
        {
            game = new VantorGame(world, options.Scene ?? GameSetup.FirstScene, GameContent.OpenFont, options, settings.DataFolder);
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
