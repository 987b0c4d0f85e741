using Vantor.Game.Online;

namespace Vantor.Game.Data;

/// <summary>
/// A board as the results screen shows it: its first rows, the player's own row with his 1-based place (0 and no
/// row when he is not on it) and how many players it holds.
/// </summary>
public sealed record ShownBoard(List<LeaderboardObj> Top, LeaderboardObj? Own, int Rank, int Players)
{
    public static readonly ShownBoard Empty = new([], null, 0, 0);
}
