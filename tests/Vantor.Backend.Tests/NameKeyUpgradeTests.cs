using Microsoft.Data.Sqlite;
using Vantor.Backend.Persistence;
using Vantor.Game.Online;

namespace Vantor.Backend.Tests;

public sealed class NameKeyUpgradeTests
{
    [Fact]
    public async Task A_database_with_the_old_name_keys_is_rekeyed_once_and_the_later_of_two_lookalikes_gets_a_fresh_name()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-rekey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Join(folder, BackendOptions.DatabaseFileName);
        try
        {
            await WriteOldDatabaseAsync(file);

            await using var backend = await EmbeddedBackend.StartAsync(BackendOptions.ForDataFolder(folder) with { LogLevel = Microsoft.Extensions.Logging.LogLevel.None });
            using var http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress), Timeout = TimeSpan.FromSeconds(10) };
            async Task<LoginObj> LoginAsync(string device)
            {
                using var reply = await http.PostAsync("/login", new FormUrlEncodedContent([KeyValuePair.Create("userId", device), KeyValuePair.Create("os", "EDITOR")]));
                Assert.True(ReplyReader.TryRead(await reply.Content.ReadAsStringAsync(), out LoginObj? login, out string error), error);
                return login;
            }

            Assert.Equal("Ace", (await LoginAsync("first")).user.username);
            Assert.StartsWith("Pilot", (await LoginAsync("second")).user.username, StringComparison.Ordinal);
            Assert.Equal("Bob", (await LoginAsync("third")).user.username);
            using var check = await http.PostAsync("/checkUsername", new FormUrlEncodedContent([KeyValuePair.Create("userId", "fourth"), KeyValuePair.Create("username", "\u0410\u0441\u0435")]));
            Assert.Contains("That name is taken.", await check.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            var scores = (await LoginAsync("fourth")).leaderboards[0].leaderboard;
            Assert.Equal(2, scores.Length);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    // Players as a database of the old keys held them: upper-case keys, under which Latin "Ace" and Cyrillic "Асе" differ.
    private static async Task WriteOldDatabaseAsync(string file)
    {
        using (var store = new SqliteScoreStore(BackendOptions.ConnectionStringForFile(file)))
        {
            await store.InitializeAsync();
        }

        SqliteConnection.ClearAllPools();
        await using var connection = new SqliteConnection(BackendOptions.ConnectionStringForFile(file) + ";Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            DELETE FROM name_key_version;
            INSERT INTO users (device_id, username, name_key, os, created_ms, seen_ms) VALUES
                ('first', 'Ace', 'ACE', '', 1000, 1000),
                ('second', 'Асе', 'АСЕ', '', 2000, 2000),
                ('third', 'Bob', 'BOB', '', 3000, 3000);
            """;
        await command.ExecuteNonQueryAsync();
        await using var scores = connection.CreateCommand();
        scores.CommandText = """
            INSERT INTO scores (device_id, level, plane, score, username, created_ms) VALUES
                ('first', 0, 1, 100, 'Ace', strftime('%s','now') * 1000),
                ('second', 0, 1, 200, 'Асе', strftime('%s','now') * 1000);
            """;
        await scores.ExecuteNonQueryAsync();
    }
}
