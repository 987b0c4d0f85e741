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
}
