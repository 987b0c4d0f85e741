using Vantor.Game.Data;

namespace Vantor.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        GameSettings settings;
        try
        {
            settings = GameSettings.Load(args);
        }
        catch (GameSettingsException e)
        {
            Console.Error.WriteLine($"Vantor: {e.Message}");
            return 2;
        }
        Console.WriteLine($"Vantor: data folder {settings.DataFolder}. The game window is not built yet.");
        return 0;
    }
}
