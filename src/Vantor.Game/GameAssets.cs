using Vantor.Game.Data;

namespace Vantor.Game;

/// <summary>The authored content every scene is built from, loaded once at start.</summary>
public sealed class GameAssets
{
    /// <summary>Engine sounds the planes choose from by their engineId.</summary>
    public const int EngineSoundCount = 4;

    private GameAssets(StatsTables stats)
    {
        Stats = stats;
    }

    public StatsTables Stats { get; }

    public static GameAssets Load() => new(StatsTables.LoadDefault(EngineSoundCount));
}
