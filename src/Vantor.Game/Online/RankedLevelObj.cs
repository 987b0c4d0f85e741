namespace Vantor.Game.Online;

/// <summary>One level's boards as the backend ranked them, one per window.</summary>
public sealed class RankedLevelObj
{
    public RankedBoardObj[] boards = [];
}
