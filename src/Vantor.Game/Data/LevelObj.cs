namespace Vantor.Game.Data;

/// <summary>One level's saved record. Field names and order are the names and order in the save file.</summary>
public class LevelObj
{
    /// <summary>Always 0; kept in the file.</summary>
    public int no;

    /// <summary>Whether the level is open.</summary>
    public bool available;

    /// <summary>The player's best known score on this level.</summary>
    public float score;
}
