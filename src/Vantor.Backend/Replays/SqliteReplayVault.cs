/*
 * Stores replays and verdicts in SQLite and answers from memory which scores are verified.
 * InitializeAsync has to run first, as it creates the table and loads the verified ids. After that
 * a replay enters through AddReplayAsync as pending, is handed out by NextPendingAsync and leaves
 * the queue when MarkAsync writes its verdict. The score store is asked only where the table has
 * no fitting row, to learn whether the device has that score and with which values. Each operation
 * opens its own connection, so the set of verified ids is the only state that calls share, and a
 * lock guards it.
 */
using Microsoft.Data.Sqlite;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Replays;

/// <summary>
/// The submitted scores' replays and their checks, in a table of their own in the backend's SQLite file: one replay
/// per score is taken from the score's device only, with the score's level, plane and value as the score store holds
/// them; the verifier's verdict is kept with its reason. A score gets its row here when its replay comes, so that a
/// score submitted costs no write beyond the score's own. The ids of the verified scores are also held in memory for
/// the boards.
/// </summary>
public sealed class SqliteReplayVault(string connectionString, TimeProvider clock, IScoreStore scores) : IReplayVault
{
    // Unpooled, so that a stopped backend holds the database file no longer.
    private readonly string connectionString = new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString();

    private readonly object gate = new();
    /// <summary>
    /// Mirrors the rows whose status is Verified: InitializeAsync replaces the set whole, and
    /// MarkAsync then changes it one id at a time.
    /// </summary>
    private HashSet<long> verified = [];

    /// <summary>
    /// Raised for rejections as well as verifications, with the score's id; a handler learns which
    /// it was from IsVerified.
    /// </summary>
    public event Action<long>? Changed;

    public async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using (var create = connection.CreateCommand())
        {
            // Can run at every start, since existing tables and indexes are left alone. The
            // primary key holds each score to one row, which the insert in AddReplayAsync relies
            // on, and the index serves the search for the oldest pending replay.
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
        // Filled apart from the live set, because a lock cannot be held across an await; readers
        // see either the old set or the complete new one.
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

    /// <summary>
    /// Reads memory only, so it costs no query for each row of a board. Before InitializeAsync it
    /// answers false for every score.
    /// </summary>
    public bool IsVerified(long scoreId)
    {
        lock (gate)
        {
            return verified.Contains(scoreId);
        }
    }

    /// <summary>
    /// Tries to fill an existing row that has no replay, then asks the score store, then inserts a
    /// new row. The first replay stored for a score stays: a later one gets AlreadyGiven and
    /// changes nothing.
    /// </summary>
    public async Task<ReplayAddOutcome> AddReplayAsync(long scoreId, string deviceId, byte[] replay, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        // A score that an earlier version of the backend remembered at its submission has its row already.
        await using (var update = connection.CreateCommand())
        {
            // The condition on the empty replay lets only one of two uploads at the same time
            // match the row, and the one on the device keeps others from filling it.
            update.CommandText = """
                UPDATE score_replays SET replay = $replay, status = $pending, received_ms = $now
                WHERE score_id = $id AND device_id = $device AND replay IS NULL;
                """;
            update.Parameters.AddWithValue("$replay", replay);
            update.Parameters.AddWithValue("$pending", (int)ReplayStatus.Pending);
            update.Parameters.AddWithValue("$now", clock.GetUtcNow().ToUnixTimeMilliseconds());
            update.Parameters.AddWithValue("$id", scoreId);
            update.Parameters.AddWithValue("$device", deviceId);
            if (await update.ExecuteNonQueryAsync(ct) == 1)
            {
                return ReplayAddOutcome.Stored;
            }
        }

        // Reached when the score has no row, already has a replay, or belongs to another device;
        // the lookup by score and device sorts out the last case.
        if (await scores.FindScoreAsync(scoreId, deviceId, ct) is not { } score)
        {
            return ReplayAddOutcome.NoSuchScore;
        }

        await using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO score_replays (score_id, device_id, level, plane, score, status, replay, received_ms)
            VALUES ($id, $device, $level, $plane, $score, $pending, $replay, $now)
            ON CONFLICT (score_id) DO NOTHING;
            """;
        insert.Parameters.AddWithValue("$id", scoreId);
        insert.Parameters.AddWithValue("$device", deviceId);
        // Level, plane and value come from the score store and not from the upload, so the
        // verifier checks the replay against the score as it was submitted.
        insert.Parameters.AddWithValue("$level", score.Level);
        insert.Parameters.AddWithValue("$plane", score.Plane);
        insert.Parameters.AddWithValue("$score", score.Score);
        insert.Parameters.AddWithValue("$pending", (int)ReplayStatus.Pending);
        insert.Parameters.AddWithValue("$replay", replay);
        insert.Parameters.AddWithValue("$now", clock.GetUtcNow().ToUnixTimeMilliseconds());
        // Another upload of the same replay may have come first.
        return await insert.ExecuteNonQueryAsync(ct) == 1 ? ReplayAddOutcome.Stored : ReplayAddOutcome.AlreadyGiven;
    }

    /// <summary>
    /// A null status means the device has no such score, while None means the score exists and its
    /// replay has not come. The table is asked first, so the score store is needed only for scores
    /// without a row.
    /// </summary>
    public async Task<(ReplayStatus? Status, string Reason)> StatusAsync(long scoreId, string deviceId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT status, reason FROM score_replays WHERE score_id = $id AND device_id = $device;";
        command.Parameters.AddWithValue("$id", scoreId);
        command.Parameters.AddWithValue("$device", deviceId);
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            if (await reader.ReadAsync(ct))
            {
                return ((ReplayStatus)reader.GetInt32(0), reader.GetString(1));
            }
        }

        // A score of the device whose replay has not come.
        return await scores.FindScoreAsync(scoreId, deviceId, ct) is null ? (null, "") : (ReplayStatus.None, "");
    }

    /// <summary>
    /// Only reads: the row stays pending until MarkAsync, so a second call before that returns the
    /// same replay. Equal times are ordered by id: score 7 at 1000 ms, score 5 at 1000 ms and score
    /// 9 at 900 ms come out as 9, 5, 7.
    /// </summary>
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
        // The cast holds for pending rows because both statements in AddReplayAsync set the status
        // and the replay together.
        return new PendingReplay(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), (byte[])reader.GetValue(4));
    }

    public async Task MarkAsync(long scoreId, bool isVerified, string reason, CancellationToken ct = default)
    {
        await using (var connection = await OpenAsync(ct))
        await using (var command = connection.CreateCommand())
        {
            command.CommandText = "UPDATE score_replays SET status = $status, reason = $reason WHERE score_id = $id;";
            command.Parameters.AddWithValue("$status", (int)(isVerified ? ReplayStatus.Verified : ReplayStatus.Rejected));
            // Cuts an overlong reason rather than failing, so the verdict is kept whatever the
            // verifier wrote.
            command.Parameters.AddWithValue("$reason", reason.Length > IReplayVault.MaxReasonLength ? reason[..IReplayVault.MaxReasonLength] : reason);
            command.Parameters.AddWithValue("$id", scoreId);
            await command.ExecuteNonQueryAsync(ct);
        }
        // Follows the database write, so a failed write leaves the set agreeing with the table.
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
        // Comes last and outside the lock: handlers already find the new verdict in IsVerified,
        // and a slow one does not hold up other readers. An exception from a handler reaches
        // MarkAsync's caller, with the verdict already stored.
        Changed?.Invoke(scoreId);
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which also releases the file, as pooling
    /// is off.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }
}
