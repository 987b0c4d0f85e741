using Vantor.Backend.Persistence;

namespace Vantor.Backend.Boards;

/// <summary>
/// One level's board: the compact rows of every device with a score in the window, grouped into chunks. Rows leave
/// it when a newer row of the same device equals or beats them, or when they fall out of the window.
/// </summary>
internal sealed class LevelBoard(BoardMarks? marks = null)
{
    private readonly Dictionary<string, BoardPlayer> players = new(StringComparer.Ordinal);
    private readonly List<BoardChunk> chunks = [];
    private readonly PriorityQueue<BoardPlayer, long> expiry = new();
    private BoardChunk? open;
    private readonly WindowRanking[] rankings = RankedBoards.NewRankings();

    /// <summary>The time of the newest row, or null when the board is empty.</summary>
    public long? Newest { get; private set; }

    public int PlayerCount => players.Count;

    public void Add(FeedScore score)
    {
        var row = new BoardRow(score.Id, score.Plane, score.Score, score.Timestamp);
        if (!players.TryGetValue(score.DeviceId, out BoardPlayer? player))
        {
            if (open is null || open.IsFull)
            {
                open = new BoardChunk(marks);
                chunks.Add(open);
            }

            player = new BoardPlayer(score.DeviceId, score.Username, open);
            open.Players.Add(player);
            players.Add(score.DeviceId, player);
        }

        bool changed = player.Rename(score.Username);
        if (changed)
        {
            Renamed(player);
        }

        if (CompactRows.Add(player.Rows, row))
        {
            expiry.Enqueue(player, row.Timestamp);
            Newest = Newest is { } newest ? Math.Max(newest, row.Timestamp) : row.Timestamp;
            changed = true;
            Reranked(player);
        }

        if (changed)
        {
            player.Chunk.Touch();
        }
        else if (player.Rows.Count == 0)
        {
            Remove(player);
        }
    }

    /// <summary>Writes anew the chunk of the player who holds the row of <paramref name="scoreId"/>, if anyone does.</summary>
    public void TouchScore(long scoreId)
    {
        foreach (BoardPlayer player in players.Values)
        {
            foreach (BoardRow row in player.Rows)
            {
                if (row.Id == scoreId)
                {
                    player.Chunk.Touch();
                    Renamed(player);
                    return;
                }
            }
        }
    }

    public void Rename(string deviceId, string name)
    {
        if (players.TryGetValue(deviceId, out BoardPlayer? player) && player.Rename(name))
        {
            player.Chunk.Touch();
            Renamed(player);
        }
    }

    /// <summary>Drops every row made at or before <paramref name="cutoff"/>.</summary>
    public void Expire(long cutoff)
    {
        while (expiry.TryPeek(out BoardPlayer? player, out long timestamp) && timestamp <= cutoff)
        {
            expiry.Dequeue();
            if (!player.Gone && CompactRows.Expire(player.Rows, cutoff) > 0)
            {
                player.Chunk.Touch();
                if (player.Rows.Count == 0)
                {
                    Remove(player);
                }
                else
                {
                    Reranked(player);
                }
            }
        }

        if (Newest <= cutoff)
        {
            Newest = null;
        }
    }

    /// <summary>Adds the chunks whose rows changed since the last publication to <paramref name="stale"/>.</summary>
    public void CollectStale(List<BoardChunk> stale)
    {
        foreach (BoardChunk chunk in chunks)
        {
            if (chunk.IsStale)
            {
                stale.Add(chunk);
            }
        }
    }

    /// <summary>The segments of the chunks that hold rows, in chunk order; chunks left empty are dropped.</summary>
    public void AppendSegments(List<ReplySegment> segments, ReplySegment separator)
    {
        bool first = true;
        for (int i = 0; i < chunks.Count; i++)
        {
            BoardChunk chunk = chunks[i];
            if (chunk.Players.Count == 0 && chunk != open)
            {
                chunks.RemoveAt(i--);
                continue;
            }

            if (chunk.Segment() is { } segment)
            {
                if (!first)
                {
                    segments.Add(separator);
                }

                segments.Add(segment);
                first = false;
            }
        }
    }

    private void Remove(BoardPlayer player)
    {
        player.Gone = true;
        players.Remove(player.DeviceId);
        player.Chunk.Players.Remove(player);
        player.Chunk.Touch();
        Reranked(player);
    }

    /// <summary>The windows of the ranked boards, for the replies that ask for ranks.</summary>
    public IReadOnlyList<WindowRanking> Rankings => rankings;

    /// <summary>The player of <paramref name="deviceId"/>, or null when he has no row here.</summary>
    public BoardPlayer? Player(string deviceId) => players.GetValueOrDefault(deviceId);

    /// <summary>Moves every window's start on to <paramref name="now"/> less its length.</summary>
    public void Advance(long now)
    {
        foreach (WindowRanking ranking in rankings)
        {
            ranking.Advance(now);
        }
    }

    private void Reranked(BoardPlayer player)
    {
        foreach (WindowRanking ranking in rankings)
        {
            ranking.Update(player);
        }
    }

    private void Renamed(BoardPlayer player)
    {
        foreach (WindowRanking ranking in rankings)
        {
            ranking.Renamed(player);
        }
    }
}
