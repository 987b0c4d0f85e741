namespace Vantor.Game.Online;

/// <summary>One board the backend ranked itself: a level's players of one window, the first of them and the player's own place.</summary>
public sealed class RankedBoardObj
{
    /// <summary>The window's length in milliseconds: the rows newer than the backend's time less this.</summary>
    public double window;

    /// <summary>How many players the board holds.</summary>
    public int players;

    /// <summary>The player's 1-based place among all of them, 0 when he is not on the board.</summary>
    public int rank;

    /// <summary>The player's own best row of the window; read only when <see cref="rank"/> is above 0.</summary>
    public LeaderboardObj own = new();

    /// <summary>The first players' best rows, in board order.</summary>
    public LeaderboardObj[] top = [];
}
