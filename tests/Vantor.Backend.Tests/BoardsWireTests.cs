/*
 * Drives the backend over its form endpoints and reads each reply with the game's own types, so
 * that the server's ranks are held against LeaderboardRanking.Shown, which the game uses on rows
 * and ranks alike. Each test starts a backend of its own, submits scores, awaits
 * BoardsPublishedAsync and only then posts the requests under test. The boards of a reply go to
 * Shown either as rows or as ranks, with the other argument empty, and the results must agree.
 */
using Vantor.Game.Data;
using Vantor.Game.Online;

namespace Vantor.Backend.Tests;

/// <summary>
/// Both kinds of game against this backend: one that sends no "boards" field gets every row of the window as before,
/// one that sends "boards=ranked" gets the ranked boards, of the same few rows whatever the number of players, and
/// ranks as the rows would.
/// </summary>
public sealed class BoardsWireTests
{
    /// <summary>
    /// Window lengths in milliseconds, to go with backend.Clock.Millis: 24 × 3,600 × 1,000, and
    /// seven times that.
    /// </summary>
    private const double Day = 86_400_000;
    private const double Week = 604_800_000;

    public static TheoryData<string> Endpoints => new() { "/login", "/changeUsername", "/leaderboardAdd" };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task A_game_that_asks_for_ranks_gets_the_first_100_its_place_and_the_count_and_one_that_does_not_gets_every_row(string path)
    {
        await using var backend = await BackendFixture.StartAsync();
        // 150 players: "device-119" stands 120th with 1,000 − 119 − 1.
        for (int d = 0; d < 150; d++)
        {
            await backend.SubmitAsync($"device-{d:D3}", 1000 - d);
        }

        // An older run of his beats nothing: his place stays his best's.
        backend.Clock.Advance(TimeSpan.FromHours(1));
        // This run comes an hour after his 881 (1000 − 119), so both lie within the day. It adds a
        // 151st row but no 151st player, and must not move him from place 120, behind the 119
        // scores from 1000 down to 882.
        await backend.SubmitAsync("device-119", 5);
        await backend.BoardsPublishedAsync();
        (string, string)[] fields = path switch
        {
            "/login" => [("userId", "device-119"), ("os", "EDITOR")],
            "/changeUsername" => [("userId", "device-119"), ("username", "Myself")],
            _ => [("userId", "device-119"), ("level", "0"), ("score", "-1"), ("plane", "3")],
        };

        var plain = await backend.PostAsync(path, fields);
        Assert.True(plain.Status == 200, plain.Body);
        var rows = plain.As<LoginObj>();
        var ranked = (await backend.PostAsync(path, [.. fields, ("boards", "ranked")])).As<LoginObj>();

        Assert.Empty(rows.ranked);
        Assert.Equal(151, rows.leaderboards[0].leaderboard.Length);
        Assert.All(ranked.leaderboards, level => Assert.Empty(level.leaderboard));
        // Where the reply's user has an empty name, it is taken from the row that scored 881;
        // Single fails the test if that score were not his alone.
        string me = ranked.user.username.Length > 0 ? ranked.user.username : rows.leaderboards[0].leaderboard.Single(r => r.score == 881).username;
        foreach (double window in (double[])[Day, Week])
        {
            var fromRows = LeaderboardRanking.Shown(rows.leaderboards, [], 0, window, backend.Clock.Millis, me);
            var fromServer = LeaderboardRanking.Shown([], ranked.ranked, 0, window, backend.Clock.Millis, me);
            Assert.Equal((120, 150, 881), (fromServer.Rank, fromServer.Players, fromServer.Own!.score));
            Assert.Equal((fromRows.Rank, fromRows.Players, fromRows.Own!.username), (fromServer.Rank, fromServer.Players, fromServer.Own.username));
            Assert.Equal(fromRows.Top.Select(r => (r.username, r.score)), fromServer.Top.Select(r => (r.username, r.score)));
            Assert.Equal(100, fromServer.Top.Count);
        }
    }

    [Fact]
    public async Task A_score_sent_with_ranks_asked_shows_at_its_place_in_its_own_reply_and_a_player_without_rows_is_not_ranked()
    {
        await using var backend = await BackendFixture.StartAsync();
        for (int d = 0; d < 5; d++)
        {
            await backend.SubmitAsync($"device-{d}", 100 * (d + 1));
        }

        await backend.BoardsPublishedAsync();
        // Nothing waits for a publication after this post, so the reply itself has to bring in the
        // new score.
        var reply = (await backend.PostAsync("/leaderboardAdd", ("userId", "device-0"), ("level", "0"), ("score", "350"), ("plane", "7"), ("boards", "ranked"))).As<LeaderboardAddObj>();
        var login = (await backend.PostAsync("/login", ("userId", "device-new"), ("os", "EDITOR"), ("boards", "ranked"))).As<LoginObj>();

        var board = LeaderboardRanking.Shown([], reply.ranked, 0, Day, backend.Clock.Millis, null);
        // His 350 replaces his 100 instead of standing beside it: five players, five rows, and
        // third place behind 500 and 400.
        Assert.Equal([500, 400, 350, 300, 200], board.Top.Select(r => r.score));
        Assert.Equal((3, 5, 350, 7), (board.Rank, board.Players, board.Own!.score, board.Own.plane));
        var stranger = LeaderboardRanking.Shown([], login.ranked, 0, Day, backend.Clock.Millis, login.user.username);
        // Rank 0 with no own row stands for "not ranked", while the count still covers the five
        // who have scores.
        Assert.Equal((0, null, 5), (stranger.Rank, stranger.Own, stranger.Players));
        Assert.Empty(LeaderboardRanking.Shown([], login.ranked, 1, Week, backend.Clock.Millis, null).Top);
    }
}
