using Npgsql;
using Vantor.Backend.Rules;

namespace Vantor.Backend.Persistence;

/// <summary>
/// Brings the stored name keys of a PostgreSQL database to the current <see cref="NameRules.Key"/> when it was written
/// with an older one (<see cref="NameRekeying"/>). The key version is kept in a table of its own. Runs inside the
/// store's creating transaction, whose lock keeps two starting processes from rekeying at once.
/// </summary>
internal static class PostgresNameKeys
{
    /// <summary>Rekeys every user once per key version; returns how many had to take a fresh name.</summary>
    public static async Task<int> UpdateAsync(NpgsqlConnection connection, Func<int, string> freshName, CancellationToken ct)
    {
        await using (var create = new NpgsqlCommand("CREATE TABLE IF NOT EXISTS name_key_version (version integer NOT NULL);", connection))
        {
            await create.ExecuteNonQueryAsync(ct);
        }

        await using (var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM name_key_version;", connection))
        {
            if ((int)(await read.ExecuteScalarAsync(ct))! >= NameRules.KeyVersion)
            {
                return 0;
            }
        }

        var users = new List<(string Device, string Name)>();
        await using (var select = new NpgsqlCommand("SELECT device_id, username FROM users ORDER BY created_ms, device_id;", connection))
        await using (var reader = await select.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                users.Add((reader.GetString(0), reader.GetString(1)));
            }
        }

        var plan = NameRekeying.Plan(users, freshName);
        // Keys that cannot clash while the new ones are written; then every user in one statement. A changed name
        // counts as a rename, so that the other servers' boards show it.
        await using (var update = new NpgsqlCommand("""
            UPDATE users SET name_key = chr(1) || device_id;
            UPDATE users AS u SET name_key = t.name_key, username = t.username,
                name_tx = CASE WHEN u.username = t.username THEN u.name_tx ELSE pg_current_xact_id() END
            FROM unnest(@devices, @names, @keys) AS t(device_id, username, name_key) WHERE u.device_id = t.device_id;
            DELETE FROM name_key_version;
            INSERT INTO name_key_version (version) VALUES (@version);
            """, connection))
        {
            update.Parameters.AddWithValue("devices", plan.Select(p => p.Device).ToArray());
            update.Parameters.AddWithValue("names", plan.Select(p => p.Name).ToArray());
            update.Parameters.AddWithValue("keys", plan.Select(p => p.Key).ToArray());
            update.Parameters.AddWithValue("version", NameRules.KeyVersion);
            await update.ExecuteNonQueryAsync(ct);
        }

        return plan.Count(p => p.Renamed);
    }
}
