using System.Globalization;
using Microsoft.Data.Sqlite;
using Vantor.Backend.Rules;

namespace Vantor.Backend.Persistence;

/// <summary>
/// Brings the stored name keys of a SQLite file to the current <see cref="NameRules.Key"/> when it was written with an
/// older one (<see cref="NameRekeying"/>). The key version is kept in a table of its own.
/// </summary>
internal static class SqliteNameKeys
{
    private const string VersionTable = """
        CREATE TABLE IF NOT EXISTS name_key_version (version INTEGER NOT NULL) STRICT;
        """;

    /// <summary>Rekeys every user once per key version; returns how many had to take a fresh name.</summary>
    public static async Task<int> UpdateAsync(SqliteConnection connection, Func<int, string> freshName, CancellationToken ct)
    {
        await using (var create = connection.CreateCommand())
        {
            create.CommandText = VersionTable;
            await create.ExecuteNonQueryAsync(ct);
        }

        await using var write = (SqliteTransaction)await connection.BeginTransactionAsync(ct);
        await using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT COALESCE(MAX(version), 0) FROM name_key_version;";
            if (Convert.ToInt32(await read.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture) >= NameRules.KeyVersion)
            {
                return 0;
            }
        }

        var users = new List<(string Device, string Name)>();
        await using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT device_id, username FROM users ORDER BY created_ms, device_id;";
            await using var reader = await select.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                users.Add((reader.GetString(0), reader.GetString(1)));
            }
        }

        // Keys that cannot clash while the new ones are written.
        await using (var clear = connection.CreateCommand())
        {
            clear.CommandText = "UPDATE users SET name_key = '\u0001' || device_id;";
            await clear.ExecuteNonQueryAsync(ct);
        }

        int renamed = 0;
        await using var update = connection.CreateCommand();
        // A changed name counts as a rename, so that other servers on the file show it on their boards.
        update.CommandText = """
            UPDATE users SET name_key = $key, username = $name,
                name_rev = CASE WHEN username = $name THEN name_rev ELSE (SELECT COALESCE(MAX(name_rev), 0) + 1 FROM users) END
            WHERE device_id = $device;
            """;
        var name = update.Parameters.Add("$name", SqliteType.Text);
        var key = update.Parameters.Add("$key", SqliteType.Text);
        var device = update.Parameters.Add("$device", SqliteType.Text);
        foreach (RekeyedName user in NameRekeying.Plan(users, freshName))
        {
            renamed += user.Renamed ? 1 : 0;
            (name.Value, key.Value, device.Value) = (user.Name, user.Key, user.Device);
            await update.ExecuteNonQueryAsync(ct);
        }

        await using (var mark = connection.CreateCommand())
        {
            mark.CommandText = "DELETE FROM name_key_version; INSERT INTO name_key_version (version) VALUES ($version);";
            mark.Parameters.AddWithValue("$version", NameRules.KeyVersion);
            await mark.ExecuteNonQueryAsync(ct);
        }

        await write.CommitAsync(ct);
        return renamed;
    }
}
