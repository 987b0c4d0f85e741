/*
 * Follows players through the backend's HTTP endpoints: login, name check and change, score
 * submission and the boards that come back. Each test starts its own BackendFixture, so device ids
 * can be reused freely, and moves the fixture's clock where age or refresh matters. Submitting a
 * score of -1 returns the boards without adding a row, and several tests use it as a plain read.
 * The concurrent tests check what must hold whatever order the requests land in, not one
 * particular order.
 */
using System.Text.RegularExpressions;
using Vantor.Game.Online;

namespace Vantor.Backend.Tests;

public sealed partial class PlayerFlowTests
{
    /// <summary>
    /// Generated names are Pilot and six or seven digits; both anchors are needed, or a longer name
    /// that merely contains this would match.
    /// </summary>
    [GeneratedRegex("^Pilot[0-9]{6,7}$")]
    private static partial Regex FreshName();

    [Fact]
    public async Task A_new_device_gets_a_fresh_name_keeps_it_renames_submits_and_sees_itself_on_the_board()
    {
        await using var backend = await BackendFixture.StartAsync();

        var first = (await backend.LoginAsync("device-a")).As<LoginObj>();
        Assert.Matches(FreshName(), first.user.username);
        Assert.Equal(3, first.adCounterMax);
        // One board per level, and all three are sent even when empty, so a client can index them
        // by level.
        Assert.Equal(3, first.leaderboards.Length);
        Assert.All(first.leaderboards, board => Assert.Empty(board.leaderboard));
        // A second login must find the stored player, not make up another name.
        Assert.Equal(first.user.username, (await backend.LoginAsync("device-a")).As<LoginObj>().user.username);

        var check = await backend.PostAsync("/checkUsername", ("userId", "device-a"), ("username", "飞行员_1"));
        Assert.Equal((200, "username okay"), (check.Status, check.As<LoginObj>().text));

        var change = await backend.PostAsync("/changeUsername", ("userId", "device-a"), ("username", "飞行员_1"));
        Assert.Equal(200, change.Status);
        Assert.Equal("飞行员_1", change.As<LoginObj>().user.username);
        Assert.Equal(3, change.As<LoginObj>().leaderboards.Length);
        Assert.Equal("飞行员_1", (await backend.LoginAsync("device-a")).As<LoginObj>().user.username);

        // A submission for level 1 must appear on board 1 and leave board 0 empty. The row's time
        // is the server's clock in milliseconds cut to whole seconds, hence the remainder of 0.
        var added = await backend.SubmitAsync("device-a", 4200, level: 1, plane: 15);
        Assert.Equal(200, added.Status);
        var reply = added.As<LeaderboardAddObj>();
        Assert.Equal(3, reply.leaderboards.Length);
        Assert.Empty(reply.leaderboards[0].leaderboard);
        var row = Assert.Single(reply.leaderboards[1].leaderboard);
        Assert.Equal(("飞行员_1", 15, 4200, (double)backend.Clock.Millis), (row.username, row.plane, row.score, row.timestamp));
        Assert.Equal(0, row.timestamp % 1000);
        Assert.Equal([-1f, 0f, -1f], reply.worldTimes);
    }

    [Fact]
    public async Task Boards_keep_each_players_rows_that_no_newer_row_of_his_equals_or_beats_under_current_names()
    {
        // A row goes once a newer one of the same player equals or beats it. Of device-a's 500 and
        // 800 just 800 stays; of device-b's 650, 400 and 400 the 650 and the last 400 stay. That
        // makes three rows, ordered by score.
        await using var backend = await BackendFixture.StartAsync();
        await backend.LoginAsync("device-a");
        await backend.SubmitAsync("device-a", 500);
        await backend.SubmitAsync("device-a", 800); // beats the 500 before it: the 500 can never be his best again
        await backend.SubmitAsync("device-b", 650, plane: 9); // never logged in: registered on the way
        await backend.SubmitAsync("device-b", 400); // below his 650 but newer: the best of a window that leaves the 650 out
        await backend.SubmitAsync("device-b", 400); // equals the row before it, which goes
        await backend.BoardsPublishedAsync();

        // This read adds nothing: device-a already has a row, and the count must still be three.
        var none = (await backend.SubmitAsync("device-a", -1)).As<LeaderboardAddObj>();
        Assert.Equal(3, none.leaderboards[0].leaderboard.Length);
        // The 800 was submitted under the old name, so seeing Ace beside it shows that boards
        // follow a rename and do not freeze the name at submission.
        await backend.PostAsync("/changeUsername", ("userId", "device-a"), ("username", "Ace"));

        var rows = (await backend.LoginAsync("device-c")).As<LoginObj>().leaderboards[0].leaderboard;
        string other = (await backend.LoginAsync("device-b")).As<LoginObj>().user.username;
        Assert.Matches(FreshName(), other);
        Assert.Equal([("Ace", 800, 3), (other, 650, 9), (other, 400, 3)], rows.Select(r => (r.username, r.score, r.plane)));
    }

