using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Vantor.Backend.Persistence;
using Vantor.Backend.Rules;
using Vantor.Game.Online;

namespace Vantor.Backend.Tests;

/// <summary>The same cases on every kind of database the backend runs on.</summary>
public sealed class StoreTests
{
    private const long Day = 86_400_000;

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task The_store_names_devices_and_its_feed_brings_only_the_window_and_what_changed(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenAsync(database, clock);

        string fresh = await store.LoginAsync("device-a", "EDITOR");
        Assert.StartsWith("Pilot", fresh, StringComparison.Ordinal);
        Assert.Equal(fresh, await store.LoginAsync("device-a", "EDITOR"));
        Assert.Equal(RenameOutcome.Renamed, await store.RenameAsync("device-a", "Émile", NameRules.Key("Émile")));
        Assert.Equal(RenameOutcome.Taken, await store.RenameAsync("device-b", "ÉMILE", NameRules.Key("ÉMILE")));
        Assert.True(await store.IsNameTakenAsync(NameRules.Key("émile"), "device-b"));
        Assert.False(await store.IsNameTakenAsync(NameRules.Key("émile"), "device-a"));

        long old = (await store.AddScoreAsync("device-a", 0, 1, 100)).Id;
        clock.Advance(TimeSpan.FromDays(7));
        long kept = (await store.AddScoreAsync("device-c", 2, 5, 300)).Id; // never seen before: registered on the way
        var first = await store.ReadBoardFeedAsync(null, TimeSpan.FromDays(7));
        var row = Assert.Single(first.Scores);
        Assert.NotEqual(old, kept);
        Assert.Equal((kept, "device-c", 2, 5, 300, clock.Millis), (row.Id, row.DeviceId, row.Level, row.Plane, row.Score, row.Timestamp));
        Assert.StartsWith("Pilot", row.Username, StringComparison.Ordinal);

        long added = (await store.AddScoreAsync("device-a", 1, 2, 400)).Id;
        await store.RenameAsync("device-c", "Cee", NameRules.Key("Cee"));
        var later = await store.ReadBoardFeedAsync(first.Next, TimeSpan.FromDays(7));
        Assert.Equal([(added, "Émile", 400)], later.Scores.Where(s => s.Id != kept).Select(s => (s.Id, s.Username, s.Score)));
        Assert.Contains(new NameChange("device-c", "Cee"), later.Names);
        // PostgreSQL's transaction ids are shared by the whole cluster: while another test holds a transaction
        // open, a feed may bring again what it brought before, which its contract allows. Only SQLite's feed is exact.
        bool exactFeed = kind == TestDatabase.Sqlite;
        if (exactFeed)
        {
            Assert.DoesNotContain(later.Names, n => n.DeviceId == "device-a");
        }

        var quiet = await store.ReadBoardFeedAsync(later.Next, TimeSpan.FromDays(7));
        Assert.All(quiet.Scores, s => Assert.Contains(s.Id, (long[])[kept, added]));
        if (exactFeed)
        {
            Assert.DoesNotContain(quiet.Names, n => n.DeviceId == "device-a");
        }
        await DisposeAsync(store);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Events_older_than_the_retention_are_purged_and_newer_ones_kept(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var clock = new ManualClock(BackendFixture.Start);
        await using var backend = await EmbeddedBackend.StartAsync(new BackendOptions
        {
            ConnectionString = database.Setting,
            Clock = clock,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.None,
            EventRetention = TimeSpan.FromDays(90),
        });
        using var http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress) };
        async Task LogAsync(string name) => Assert.True((await http.PostAsync("/analyticsLog", new FormUrlEncodedContent(
            [KeyValuePair.Create("deviceId", "device-a"), KeyValuePair.Create("event", name), KeyValuePair.Create("data", "0")]))).IsSuccessStatusCode);

        for (int i = 0; i < 3; i++)
        {
            await LogAsync("LEVEL-START");
        }

