using System.Reflection;

namespace Vantor.Game.Replays;

/// <summary>The version of the game that recorded a run; a replay plays only on the version that made it.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString()
        ?? "0";
}