    [Fact]
    public async Task A_name_is_one_players_whatever_its_letter_case_or_Unicode_spelling()
    {
        await using var backend = await BackendFixture.StartAsync();
        Assert.Equal(200, (await backend.PostAsync("/changeUsername", ("userId", "device-a"), ("username", "Émile"))).Status);
        // Here é is an e followed by a combining accent, a different string from the single
        // character é, yet it must lead to the same key.
        string decomposed = "E\u0301mile".ToLowerInvariant();

        foreach (string name in (string[])["Émile", "émile", "ÉMILE", decomposed])
        {
            var check = await backend.PostAsync("/checkUsername", ("userId", "device-b"), ("username", name));
            Assert.Equal((200, "That name is taken."), (check.Status, check.Text));
            var change = await backend.PostAsync("/changeUsername", ("userId", "device-b"), ("username", name));
            Assert.Equal((400, false, "That name is taken."), (change.Status, change.Success, change.Text));
        }

        // A name is taken only for others: its holder may respell it, and a check of his own name
        // in another case is okay.
        var own = await backend.PostAsync("/changeUsername", ("userId", "device-a"), ("username", "ÉMILE"));
        Assert.Equal((200, "ÉMILE"), (own.Status, own.As<LoginObj>().user.username));
        Assert.Equal("username okay", (await backend.PostAsync("/checkUsername", ("userId", "device-a"), ("username", "émile"))).Text);
    }

    [Fact]
    public async Task Of_two_devices_racing_for_one_name_exactly_one_gets_it()
    {
        await using var backend = await BackendFixture.StartAsync();
        // The same six devices race in each round, so a winner also has to move on from the name
        // it won before.
        for (int round = 0; round < 5; round++)
        {
            string name = "Race" + BackendFixture.Decimal(round);
            var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
                backend.PostAsync("/changeUsername", ("userId", $"racer-{i}"), ("username", name))));

