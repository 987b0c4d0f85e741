namespace Vantor.Game.Content;

/// <summary>One row of "levels.json": the two data files a level is made of.</summary>
public sealed class LevelFiles
{
    public string battlefield = "";
    public string spawners = "";
}
