namespace Vantor.Game.Data;

/// <summary>
/// The saved record. Field names and order are the member names and order written to the save file.
/// </summary>
public class SaveData
{
    /// <summary>The plane a new player starts with.</summary>
    public const int StarterPlane = 8;

    /// <summary>Level records the game keeps, one per level index.</summary>
    public const int LevelCount = 3;

    /// <summary>Always 0; kept in the file.</summary>
    public int userId;

    /// <summary>The player's name as the backend last returned it; null while unknown.</summary>
    public string? username;

    /// <summary>Index of the level being played, into <see cref="levelObjs"/>.</summary>
    public int levelCurrent;

    /// <summary>Id of the chosen plane; plane 8 is the one a new player starts with.</summary>
    public int planeCurrent = StarterPlane;

    /// <summary>Sound effects on.</summary>
    public bool sfx = true;

    /// <summary>Music on.</summary>
    public bool music = true;

    /// <summary>Best run score.</summary>
    public int highScore;

    /// <summary>Runs started through the ad pass-through scene.</summary>
    public int adCounter;

    /// <summary>The login reply's adCounterMax as last received.</summary>
    public int adCounterMax;

    /// <summary>One record per level index.</summary>
    public LevelObj[] levelObjs = [];

    /// <summary>Runs started.</summary>
    public int plays;

    /// <summary>The rating prompt has been raised once.</summary>
    public bool rated;

    /// <summary>The record a first start begins with: three levels, of which only the first is open.</summary>
    public static SaveData CreateDefault()
    {
        var data = new SaveData { levelObjs = new LevelObj[LevelCount] };
        for (int i = 0; i < LevelCount; i++)
        {
            data.levelObjs[i] = new LevelObj();
        }
        data.levelObjs[0].available = true;
        return data;
    }
}
