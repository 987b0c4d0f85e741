namespace Vantor.Game.Online;

/// <summary>The reply of "/leaderboardAdd".</summary>
public sealed class LeaderboardAddObj
{
    public bool success;

    public string text = "";

    /// <summary>Every level's board; the index is the level.</summary>
    public LeaderboardsObj[] leaderboards = [];

    /// <summary>Per level, the boards the backend ranked itself, when the game asked it to; empty from a backend that sends every row.</summary>
    public RankedLevelObj[] ranked = [];

    /// <summary>Read with the reply; nothing in the game uses it.</summary>
    public float[] worldTimes = [];

    /// <summary>The id the backend gave the score, by which its replay is sent; 0 when none was recorded.</summary>
    public long scoreId;
}
