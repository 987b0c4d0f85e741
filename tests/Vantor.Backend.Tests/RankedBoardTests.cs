using System.Text;
using Vantor.Backend.Boards;
using Vantor.Backend.Persistence;
using Vantor.Backend.Rules;
using Vantor.Game.Data;
using Vantor.Game.Online;

namespace Vantor.Backend.Tests;

/// <summary>
/// The boards the backend ranks itself against the ranking the game makes from every row: over random histories
/// (ties, renames, rows leaving the windows, more players than the list shows) and the moments they are asked at,
/// the first rows, each player's own row and place and the number of players come out as the game's would.
/// </summary>
public sealed class RankedBoardTests
{
    private const int Listed = RankedBoards.TopRows;

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Ranks_and_first_rows_from_the_server_equal_the_games_ranking_of_every_row(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var clock = new ManualClock(BackendFixture.Start);
        var store = DatabaseSetting.CreateStore(database.Setting, clock);
        await store.InitializeAsync();
        using var cache = new BoardCache(store);
        var random = new Random(kind.Length);
        var rows = new List<(string Device, int Level, LeaderboardObj Row)>();
        var names = new Dictionary<string, string>();
        bool longerThanListed = false;
        var devices = Enumerable.Range(0, 130).Select(d => $"device-{d:D3}").ToArray();

        for (int step = 0; step < 700; step++)
        {
            // Mostly a few regulars, now and then one of many others, so that the boards pass the listed rows.
            string device = devices[random.Next(2) == 0 ? random.Next(devices.Length) : random.Next(8)];
            if (!names.ContainsKey(device))
            {
                names[device] = await store.LoginAsync(device, "EDITOR");
            }

            if (random.Next(60) == 0)
            {
                string name = $"N{step}";
                Assert.Equal(RenameOutcome.Renamed, await store.RenameAsync(device, name, NameRules.Key(name)));
                names[device] = name;
            }

            int level = random.Next(2);
            int score = random.Next(1, 40);
            AddedScore added = await store.AddScoreAsync(device, level, 3, score);
            rows.Add((device, level, new LeaderboardObj { plane = 3, score = score, timestamp = added.Timestamp }));
            clock.Advance(TimeSpan.FromSeconds(random.Next(0, 1800)));

            if (step % 23 == 22)
            {
                await cache.GetAsync(cache.Ticket(), CancellationToken.None);
                foreach (string asking in devices.Take(8).Append(devices[random.Next(devices.Length)]))
                {
                    longerThanListed |= AssertRankedAsTheGame(cache.Ranked(asking), rows, names, asking, clock.Millis, $"{kind} step {step} {asking}");
                }

                // A score sent just now shows in its own reply before the boards take it in.
                string sender = devices[random.Next(8)];
                names.TryAdd(sender, await store.LoginAsync(sender, "EDITOR"));
                int fresh = random.Next(1, 60);
                AddedScore own = await store.AddScoreAsync(sender, 0, 5, fresh);
                rows.Add((sender, 0, new LeaderboardObj { plane = 5, score = fresh, timestamp = own.Timestamp }));
                AssertRankedAsTheGame(cache.Ranked(sender, 0, 5, fresh, own), rows, names, sender, clock.Millis, $"{kind} step {step} own {fresh}");
            }
        }

        Assert.True(longerThanListed, "no board of the history held more players than the list shows");
        await TestDatabase.DisposeStoreAsync(store);
    }

    [SkippableFact]
    public async Task Two_servers_on_one_PostgreSQL_database_rank_alike_a_second_after_each_others_writes()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        var clock = new ManualClock(BackendFixture.Start);
        var stores = new IScoreStore[2];
        for (int i = 0; i < stores.Length; i++)
        {
            stores[i] = DatabaseSetting.CreateStore(database.Setting, clock);
            await stores[i].InitializeAsync();
        }

        using var first = new BoardCache(stores[0]);
        using var second = new BoardCache(stores[1]);
        var random = new Random(4);
        for (int round = 0; round < 12; round++)
        {
            for (int i = 0; i < 15; i++)
            {
                await stores[random.Next(2)].AddScoreAsync($"device-{random.Next(120)}", 0, 1, random.Next(1, 500));
            }

            // The first reads the writes at once, as a writer's own reply does; a second on, the other may no longer
            // serve what it published before them.
            await first.GetAsync(first.Ticket(), CancellationToken.None);
            clock.Advance(TimeSpan.FromSeconds(BoardCache.MaxAgeMillis / 1000));
            await Task.WhenAll(first.GetAsync(null, CancellationToken.None), second.GetAsync(null, CancellationToken.None));
            foreach (string device in (string[])["device-0", $"device-{random.Next(120)}", "nobody"])
            {
                Assert.Equal(Text(first.Ranked(device)), Text(second.Ranked(device)));
            }

            // Now and then hours pass, so that rows leave the day.
            clock.Advance(TimeSpan.FromMinutes(random.Next(3) == 0 ? random.Next(0, 600) : 0));
        }

        foreach (var store in stores)
        {
            await TestDatabase.DisposeStoreAsync(store);
        }

        static string Text(PreparedBoard board) => Encoding.UTF8.GetString(board.Segments.SelectMany(s => s.Text).ToArray());
    }

    /// <summary>
    /// Reads a ranked reply's boards as the game does and compares each window with the game's ranking of
    /// <paramref name="rows"/>; true when one of them held more players than the list shows.
    /// </summary>
    private static bool AssertRankedAsTheGame(PreparedBoard ranked, List<(string Device, int Level, LeaderboardObj Row)> rows,
        Dictionary<string, string> names, string asking, long now, string because)
    {
        string text = "{\"leaderboards\":" + Encoding.UTF8.GetString(ranked.Segments.SelectMany(s => s.Text).ToArray()) + "}";
        Assert.True(ReplyReader.TryRead(text, out LoginObj? reply, out string error), error);
        Assert.All(reply!.leaderboards, level => Assert.Empty(level.leaderboard));
        Assert.Equal(InputRules.LevelCount, reply.ranked.Length);
        string? me = names.GetValueOrDefault(asking);
        bool longer = false;
        for (int level = 0; level < InputRules.LevelCount; level++)
        {
            var all = rows.Where(r => r.Level == level).Select(r =>
            {
                r.Row.username = names[r.Device];
                return r.Row;
            }).ToList();
            foreach (long window in RankedBoards.Windows)
            {
                var board = LeaderboardRanking.Build(all, now - window);
                var shown = LeaderboardRanking.Shown([], reply.ranked, level, window, now, me);
                string at = $"{because}, level {level}, window {window}";
                Assert.True(board.Take(Listed).Select(r => r.score).SequenceEqual(shown.Top.Select(r => r.score)), at);
                var best = board.ToDictionary(r => r.username, r => r.score);
                Assert.Equal(shown.Top.Count, shown.Top.Select(r => r.username).Distinct().Count());
                Assert.All(shown.Top, r => Assert.Equal(best[r.username], r.score));
                Assert.Equal(board.Count, shown.Players);
                longer |= board.Count > Listed;
                if (me is not null && best.TryGetValue(me, out int mine))
                {
                    Assert.Equal(mine, shown.Own?.score);
                    Assert.InRange(shown.Rank, 1 + board.Count(r => r.score > mine), board.Count(r => r.score >= mine));
                    if (shown.Rank <= Listed)
                    {
                        Assert.Equal(me, shown.Top[shown.Rank - 1].username);
                    }
                }
                else
                {
                    Assert.Equal((0, null), (shown.Rank, shown.Own));
                }
            }
        }

        return longer;
    }
}
