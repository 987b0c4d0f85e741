using System.Text.Json;
using Vantor.Engine.Net;

namespace Vantor.Game.Tests.Screens;

/// <summary>Backend replies with boards made for a test: rows of (name, score, plane, hours ago) on level 0.</summary>
internal static class Boards
{
    public static readonly DateTimeOffset Now = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    public static object Row(string name, int score, int plane = 3, double hoursAgo = 1, bool verified = false, bool checking = false) => new
    {
        username = name,
        plane,
        score,
        timestamp = (Now - DateTimeOffset.UnixEpoch).TotalMilliseconds - hoursAgo * 3_600_000,
        verified,
        checking,
    };

    /// <summary>A "/leaderboardAdd" reply whose level 0 holds <paramref name="rows"/>.</summary>
    public static HttpFormReply Reply(IEnumerable<object> rows) => HttpFormReply.Success(200, JsonSerializer.Serialize(new
    {
        success = true,
        leaderboards = new object[] { new { leaderboard = rows.ToArray() }, new { leaderboard = Array.Empty<object>() }, new { leaderboard = Array.Empty<object>() } },
        worldTimes = new[] { 1f, -1f, -1f },
    }));

    /// <summary><paramref name="count"/> players "P1" … with falling scores, best first.</summary>
    public static IEnumerable<object> Players(int count, double hoursAgo = 1) =>
        Enumerable.Range(1, count).Select(i => Row("P" + i, 100_000 - i * 10, i % 16, hoursAgo));

    /// <summary>
    /// The same boards as a backend that ranks them itself replies to a game that asks for ranks: level 0's players
    /// of each window ranked from <paramref name="rows"/> for <paramref name="me"/> (first 100, own row, place, count),
    /// with no rows to rank.
    /// </summary>
    public static HttpFormReply RankedReply(IEnumerable<object> rows, string me)
    {
        var read = JsonSerializer.Deserialize<Vantor.Game.Online.LeaderboardObj[]>(JsonSerializer.Serialize(rows), new JsonSerializerOptions { IncludeFields = true })!;
        double now = (Now - DateTimeOffset.UnixEpoch).TotalMilliseconds;
        var boards = new[] { 86_400_000.0, 604_800_000.0 }.Select(window =>
        {
            var board = Vantor.Game.Data.LeaderboardRanking.Build(read, now - window);
            int rank = Vantor.Game.Data.LeaderboardRanking.RankOf(board, me);
            return new { window, players = board.Count, rank, own = rank > 0 ? board[rank - 1] : null, top = board.Take(100).ToArray() };
        }).ToArray();
        return HttpFormReply.Success(200, JsonSerializer.Serialize(new
        {
            success = true,
            leaderboards = new object[] { new { leaderboard = Array.Empty<object>() }, new { leaderboard = Array.Empty<object>() }, new { leaderboard = Array.Empty<object>() } },
            ranked = new object[] { new { boards }, new { boards = Array.Empty<object>() }, new { boards = Array.Empty<object>() } },
            worldTimes = new[] { 1f, -1f, -1f },
        }, new JsonSerializerOptions { IncludeFields = true }));
    }
}