        clock.Advance(TimeSpan.FromDays(60));
        await LogAsync("RATE-HIT");
        clock.Advance(TimeSpan.FromDays(30)); // the first three are now exactly 90 days old

        var retention = backend.Services.GetRequiredService<EventRetention>();
        Assert.Equal(3, await retention.PurgeAsync(CancellationToken.None));
        Assert.Equal(0, await retention.PurgeAsync(CancellationToken.None));
        var store = (IStoreDiagnostics)backend.Services.GetRequiredService<IScoreStore>();
        Assert.Equal(1, (await store.CountAsync()).Events);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Board_reads_go_by_the_time_index_first_and_by_what_changed_after(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenAsync(database, clock);
        // A long history: two years of scores, of which the last week is a small part.
        var random = new Random(3);
        var seeds = Enumerable.Range(0, 20_000).Select(i => new SeedScore($"device-{i % 700}", $"P{i % 700}", i % 3, i % 16, random.Next(1, 100_000),
            clock.Millis - random.NextInt64(0, 730 * Day) / 1000 * 1000)).ToList();
        await ((IStoreDiagnostics)store).SeedAsync(seeds);

        var (first, later) = await ((IStoreDiagnostics)store).ExplainBoardReadsAsync();

        Assert.Contains("scores_by_time", first, StringComparison.Ordinal);
        Assert.DoesNotContain(kind == TestDatabase.Sqlite ? "SCAN s" : "Seq Scan on scores", first, StringComparison.Ordinal);
        Assert.Contains(kind == TestDatabase.Sqlite ? "USING INTEGER PRIMARY KEY (rowid>?)" : "scores_by_tx", later, StringComparison.Ordinal);
        var feed = await store.ReadBoardFeedAsync(null, TimeSpan.FromDays(7));
        Assert.Equal(seeds.Count(s => s.Timestamp > clock.Millis - (7 * Day)), feed.Scores.Count);
        await DisposeAsync(store);
    }

    [SkippableFact]
    public async Task A_score_committed_after_a_newer_one_still_reaches_the_feed_on_PostgreSQL()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenAsync(database, clock);
        await store.LoginAsync("slow", "EDITOR");
        var start = await store.ReadBoardFeedAsync(null, TimeSpan.FromDays(7));

        // Another process's transaction takes its id first and commits last.
        await using var other = new NpgsqlConnection(database.Setting);
        await other.OpenAsync();
        await using var transaction = await other.BeginTransactionAsync();
        await using (var insert = new NpgsqlCommand("INSERT INTO scores (device_id, level, plane, score, username, created_ms) VALUES ('slow', 0, 0, 500, 'x', @now) RETURNING id;", other, transaction))
        {
            insert.Parameters.AddWithValue("now", clock.Millis);
            long early = (long)(await insert.ExecuteScalarAsync())!;
            long late = (await store.AddScoreAsync("fast", 0, 0, 600)).Id;
            Assert.True(early < late);
        }

        var middle = await store.ReadBoardFeedAsync(start.Next, TimeSpan.FromDays(7));
        Assert.Equal([600], middle.Scores.Select(s => s.Score));
        await transaction.CommitAsync();

        var end = await store.ReadBoardFeedAsync(middle.Next, TimeSpan.FromDays(7));
        Assert.Contains(end.Scores, s => s.Score == 500 && s.DeviceId == "slow");
        await DisposeAsync(store);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Scores_sent_all_at_once_are_each_answered_with_their_own_stored_row(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenAsync(database, clock);
        for (int i = 0; i < 40; i++)
        {
            await store.LoginAsync($"device-{i}", "EDITOR");
        }

        // Forty known devices and ten that are new; every score is sent twice, so rows alike come back in one batch.
        var once = Enumerable.Range(0, 500).Select(i => (Device: $"device-{i % 50}", Level: i % 3, Plane: i % 16, Score: (i * 7 % 300) + 1)).ToList();
        var sent = once.Concat(once).ToList();
        var added = await Task.WhenAll(sent.Select(s => store.AddScoreAsync(s.Device, s.Level, s.Plane, s.Score)));

        var stored = (await store.ReadBoardFeedAsync(null, TimeSpan.FromDays(7))).Scores.ToDictionary(s => s.Id);
        Assert.Equal(sent.Count, stored.Count);
        for (int i = 0; i < sent.Count; i++)
        {
            FeedScore row = stored[added[i].Id];
            Assert.Equal((sent[i].Device, sent[i].Level, sent[i].Plane, sent[i].Score, added[i].Username), (row.DeviceId, row.Level, row.Plane, row.Score, row.Username));
        }

        Assert.Equal(sent.Count, added.Select(a => a.Id).Distinct().Count());
        await DisposeAsync(store);
    }

