namespace Vantor.Game.Online;

/// <summary>The reply of "/leaderboardAdd".</summary>
public sealed class LeaderboardAddObj
{
    public bool success;

    public string text = "";

    /// <summary>Every level's board; the index is the level.</summary>
    public LeaderboardsObj[] leaderboards = [];

    /// <summary>Read with the reply; nothing in the game uses it.</summary>
    public float[] worldTimes = [];
}
