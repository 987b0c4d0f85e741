using Vantor.Shared;

namespace Vantor.Game;

/// <summary>The game's version, as the build stamped it on the assembly (one number for the game and its backend).</summary>
public static class GameVersion
{
    /// <summary>The version as players see it, such as "0.1.0".</summary>
    public static string Text { get; } = AssemblyVersionText.Of(typeof(GameVersion).Assembly);
}
