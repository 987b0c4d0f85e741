using Vantor.Game.Online;

namespace Vantor.Game.Data;

/// <summary>
/// Builds a board from the rows the backend delivered: the rows after a window start, best score first, each
/// player once with his best row. Names are told apart exactly (letter case counts).
/// </summary>
public static class LeaderboardRanking
{
    private static readonly Comparison<LeaderboardObj> HighestFirst = static (a, b) => b.score.CompareTo(a.score);

    /// <summary>The board of <paramref name="rows"/> for the window after <paramref name="timestamp"/>; the rows themselves, not copies.</summary>
    public static List<LeaderboardObj> Build(IReadOnlyList<LeaderboardObj> rows, double timestamp)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var kept = new List<LeaderboardObj>();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row is not null && row.timestamp > timestamp)
            {
                kept.Add(row);
            }
        }
        kept.Sort(HighestFirst);

        // Each player's first row in score order is his best; a set of the names taken keeps the walk linear.
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var board = new List<LeaderboardObj>();
        foreach (var row in kept)
        {
            if (taken.Add(row.username ?? ""))
            {
                board.Add(row);
            }
        }
        return board;
    }

    /// <summary>The 1-based place of <paramref name="username"/> on <paramref name="board"/>, 0 when he is not on it or the name is absent.</summary>
    public static int RankOf(List<LeaderboardObj> board, string? username)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (username is null)
        {
            return 0;
        }
        for (int i = 0; i < board.Count; i++)
        {
            if (string.Equals(board[i].username, username, StringComparison.Ordinal))
            {
                return i + 1;
            }
        }
        return 0;
    }
}
