using System.Buffers;

namespace Vantor.Backend.Boards;

/// <summary>
/// The boards as a game that asks for ranks gets them: per level and per window of <see cref="Windows"/>, the first
/// <see cref="TopRows"/> players' best rows, the asking player's own best row, his place among all players of the
/// window and how many there are. Its size does not grow with the number of players. In a reply it follows an empty
/// "leaderboards" array (a board per level without rows), as <c>,"ranked":[{"boards":[{…},{…}]},…]</c>, each board
/// <c>{"window":ms,"top":[rows],"players":M,"rank":N,"own":row}</c>, with "rank" 0 and no "own" for a player who is
/// not on it.
/// </summary>
internal static class RankedBoards
{
    /// <summary>The form field, and its value, by which a game asks for ranks instead of every row.</summary>
    public const string AskField = "boards";
    public const string AskValue = "ranked";

    /// <summary>How many of the first players a board lists.</summary>
    public const int TopRows = 100;

    /// <summary>The windows the boards rank, in milliseconds: the last 24 hours and the last 7 days.</summary>
    public static readonly long[] Windows = [86_400_000, 604_800_000];

    private static readonly ReplySegment Opening = ReplySegment.Compress(
        "[{\"leaderboard\":[]},{\"leaderboard\":[]},{\"leaderboard\":[]}],\"ranked\":["u8.ToArray());
    private static readonly ReplySegment LevelOpening = ReplySegment.Compress("{\"boards\":["u8.ToArray());
    private static readonly ReplySegment NextLevelOpening = ReplySegment.Compress(",{\"boards\":["u8.ToArray());
    private static readonly ReplySegment LevelClosing = ReplySegment.Compress("]}"u8.ToArray());
    private static readonly ReplySegment Closing = ReplySegment.Compress("]"u8.ToArray());
    private static readonly ReplySegment Comma = ReplySegment.Compress(","u8.ToArray());

    public static WindowRanking[] NewRankings()
    {
        var rankings = new WindowRanking[Windows.Length];
        for (int i = 0; i < rankings.Length; i++)
        {
            rankings[i] = new WindowRanking(i, Windows[i]);
        }

        return rankings;
    }

    /// <summary>A window's first rows as the start of its board, <c>{"window":ms,"top":[…]</c>, compressed once.</summary>
    public static ReplySegment Top(WindowRanking ranking, BoardMarks? marks)
    {
        ArgumentNullException.ThrowIfNull(ranking);
        var first = new List<(BoardRow Row, BoardPlayer Player)>(TopRows);
        ranking.Tree.First(TopRows, first);
        var json = new ArrayBufferWriter<byte>(TopRows * 110);
        WriteTopStart(json, ranking.Length);
        for (int i = 0; i < first.Count; i++)
        {
            if (i > 0)
            {
                json.Write(","u8);
            }

            BoardChunk.WriteRow(json, first[i].Player.QuotedName, first[i].Row, marks?.IsVerified(first[i].Row.Id) ?? false);
        }

        json.Write("]"u8);
        return ReplySegment.Compress(json.WrittenSpan.ToArray());
    }