            // One success and five plain refusals account for all six replies, so a server error
            // caused by the collision would fail the test too.
            Assert.Equal(1, replies.Count(r => r.Status == 200));
            Assert.Equal(5, replies.Count(r => r.Status == 400 && r.Text == "That name is taken."));
        }
    }

    [Fact]
    public async Task A_new_device_logging_in_many_times_at_once_gets_one_name_and_new_devices_get_different_ones()
    {
        await using var backend = await BackendFixture.StartAsync();

        // Eight first logins of one device at once can each find no player yet; they must still
        // end up with a single stored name.
        var same = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => backend.LoginAsync("device-a")));
        var others = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => backend.LoginAsync($"device-{i}")));

        Assert.Single(same.Select(r => r.As<LoginObj>().user.username).Distinct());
        var names = others.Select(r => r.As<LoginObj>().user.username).ToList();
        // Compared without regard to case, since names that differ in case alone count as one.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public async Task Every_reply_to_a_submission_shows_that_score_or_a_better_one_of_the_player_and_no_row_twice_however_many_arrive_at_once()
    {
        await using var backend = await BackendFixture.StartAsync();
        // Names are read up front, so that the rows in later replies can be traced to the device
        // that sent them.
        var names = new string[7];
        for (int d = 0; d < names.Length; d++)
        {
            names[d] = (await backend.LoginAsync($"device-{d}")).As<LoginObj>().user.username;
        }

        for (int wave = 0; wave < 3; wave++)
        {
            var replies = await Task.WhenAll(Enumerable.Range(1, 40).Select(async i =>
            {
                // Scores are unique over the whole test, and the last three digits give back i,
                // and with it device i % 7 and level i % 3. Score 2038, say, is i = 38: device 3,
                // level 2.
                int score = (wave * 1000) + i;
                return (score, level: i % 3, reply: (await backend.SubmitAsync($"device-{i % 7}", score, level: i % 3)).As<LeaderboardAddObj>());
            }));

            foreach (var (score, level, reply) in replies)
            {
                string name = names[score % 1000 % 7];
                // The test accepts a better score because a higher one from the same device may
                // have landed first and pushed this one out. What may not happen is a reply in
                // which the player is missing or shown with less.
                Assert.Contains(reply.leaderboards[level].leaderboard, r => r.username == name && r.score >= score);
                // As no score is sent twice, a repeated score can only be a repeated row.
                var rows = reply.leaderboards.SelectMany(b => b.leaderboard).Select(r => r.score).ToList();
                Assert.Equal(rows.Count, rows.Distinct().Count());
            }
        }

        // Each device's best on each level is its last wave's highest score there.
        await backend.BoardsPublishedAsync();
        var boards = (await backend.SubmitAsync("device-x", -1)).As<LeaderboardAddObj>().leaderboards;
        for (int level = 0; level < 3; level++)
        {
            // A player may hold several rows on a board, so the highest is taken for each name.
            // For device 3 on level 2 the last wave sent 2017 and 2038, and 2038 is expected. Both
            // sides are sorted by name because a dictionary promises no order.
            var best = boards[level].leaderboard.GroupBy(r => r.username).ToDictionary(g => g.Key, g => g.Max(r => r.score));
            var expected = Enumerable.Range(1, 40).Where(i => i % 3 == level).GroupBy(i => names[i % 7]).ToDictionary(g => g.Key, g => 2000 + g.Max());
            Assert.Equal(expected.OrderBy(p => p.Key), best.OrderBy(p => p.Key));
        }
    }

    [Fact]
    public async Task Two_backends_on_one_database_file_see_each_others_scores_and_names_within_a_second()
    {
        await using var first = await BackendFixture.StartAsync();
        // The second backend shares the first one's data folder and its clock, so one Advance
        // moves time for both.
        await using var second = await EmbeddedBackend.StartAsync(BackendOptions.ForDataFolder(first.Folder) with
        {
            Clock = first.Clock,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.None,
        });
        using var other = new HttpClient { BaseAddress = new Uri(second.BaseAddress), Timeout = TimeSpan.FromSeconds(20) };
        async Task<LoginObj> LoginThereAsync() =>
            ReadLogin(await (await other.PostAsync("/login", new FormUrlEncodedContent([KeyValuePair.Create("userId", "watcher"), KeyValuePair.Create("os", "EDITOR")]))).Content.ReadAsStringAsync());

        // This login makes the second backend read the boards while they are empty. Without it,
        // the later login could pass by a first load and would say nothing about refreshing.
        Assert.Empty((await LoginThereAsync()).leaderboards[0].leaderboard);
        await first.SubmitAsync("device-a", 100);
        first.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal([100], (await LoginThereAsync()).leaderboards[0].leaderboard.Select(r => r.score));

        await first.PostAsync("/changeUsername", ("userId", "device-a"), ("username", "Renamed"));
        // A rename adds no score, so it is checked apart from the submission: the second backend
        // has to notice changed names as well.
        first.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["Renamed"], (await LoginThereAsync()).leaderboards[0].leaderboard.Select(r => r.username));
    }

    /// <summary>
    /// Parses a reply fetched with a plain HttpClient, which lacks the fixture's own helpers, and
    /// fails with the reader's error if it is malformed.
    /// </summary>
    private static LoginObj ReadLogin(string json)
    {
        Assert.True(ReplyReader.TryRead(json, out LoginObj? login, out string error), error);
        return login;
    }

    [Fact]
    public async Task Scores_older_than_seven_days_leave_the_boards()
    {
        await using var backend = await BackendFixture.StartAsync();
        // The 300 is sent on day 0 and the 100 on day 3; both stay, as the later score is lower.
        // One second before day 7 both show, at exactly seven days the 300 is gone, and on day 10
        // the 100 follows.
        await backend.SubmitAsync("device-a", 300);
        backend.Clock.Advance(TimeSpan.FromDays(3));
        await backend.SubmitAsync("device-a", 100);

        backend.Clock.Advance(TimeSpan.FromDays(4) - TimeSpan.FromSeconds(1));
        Assert.Equal(new[] { 300, 100 }, await ScoresAsync());
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(new[] { 100 }, await ScoresAsync());
        backend.Clock.Advance(TimeSpan.FromDays(3));
        Assert.Empty(await ScoresAsync());

        async Task<int[]> ScoresAsync() =>
            (await backend.SubmitAsync("device-b", -1)).As<LeaderboardAddObj>().leaderboards[0].leaderboard.Select(r => r.score).ToArray();
    }
}
