using Microsoft.Data.Sqlite;

namespace Vantor.Backend.Replays;

/// <summary>
/// The submitted scores' replays and their checks, in a table of their own in the backend's SQLite file:
/// each score the game submits is remembered with its device, level, plane and value; one replay per
/// score is taken from that device only; the verifier's verdict is kept with its reason. The ids of the
/// verified scores are also held in memory for the boards.
/// </summary>
public sealed class ReplayVault(string connectionString, TimeProvider clock)
{
    // Unpooled, so that a stopped backend holds the database file no longer.
    private readonly string connectionString = new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString();

    private readonly object gate = new();
    private HashSet<long> verified = [];

    /// <summary>Raised after a verdict is kept, with the score's id, so the boards can mark it.</summary>
    public event Action<long>? Changed;

    public async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using (var create = connection.CreateCommand())
        {
            create.CommandText = """
                CREATE TABLE IF NOT EXISTS score_replays (
                    score_id INTEGER PRIMARY KEY,
                    device_id TEXT NOT NULL,
                    level INTEGER NOT NULL,
                    plane INTEGER NOT NULL,
                    score INTEGER NOT NULL,
                    status INTEGER NOT NULL DEFAULT 0,
                    reason TEXT NOT NULL DEFAULT '',
                    replay BLOB,
                    received_ms INTEGER);
                CREATE INDEX IF NOT EXISTS score_replays_pending ON score_replays (status, received_ms);
                """;
            await create.ExecuteNonQueryAsync(ct);
        }
        var ids = new HashSet<long>();
        await using var read = connection.CreateCommand();
        read.CommandText = "SELECT score_id FROM score_replays WHERE status = $verified;";
        read.Parameters.AddWithValue("$verified", (int)ReplayStatus.Verified);
        await using var reader = await read.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            ids.Add(reader.GetInt64(0));
        }
        lock (gate)
        {
            verified = ids;
        }
    }

    public bool IsVerified(long scoreId)
    {
        lock (gate)
        {
            return verified.Contains(scoreId);
        }
    }

    /// <summary>Remembers a submitted score, so that a replay can later come for it.</summary>
    public async Task RememberAsync(long scoreId, string deviceId, int level, int plane, int score, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = "INSERT OR IGNORE INTO score_replays (score_id, device_id, level, plane, score) VALUES ($id, $device, $level, $plane, $score);";
        command.Parameters.AddWithValue("$id", scoreId);
        command.Parameters.AddWithValue("$device", deviceId);
        command.Parameters.AddWithValue("$level", level);
        command.Parameters.AddWithValue("$plane", plane);
        command.Parameters.AddWithValue("$score", score);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Keeps the replay of a score of <paramref name="deviceId"/>; it then waits for the verifier.</summary>
    public async Task<ReplayAddOutcome> AddReplayAsync(long scoreId, string deviceId, byte[] replay, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            UPDATE score_replays SET replay = $replay, status = $pending, received_ms = $now
            WHERE score_id = $id AND device_id = $device AND replay IS NULL;
            """;
        command.Parameters.AddWithValue("$replay", replay);
        command.Parameters.AddWithValue("$pending", (int)ReplayStatus.Pending);
        command.Parameters.AddWithValue("$now", clock.GetUtcNow().ToUnixTimeMilliseconds());
        command.Parameters.AddWithValue("$id", scoreId);
        command.Parameters.AddWithValue("$device", deviceId);
        if (await command.ExecuteNonQueryAsync(ct) == 1)
        {
            return ReplayAddOutcome.Stored;
        }
        var (status, _) = await StatusAsync(scoreId, deviceId, ct);
        return status is null ? ReplayAddOutcome.NoSuchScore : ReplayAddOutcome.AlreadyGiven;
    }

    /// <summary>The status of a score of <paramref name="deviceId"/> and the verdict's reason; null when it has no such score.</summary>
    public async Task<(ReplayStatus? Status, string Reason)> StatusAsync(long scoreId, string deviceId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT status, reason FROM score_replays WHERE score_id = $id AND device_id = $device;";
        command.Parameters.AddWithValue("$id", scoreId);
        command.Parameters.AddWithValue("$device", deviceId);
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? ((ReplayStatus)reader.GetInt32(0), reader.GetString(1)) : (null, "");
    }

    /// <summary>The replay that has waited longest, or null when none waits.</summary>
    public async Task<PendingReplay?> NextPendingAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT score_id, level, plane, score, replay FROM score_replays WHERE status = $pending ORDER BY received_ms, score_id LIMIT 1;";
        command.Parameters.AddWithValue("$pending", (int)ReplayStatus.Pending);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }
        return new PendingReplay(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), (byte[])reader.GetValue(4));
    }

    public async Task MarkAsync(long scoreId, bool isVerified, string reason, CancellationToken ct = default)
    {
        await using (var connection = await OpenAsync(ct))
        await using (var command = connection.CreateCommand())
        {
            command.CommandText = "UPDATE score_replays SET status = $status, reason = $reason WHERE score_id = $id;";
            command.Parameters.AddWithValue("$status", (int)(isVerified ? ReplayStatus.Verified : ReplayStatus.Rejected));
            command.Parameters.AddWithValue("$reason", reason.Length > 500 ? reason[..500] : reason);
            command.Parameters.AddWithValue("$id", scoreId);
            await command.ExecuteNonQueryAsync(ct);
        }
        lock (gate)
        {
            if (isVerified)
            {
                verified.Add(scoreId);
            }
            else
            {
                verified.Remove(scoreId);
            }
        }
        Changed?.Invoke(scoreId);
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }
}
