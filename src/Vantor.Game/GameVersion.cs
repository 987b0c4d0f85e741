using System.Reflection;

namespace Vantor.Game;

/// <summary>The game's version, as the build stamped it on the assembly (one number for the game and its backend).</summary>
public static class GameVersion
{
    /// <summary>The version as players see it, such as "0.1.0".</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        string? text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text))
        {
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? text[..plus] : text;
    }
}
