namespace Vantor.Backend.Boards;

/// <summary>
/// One level's board for one window (the rows newer than now less <see cref="Length"/>, each player's best): every
/// player's best row of the window in a <see cref="RankTree"/>, kept up to date as rows come and as the window's start
/// moves on, so a player's place is found in logarithmic time and the first rows are read off in order. A player's
/// best in a window is the first of his compact rows newer than its start (they are kept oldest first, scores falling).
/// </summary>
internal sealed class WindowRanking(int index, long length)
{
    private readonly RankTree tree = new();

    // Each player whose best row here falls out when the window's start passes its time; stale entries are skipped.
    private readonly PriorityQueue<BoardPlayer, long> leaving = new();

    /// <summary>Where the player's best of this window is kept on <see cref="BoardPlayer.Best"/>.</summary>
    public int Index { get; } = index;

    /// <summary>The window's length in milliseconds.</summary>
    public long Length { get; } = length;

    /// <summary>Rows made at or before this time (the store's milliseconds) are not in the window.</summary>
    public long Start { get; private set; } = long.MinValue;

    /// <summary>Set when the first rows changed since <see cref="Clean"/>.</summary>
    public bool TopChanged { get; private set; } = true;

    public int Count => tree.Count;

    public RankTree Tree => tree;

    /// <summary>Moves the window's start to <paramref name="now"/> less its length; players whose best falls out get their next.</summary>
    public void Advance(long now)
    {
        Start = now - Length;
        while (leaving.TryPeek(out BoardPlayer? player, out long timestamp) && timestamp <= Start)
        {
            leaving.Dequeue();
            Update(player);
        }
    }

    /// <summary>Takes the player's rows anew: his best in the window goes in, the one before out.</summary>
    public void Update(BoardPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        BoardRow? best = null;
        if (!player.Gone)
        {
            foreach (BoardRow row in player.Rows)
            {
                if (row.Timestamp > Start)
                {
                    best = row;
                    break;
                }
            }
        }

        BoardRow? before = player.Best[Index];
        if (before == best)
        {
            return;
        }

        if (before is { } old)
        {
            Touch(old);
            tree.Remove(old);
        }

        player.Best[Index] = best;
        if (best is { } now)
        {
            tree.Add(now, player);
            Touch(now);
            leaving.Enqueue(player, now.Timestamp);
        }
    }

    /// <summary>The player's name changed: his row is written anew when it is among the first.</summary>
    public void Renamed(BoardPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.Best[Index] is { } row)
        {
            Touch(row);
        }
    }

    public void Clean() => TopChanged = false;

    private void Touch(BoardRow row)
    {
        if (!TopChanged && tree.CountBefore(row) < RankedBoards.TopRows)
        {
            TopChanged = true;
        }
    }
}
