namespace Vantor.Game.Online;

/// <summary>One submitted score as the backend returns it.</summary>
public sealed class LeaderboardObj
{
    public string username = "";
    public int plane;
    public int score;

    /// <summary>When the score was made, in milliseconds since 1970 (UTC).</summary>
    public double timestamp;

    /// <summary>True when the backend played the score's replay back and it ended with this score.</summary>
    public bool verified;

    /// <summary>True for the player's own score whose replay the backend has not judged yet: only he sees it.</summary>
    public bool checking;
}