    [SkippableFact]
    public async Task A_batch_of_scores_looks_its_devices_up_by_key_while_the_players_are_few_and_runs_by_that_plan_on_PostgreSQL()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        var clock = new ManualClock(BackendFixture.Start);
        var store = await OpenAsync(database, clock);
        // A thousand players, as a young board has: few enough that hashing all of them looks cheap to the planner.
        await ((IStoreDiagnostics)store).SeedAsync(Enumerable.Range(0, 1000).Select(i => new SeedScore($"device-{i}", $"P{i}", 0, 0, i + 1, clock.Millis)).ToList());

        string plan = await ((PostgresScoreStore)store).ExplainScoreBatchAsync();

        Assert.Contains("users_pkey", plan, StringComparison.Ordinal);
        Assert.DoesNotContain("Seq Scan on users", plan, StringComparison.Ordinal);
        var added = await store.AddScoreAsync("device-7", 1, 2, 300);
        Assert.Equal("P7", added.Username);

        // The batches run by that plan: left to choose, the server plans every batch anew, as their arrays differ.
        for (int i = 0; i < 12; i++)
        {
            await store.AddScoreAsync($"device-{i}", 0, 1, 500 + i);
        }

        var (generic, custom) = await ((PostgresScoreStore)store).ScoreBatchPlansAsync();
        Assert.Equal(0, custom);
        Assert.True(generic > 0, "no batch was run by a prepared plan");
        await DisposeAsync(store);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Of_devices_racing_for_one_name_exactly_one_gets_it(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var backend = await BackendFixture.StartAsync(database: database);
        for (int round = 0; round < 3; round++)
        {
            string name = "Race" + BackendFixture.Decimal(round);
            var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
                backend.PostAsync("/changeUsername", ("userId", $"racer-{i}"), ("username", name))));

            Assert.Equal(1, replies.Count(r => r.Status == 200));
            Assert.Equal(7, replies.Count(r => r.Status == 400 && r.Text == "That name is taken."));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Two_backends_on_one_database_answer_the_same_board_after_scores_sent_to_each(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var first = await BackendFixture.StartAsync(database: database);
        await using var second = await EmbeddedBackend.StartAsync(new BackendOptions
        {
            ConnectionString = database.Setting,
            Clock = first.Clock,
            RateLimits = Limits.RateLimits.None,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.None,
        });
        using var other = new HttpClient { BaseAddress = new Uri(second.BaseAddress) };
        async Task<LeaderboardsObj[]> BoardsAsync(HttpClient http) =>
            new BackendReply(200, null!, "", await (await http.PostAsync("/login", new FormUrlEncodedContent(
                [KeyValuePair.Create("userId", "watcher"), KeyValuePair.Create("os", "EDITOR")]))).Content.ReadAsStringAsync()).As<LoginObj>().leaderboards;

        Assert.All(await BoardsAsync(other), b => Assert.Empty(b.leaderboard));
        await Task.WhenAll(Enumerable.Range(0, 60).Select(async i =>
        {
            var form = new FormUrlEncodedContent([KeyValuePair.Create("userId", $"device-{i % 9}"), KeyValuePair.Create("level", BackendFixture.Decimal(i % 3)),
                KeyValuePair.Create("score", BackendFixture.Decimal(1 + (i * 37 % 500))), KeyValuePair.Create("plane", "1")]);
            var reply = i % 2 == 0 ? await first.Http.PostAsync("/leaderboardAdd", form) : await other.PostAsync("/leaderboardAdd", form);
            Assert.True(reply.IsSuccessStatusCode);
        }));
        await first.PostAsync("/changeUsername", ("userId", "device-4"), ("username", "Renamed"));
        first.Clock.Advance(TimeSpan.FromSeconds(1));

        var here = await BoardsAsync(first.Http);
        var there = await BoardsAsync(other);
        for (int level = 0; level < 3; level++)
        {
            static string[] Rows(LeaderboardsObj board) => board.leaderboard.Select(r => $"{r.username} {r.score} {r.timestamp}").Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(Rows(here[level]), Rows(there[level]));
            var best = here[level].leaderboard.GroupBy(r => r.username).ToDictionary(g => g.Key, g => g.Max(r => r.score));
            Assert.Equal(Enumerable.Range(0, 60).Where(i => i % 3 == level).Max(i => 1 + (i * 37 % 500)), best.Values.Max());
        }

        Assert.Contains(here.SelectMany(b => b.leaderboard), r => r.username == "Renamed");
    }

