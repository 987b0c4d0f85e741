/*
 * Proves that a backend started on a database with outdated name keys recomputes them and settles
 * the clashes this brings up. WriteOldDatabaseAsync first lets the current store create its
 * tables, then writes old-style rows with plain SQL. The backend is started on that database
 * afterwards, since the upgrade has to happen during startup. The results are then read over HTTP,
 * as a client would see them, for each database kind that TestDatabase lists.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Vantor.Backend.Persistence;
using Vantor.Game.Online;

namespace Vantor.Backend.Tests;

public sealed class NameKeyUpgradeTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_database_with_the_old_name_keys_is_rekeyed_once_and_the_later_of_two_lookalikes_gets_a_fresh_name(string kind)
    {
        // Disposal runs in reverse order of declaration, so the HTTP client and the backend are
        // gone before the database they use is.
        await using var database = await TestDatabase.CreateAsync(kind);
        await WriteOldDatabaseAsync(database);

        await using var backend = await EmbeddedBackend.StartAsync(new BackendOptions
        {
            ConnectionString = database.Setting,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.None,
            Replays = new Vantor.Backend.Replays.ReplayCheckOptions { VaultFile = Path.Join(database.Folder, "replays.db") },
        });
        using var http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress), Timeout = TimeSpan.FromSeconds(10) };
        // Logs a device in and returns the parsed reply; a reply that can't be read fails the test
        // with the reader's own error text.
        async Task<LoginObj> LoginAsync(string device)
        {
            using var reply = await http.PostAsync("/login", new FormUrlEncodedContent([KeyValuePair.Create("userId", device), KeyValuePair.Create("os", "EDITOR")]));
            Assert.True(ReplyReader.TryRead(await reply.Content.ReadAsStringAsync(), out LoginObj? login, out string error), error);
            return login;
        }

        // Under the new keys Latin Ace and its Cyrillic twin collide. The row created at 1000 ms
        // keeps the name, the one from 2000 ms is given a generated Pilot name, and Bob, who
        // clashes with nobody, is left alone.
        Assert.Equal("Ace", (await LoginAsync("first")).user.username);
        Assert.StartsWith("Pilot", (await LoginAsync("second")).user.username, StringComparison.Ordinal);
        Assert.Equal("Bob", (await LoginAsync("third")).user.username);
        // The escapes spell the Cyrillic lookalike. Its old key differed from ACE, so the answer
        // "taken" shows that the stored keys were really replaced.
        using var check = await http.PostAsync("/checkUsername", new FormUrlEncodedContent([KeyValuePair.Create("userId", "fourth"), KeyValuePair.Create("username", "\u0410\u0441\u0435")]));
        Assert.Contains("That name is taken.", await check.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Both scores must survive the upgrade, including that of the player who was renamed.
        var scores = (await LoginAsync("fourth")).leaderboards[0].leaderboard;
        Assert.Equal(2, scores.Length);
    }

    // Players as a database of the old keys held them: upper-case keys, under which Latin "Ace" and Cyrillic "Асе" differ.
    private static async Task WriteOldDatabaseAsync(TestDatabase database)
    {
        // The store is opened just to create the schema and is closed again before rows are
        // written behind its back.
        var store = DatabaseSetting.CreateStore(database.Setting, TimeProvider.System);
        await store.InitializeAsync();
        await TestDatabase.DisposeStoreAsync(store);

        // Pooled connections can stay open after the store is disposed; clearing both pools closes
        // the idle ones. For SQLite the connection below is unpooled too, so its file is released
        // on disposal.
        SqliteConnection.ClearAllPools();
        NpgsqlConnection.ClearAllPools();
        await using DbConnection connection = database.Kind == TestDatabase.Sqlite ? new SqliteConnection(database.Setting + ";Pooling=False") : new NpgsqlConnection(database.Setting);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // Emptying name_key_version is what makes the database count as old: without a recorded
        // version the backend must rekey at startup.
        command.CommandText = """
            DELETE FROM name_key_version;
            INSERT INTO users (device_id, username, name_key, os, created_ms, seen_ms) VALUES
                ('first', 'Ace', 'ACE', '', 1000, 1000),
                ('second', 'Асе', 'АСЕ', '', 2000, 2000),
                ('third', 'Bob', 'BOB', '', 3000, 3000);
            INSERT INTO scores (device_id, level, plane, score, username, created_ms) VALUES
                ('first', 0, 1, 100, 'Ace', @now),
                ('second', 0, 1, 200, 'Асе', @now);
            """;
        // Boards leave out scores older than seven days, so the rows need the present time, in
        // whole seconds as milliseconds, to be seen at the login.
        var now = command.CreateParameter();
        (now.ParameterName, now.Value) = ("now", DateTimeOffset.UtcNow.ToUnixTimeSeconds() * 1000);
        command.Parameters.Add(now);
        await command.ExecuteNonQueryAsync();
    }
}
