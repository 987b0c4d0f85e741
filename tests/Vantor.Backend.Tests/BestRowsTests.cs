using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Tests;

/// <summary>
/// The first read of the boards by best rows brings, of each player's scores on each level in the window, exactly
/// those that no later score of his equals or beats, whatever order the scores were written in; a database of the
/// version before, which has no such rows, gets them at its first opening and keeps them from then on.
/// </summary>
public sealed class BestRowsTests
{
    private static readonly TimeSpan Week = TimeSpan.FromDays(7);

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task The_best_rows_are_each_players_rows_no_later_one_equals_or_beats_also_after_an_upgrade(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var clock = new ManualClock(BackendFixture.Start);
        var random = new Random(11);
        var store = await OpenAsync(database, clock);
        await AddHistoryAsync(store, clock, random);
        await AssertBestRowsAsync(store, "as written");
        await TestDatabase.DisposeStoreAsync(store);

        // A database of the version before: no table of best rows, no trigger, and scores written since.
        await using (DbConnection connection = kind == TestDatabase.Sqlite ? new SqliteConnection(database.Setting + ";Pooling=False") : new NpgsqlConnection(database.Setting))
        {
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            drop.CommandText = kind == TestDatabase.Sqlite
                ? "DROP TRIGGER scores_best_rows; DROP TABLE best_rows;"
                : "DROP TABLE best_rows; DROP FUNCTION scores_best_rows() CASCADE;";
            await drop.ExecuteNonQueryAsync();
            for (int i = 0; i < 300; i++)
            {
                await using var insert = connection.CreateCommand();
                int player = random.Next(6);
                insert.CommandText = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"INSERT INTO scores (device_id, level, plane, score, username, created_ms) VALUES ('device-{player}', {random.Next(2)}, 4, {random.Next(1, 30)}, 'P{player}', {clock.Millis - (random.Next(0, 9 * 24) * 3_600_000L)});");
                await insert.ExecuteNonQueryAsync();
            }
        }

        store = await OpenAsync(database, clock);
        await AssertBestRowsAsync(store, "after the upgrade");
        await AddHistoryAsync(store, clock, random);
        await AssertBestRowsAsync(store, "written after the upgrade");
        await TestDatabase.DisposeStoreAsync(store);
    }

    // A few players, many rows each, their times out of order and often equal, scores often equal; some out of the window.
    private static async Task AddHistoryAsync(IScoreStore store, ManualClock clock, Random random)
    {
        var seeds = Enumerable.Range(0, 600).Select(_ =>
        {
            int player = random.Next(6);
            return new SeedScore($"device-{player}", $"P{player}", random.Next(2), 1, random.Next(1, 30), clock.Millis - (random.Next(0, 9 * 24) * 3_600_000L));
        }).ToList();
        await ((IStoreDiagnostics)store).SeedAsync(seeds);
        for (int i = 0; i < 40; i++)
        {
            await store.AddScoreAsync($"device-{random.Next(6)}", random.Next(2), 2, random.Next(1, 30));
            clock.Advance(TimeSpan.FromMinutes(random.Next(0, 90)));
        }
    }

    private static async Task AssertBestRowsAsync(IScoreStore store, string when)
    {
        var every = (await store.ReadBoardFeedAsync(null, Week)).Scores;
        var best = (await store.ReadBoardFeedAsync(null, Week, bestRowsOnly: true)).Scores;
        var expected = every.GroupBy(s => (s.DeviceId, s.Level)).SelectMany(player =>
        {
            // Newest first: a row stays when it scores more than every later one.
            var kept = new List<FeedScore>();
            int laterBest = 0;
            foreach (var row in player.OrderByDescending(s => s.Timestamp).ThenByDescending(s => s.Id))
            {
                if (row.Score > laterBest)
                {
                    kept.Add(row);
                    laterBest = row.Score;
                }
            }

            return kept;
        }).Select(s => s.Id).Order().ToList();

        Assert.True(expected.Count < every.Count / 4, $"{when}: the history has few best rows");
        Assert.Equal(expected, best.Select(s => s.Id).Order().ToList());
    }

    private static async Task<IScoreStore> OpenAsync(TestDatabase database, TimeProvider clock)
    {
        var store = DatabaseSetting.CreateStore(database.Setting, clock);
        await store.InitializeAsync();
        return store;
    }
}