    [Fact]
    public async Task A_database_file_of_the_first_version_keeps_its_players_and_scores_and_takes_renames()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        var clock = new ManualClock(BackendFixture.Start);
        await using (var old = new Microsoft.Data.Sqlite.SqliteConnection(database.Setting))
        {
            await old.OpenAsync();
            await using var create = old.CreateCommand();
            create.CommandText = $"""
                CREATE TABLE users (device_id TEXT PRIMARY KEY NOT NULL, username TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE,
                    os TEXT NOT NULL DEFAULT '', created_ms INTEGER NOT NULL, seen_ms INTEGER NOT NULL) STRICT;
                CREATE TABLE scores (id INTEGER PRIMARY KEY, device_id TEXT NOT NULL, level INTEGER NOT NULL, plane INTEGER NOT NULL,
                    score INTEGER NOT NULL, username TEXT NOT NULL, created_ms INTEGER NOT NULL) STRICT;
                CREATE INDEX scores_by_time ON scores (created_ms);
                CREATE TABLE events (id INTEGER PRIMARY KEY, device_id TEXT NOT NULL, event TEXT NOT NULL, data TEXT NOT NULL, created_ms INTEGER NOT NULL) STRICT;
                PRAGMA user_version = 1;
                INSERT INTO users VALUES ('device-a', 'Old', 'old', 'EDITOR', {clock.Millis}, {clock.Millis});
                INSERT INTO scores (device_id, level, plane, score, username, created_ms) VALUES ('device-a', 0, 4, 700, 'Old', {clock.Millis});
                """;
            await create.ExecuteNonQueryAsync();
        }

        var store = await OpenAsync(database, clock);
        var first = await store.ReadBoardFeedAsync(null, TimeSpan.FromDays(7));
        Assert.Equal([("device-a", "Old", 700)], first.Scores.Select(s => (s.DeviceId, s.Username, s.Score)));
        Assert.Equal("Old", await store.LoginAsync("device-a", "EDITOR"));
        Assert.Equal(RenameOutcome.Renamed, await store.RenameAsync("device-a", "New", NameRules.Key("New")));
        Assert.Equal([new NameChange("device-a", "New")], (await store.ReadBoardFeedAsync(first.Next, TimeSpan.FromDays(7))).Names);
        await DisposeAsync(store);
    }

    private static async Task<IScoreStore> OpenAsync(TestDatabase database, TimeProvider clock)
    {
        var store = DatabaseSetting.CreateStore(database.Setting, clock);
        await store.InitializeAsync();
        return store;
    }

    private static Task DisposeAsync(IScoreStore store) => TestDatabase.DisposeStoreAsync(store);
}
