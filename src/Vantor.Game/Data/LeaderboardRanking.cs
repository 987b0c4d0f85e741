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

    /// <summary>How many of the first players a shown board lists.</summary>
    public const int ListedRows = 100;

    /// <summary>
    /// The board of <paramref name="level"/> for the window of the last <paramref name="windowMillis"/>: the one of
    /// <paramref name="ranked"/> for that window when the backend ranked it, otherwise built from the level's
    /// <paramref name="rows"/> with the window starting at <paramref name="now"/> less its length.
    /// </summary>
    public static ShownBoard Shown(LeaderboardsObj[] rows, RankedLevelObj[] ranked, int level, double windowMillis, double now, string? username)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(ranked);
        if (level >= 0 && level < ranked.Length && ranked[level]?.boards is { } boards)
        {
            foreach (var board in boards)
            {
                if (board is not null && board.window == windowMillis)
                {
                    var top = new List<LeaderboardObj>(board.top.Length);
                    foreach (var row in board.top)
                    {
                        if (row is not null)
                        {
                            top.Add(row);
                        }
                    }

                    return new ShownBoard(top, board.rank > 0 ? board.own : null, Math.Max(0, board.rank), Math.Max(board.players, top.Count));
                }
            }
        }

        if (level < 0 || level >= rows.Length || rows[level]?.leaderboard is not { } all)
        {
            return ShownBoard.Empty;
        }

        var built = Build(all, now - windowMillis);
        int rank = RankOf(built, username);
        var own = rank > 0 ? built[rank - 1] : null;
        int players = built.Count;
        if (built.Count > ListedRows)
        {
            built.RemoveRange(ListedRows, built.Count - ListedRows);
        }

        return new ShownBoard(built, own, rank, players);
    }
}
