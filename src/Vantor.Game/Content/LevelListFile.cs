namespace Vantor.Game.Content;

/// <summary>"levels.json" as authored: the rows of the game's levels, in order.</summary>
public sealed class LevelListFile
{
    public LevelFiles[] levels = [];
}