    /// <summary>
    /// The ranked boards of <paramref name="levels"/> for the player of <paramref name="deviceId"/>, as the rest of a
    /// reply after its "leaderboards" name. <paramref name="own"/> holds, per level, rows of his that the published
    /// boards may not show yet (a score just sent, scores waiting for their verdict): the best of them and of his
    /// published row stands for him, and where it changes the first rows they are written for this reply alone.
    /// </summary>
    public static PreparedBoard Reply(IReadOnlyList<LevelBoard> levels, IReadOnlyList<IReadOnlyList<ReplySegment>> tops, string deviceId,
        IReadOnlyList<IReadOnlyList<OwnCandidate>?> own, BoardMarks? marks)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(tops);
        ArgumentNullException.ThrowIfNull(own);
        var segments = new List<ReplySegment>(2 + (levels.Count * (2 + (2 * Windows.Length)))) { Opening };
        var json = new ArrayBufferWriter<byte>(256);
        for (int level = 0; level < levels.Count; level++)
        {
            segments.Add(level == 0 ? LevelOpening : NextLevelOpening);
            BoardPlayer? player = levels[level].Player(deviceId);
            var candidates = level < own.Count ? own[level] : null;
            foreach (WindowRanking ranking in levels[level].Rankings)
            {
                json.ResetWrittenCount();
                BoardRow? published = player?.Best[ranking.Index];
                OwnCandidate? best = published is { } row ? new OwnCandidate(row, player!.QuotedName, false) : null;
                if (candidates is not null)
                {
                    foreach (OwnCandidate candidate in candidates)
                    {
                        if (candidate.Row.Timestamp > ranking.Start && (best is null || RankTree.Compare(candidate.Row, best.Value.Row) < 0))
                        {
                            best = candidate;
                        }
                    }
                }

                int rank = best is { } b ? ranking.Tree.CountBefore(b.Row) + 1 : 0;
                int players = ranking.Count + (published is null && best is not null ? 1 : 0);
                bool moved = best is { } mine && mine.Row != published;
                bool listChanged = moved && (rank <= TopRows || (published is { } was && ranking.Tree.CountBefore(was) < TopRows));
                if (listChanged)
                {
                    // The first rows with the player's new place: written for this reply, from the tree as it stands.
                    segments.Add(TopWith(ranking, player, best!.Value, rank, marks));
                }
                else
                {
                    if (ranking.Index > 0)
                    {
                        segments.Add(Comma);
                    }

                    segments.Add(tops[level][ranking.Index]);
                }

                json.Write(",\"players\":"u8);
                BoardChunk.WriteNumber(json, players);
                json.Write(",\"rank\":"u8);
                BoardChunk.WriteNumber(json, rank);
                if (best is { } shown)
                {
                    json.Write(",\"own\":"u8);
                    BoardChunk.WriteRow(json, shown.QuotedName, shown.Row, !shown.Checking && (marks?.IsVerified(shown.Row.Id) ?? false), shown.Checking);
                }

                json.Write("}"u8);
                segments.Add(ReplySegment.Stored(json.WrittenSpan.ToArray()));
            }

            segments.Add(LevelClosing);
        }

        segments.Add(Closing);
        return new PreparedBoard(segments);
    }

    private static ReplySegment TopWith(WindowRanking ranking, BoardPlayer? player, OwnCandidate own, int rank, BoardMarks? marks)
    {
        var first = new List<(BoardRow Row, BoardPlayer Player)>(TopRows + 1);
        ranking.Tree.First(TopRows + 1, first);
        var json = new ArrayBufferWriter<byte>(TopRows * 110);
        if (ranking.Index > 0)
        {
            json.Write(","u8);
        }

        WriteTopStart(json, ranking.Length);
        int written = 0;
        int taken = 0;
        while (written < TopRows)
        {
            if (written == rank - 1)
            {
                if (written > 0)
                {
                    json.Write(","u8);
                }

                BoardChunk.WriteRow(json, own.QuotedName, own.Row, !own.Checking && (marks?.IsVerified(own.Row.Id) ?? false), own.Checking);
                written++;
                continue;
            }

            if (taken == first.Count)
            {
                break;
            }

            var (row, holder) = first[taken++];
            // His published row gives way to the one that stands for him now.
            if (ReferenceEquals(holder, player))
            {
                continue;
            }

            if (written > 0)
            {
                json.Write(","u8);
            }

            BoardChunk.WriteRow(json, holder.QuotedName, row, marks?.IsVerified(row.Id) ?? false);
            written++;
        }

        json.Write("]"u8);
        return ReplySegment.Compress(json.WrittenSpan.ToArray());
    }

    private static void WriteTopStart(ArrayBufferWriter<byte> json, long window)
    {
        json.Write("{\"window\":"u8);
        BoardChunk.WriteNumber(json, window);
        json.Write(",\"top\":["u8);
    }
}

/// <summary>A row of the asking player's own that may stand for him on a ranked board: its name as a JSON string's UTF-8, and whether it waits for its verdict.</summary>
internal readonly record struct OwnCandidate(BoardRow Row, byte[] QuotedName, bool Checking);
