namespace Vantor.Game.Online;

/// <summary>One level's leaderboard: every submitted row, in no particular order.</summary>
public sealed class LeaderboardsObj
{
    public LeaderboardObj[] leaderboard = [];
}
