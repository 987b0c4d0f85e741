/*
 * Starts the real backend on a database made to look as an older key version left it, and reads
 * the outcome over HTTP. OldDatabases supplies the names with their old keys for SQLite and
 * Postgres. WriteOldDatabaseAsync lets the current store create the tables, then sets the version
 * and inserts the rows with plain SQL. That must be finished before the backend starts, since the
 * first login already expects the names to be rekeyed. Logins by device id then show who kept
 * which name and score.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Vantor.Backend.Persistence;
using Vantor.Game.Online;

namespace Vantor.Backend.Tests;

public sealed class NameKeyUpgradeTests
{
    // A database written under an older key version: a name, a lookalike another device took later, and their keys as
    // that version made them, which kept the two apart.
    public static TheoryData<string, int, string, string, string, string> OldDatabases
    {
        get
        {
            var cases = new TheoryData<string, int, string, string, string, string>();
            // Two key versions on each of two database kinds make four cases.
            foreach (string kind in (string[])[TestDatabase.Sqlite, TestDatabase.Postgres])
            {
                // The first keys were the upper-case names, under which Latin "Ace" and Cyrillic "Асе" differ.
                cases.Add(kind, 0, "Ace", "ACE", "\u0410\u0441\u0435", "\u0410\u0421\u0415");
                // The second left the dotless ı as it is when taking capitals: "Aibc" went by "albc", "Aıbc" by "aibc".
                cases.Add(kind, 2, "Aibc", "albc", "A\u0131bc", "aibc");
            }

            return cases;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(OldDatabases))]
    public async Task A_database_with_old_name_keys_is_rekeyed_once_and_the_later_of_two_lookalikes_gets_a_fresh_name_and_keeps_his_scores(
        string kind, int oldVersion, string held, string heldKey, string lookalike, string lookalikeKey)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await WriteOldDatabaseAsync(database, oldVersion, (held, heldKey), (lookalike, lookalikeKey));

        await using var backend = await EmbeddedBackend.StartAsync(new BackendOptions
        {
            ConnectionString = database.Setting,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.None,
            Replays = new Vantor.Backend.Replays.ReplayCheckOptions { VaultFile = Path.Join(database.Folder, "replays.db") },
        });
        using var http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress), Timeout = TimeSpan.FromSeconds(10) };
        async Task<LoginObj> LoginAsync(string device)
        {
            using var reply = await http.PostAsync("/login", new FormUrlEncodedContent([KeyValuePair.Create("userId", device), KeyValuePair.Create("os", "EDITOR")]));
            Assert.True(ReplyReader.TryRead(await reply.Content.ReadAsStringAsync(), out LoginObj? login, out string error), error);
            return login;
        }

        // This account was created at 1000 and the lookalike's at 2000, so the earlier one keeps
        // the name.
        Assert.Equal(held, (await LoginAsync("first")).user.username);
        string fresh = (await LoginAsync("second")).user.username;
        Assert.StartsWith("Pilot", fresh, StringComparison.Ordinal);
        // An account whose name clashes with nobody's keeps it through the rekeying.
        Assert.Equal("Bob", (await LoginAsync("third")).user.username);
        // A device with no part in the clash is refused the lookalike, although no account bears
        // that spelling any more: the key of the held name now covers it.
        using var check = await http.PostAsync("/checkUsername", new FormUrlEncodedContent([KeyValuePair.Create("userId", "fourth"), KeyValuePair.Create("username", lookalike)]));
        Assert.Contains("That name is taken.", await check.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var scores = (await LoginAsync("fourth")).leaderboards[0].leaderboard;
        // The score of 200 was stored under the lookalike and must now show the fresh name.
        // Sorting the pairs keeps the check independent of the order of the board.
        Assert.Equal([(held, 100), (fresh, 200)], scores.Select(s => (s.username, s.score)).Order());
    }

    private static async Task WriteOldDatabaseAsync(TestDatabase database, int version, (string Name, string Key) first, (string Name, string Key) second)
    {
        // The store is opened only to create the current tables, and is disposed before the rows
        // are written behind its back.
        var store = DatabaseSetting.CreateStore(database.Setting, TimeProvider.System);
        await store.InitializeAsync();
        await TestDatabase.DisposeStoreAsync(store);

        // Disposed connections stay open in their pools. Clearing the pools closes them, and
        // Pooling=False below makes the SQLite connection really close its file before the backend
        // opens it.
        SqliteConnection.ClearAllPools();
        NpgsqlConnection.ClearAllPools();
        await using DbConnection connection = database.Kind == TestDatabase.Sqlite ? new SqliteConnection(database.Setting + ";Pooling=False") : new NpgsqlConnection(database.Setting);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // The version row left by the store is removed first. Version 0 gets no row at all, so an
        // empty table stands for the first keys, while version 2 is written as a row. The names
        // and keys go in as parameters, and the small created_ms values settle only who came
        // first.
        command.CommandText = $"""
            DELETE FROM name_key_version;
            {(version > 0 ? $"INSERT INTO name_key_version (version) VALUES ({version});" : "")}
            INSERT INTO users (device_id, username, name_key, os, created_ms, seen_ms) VALUES
                ('first', @first, @firstKey, '', 1000, 1000),
                ('second', @second, @secondKey, '', 2000, 2000),
                ('third', 'Bob', 'BOB', '', 3000, 3000);
            INSERT INTO scores (device_id, level, plane, score, username, created_ms) VALUES
                ('first', 0, 1, 100, @first, @now),
                ('second', 0, 1, 200, @second, @now);
            """;
        foreach (var (name, value) in new (string, object)[]
        {
            ("first", first.Name), ("firstKey", first.Key), ("second", second.Name), ("secondKey", second.Key),
            ("now", DateTimeOffset.UtcNow.ToUnixTimeSeconds() * 1000),
        })
        {
            // Creating the parameter through the command's base class lets the same loop serve
            // both database kinds.
            var parameter = command.CreateParameter();
            (parameter.ParameterName, parameter.Value) = (name, value);
            command.Parameters.Add(parameter);
        }

        await command.ExecuteNonQueryAsync();
    }
}
