/*
 * Moves a score's replay through one row of score_replays: AddReplayAsync stores it as Pending,
 * NextPendingAsync offers it for checking, MarkAsync writes Verified or Rejected, and
 * PurgeReplaysAsync applies the retention rules. InitializeAsync has to finish before the rest is
 * used, because it builds the columns and indexes the other statements rely on and sets
 * scoresBeside, which picks their SQL. One file or one run serving two scores is kept out by
 * unique indexes together with conditions inside the writing statements. The database holds the
 * lasting state; the verified set is a copy of part of it, guarded by gate and changed only after
 * the database write has succeeded.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Replays;

/// <summary>
/// The submitted scores' replays and their checks, in a table of their own in the backend's SQLite file: one replay
/// per score is taken from the score's device only, with the score's level, plane and value as the score store holds
/// them; the verifier's verdict is kept with its reason. Each file's SHA-256 and each verified run's key are unique
/// among the rows, so one replay proves one score. A score gets its row here when its replay comes, so that a
/// score submitted costs no write beyond the score's own. The ids of the verified scores are also held in memory for
/// the boards.
/// </summary>
/// <param name="checks">The queue's and the retention's settings; the defaults without it.</param>
public sealed class SqliteReplayVault(string connectionString, TimeProvider clock, IScoreStore scores, ReplayCheckOptions? checks = null) : IReplayVault
{
    private readonly ReplayCheckOptions checks = checks ?? new ReplayCheckOptions();

    // Unpooled, so that a stopped backend holds the database file no longer.
    private readonly string connectionString = new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString();

    /// <summary>
    /// Guards the verified set, which board reads and verdicts may touch from different threads. It
    /// is held only for memory work, as a lock cannot span an await.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Empty until InitializeAsync has loaded it, so before that IsVerified answers false even for
    /// scores whose rows say Verified.
    /// </summary>
    private HashSet<long> verified = [];

    // False for a file of replays alone, as earlier versions kept beside a PostgreSQL database: no board to rank on.
    private bool scoresBeside = true;

    /// <summary>
    /// Raised by MarkAsync with the score's id once the row and the verified set both hold the
    /// verdict. Handlers run on the marking caller's path, and an exception from one reaches that
    /// caller although the verdict is already stored.
    /// </summary>
    public event Action<long>? Changed;

    /// <summary>
    /// The steps depend on each other: the table comes before its added columns, the columns before
    /// the hashing that fills one of them, and the hashing before the verified ids are read,
    /// because it can turn a verified row into a rejected one.
    /// </summary>
    public async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using (var create = connection.CreateCommand())
        {
            // The column top_claim is not listed here; AddReuseColumnsAsync adds it to a new table
            // as well as to an old one. A column added only to this statement would not reach a
            // table that already exists.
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
                    received_ms INTEGER,
                    replay_sha256 BLOB,
                    run_key TEXT);
                CREATE INDEX IF NOT EXISTS score_replays_pending ON score_replays (status, received_ms);
                """;
            await create.ExecuteNonQueryAsync(ct);
        }
        await AddReuseColumnsAsync(connection, ct);
        await HashKeptReplaysAsync(connection, ct);
        await using (var scoresTable = connection.CreateCommand())
        {
            // The answer is taken once and kept, so in a new database file the score store must
            // have created its scores table before this runs. Otherwise top claims are stored as 0
            // and only the rejected-replay purge is used until the next initialization.
            scoresTable.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'scores';";
            scoresBeside = Convert.ToInt64(await scoresTable.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture) > 0;
        }
        await using (var indexes = connection.CreateCommand())
        {
            indexes.CommandText = ReplayQueueSql.DeviceIndex + (scoresBeside ? ReplayQueueSql.ScoreIndexes : "");
            await indexes.ExecuteNonQueryAsync(ct);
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
        // The ids were gathered in a local set, so readers see either the old set or the complete
        // new one, and the lock is not needed while the database is read.
        lock (gate)
        {
            verified = ids;
        }
    }

    /// <summary>
    /// Answers from memory without opening the database. False covers pending, rejected and unknown
    /// scores alike.
    /// </summary>
    public bool IsVerified(long scoreId)
    {
        lock (gate)
        {
            return verified.Contains(scoreId);
        }
    }

    /// <summary>
    /// Tries the cheap refusals first, then an existing empty row, then a new row. The two writes
    /// carry their own duplicate checks and report a clash as zero rows changed, so the last query
    /// only has to find out which rule stopped them.
    /// </summary>
    public async Task<ReplayAddOutcome> AddReplayAsync(long scoreId, string deviceId, byte[] replay, CancellationToken ct = default)
    {
        byte[] hash = ReplayHashes.Of(replay);
        await using var connection = await OpenAsync(ct);
        if (await DeviceRefusalAsync(connection, deviceId, replay.Length, ct) is { } refusal)
        {
            return refusal;
        }
        // A score that an earlier version of the backend remembered at its submission has its row already.
        await using (var update = connection.CreateCommand())
        {
            update.CommandText = """
                UPDATE score_replays SET replay = $replay, replay_sha256 = $hash, status = $pending, received_ms = $now
                WHERE score_id = $id AND device_id = $device AND replay IS NULL AND replay_sha256 IS NULL
                    AND NOT EXISTS (SELECT 1 FROM score_replays WHERE replay_sha256 = $hash);
                """;
            // The NOT EXISTS condition turns a file already used elsewhere into zero changed rows
            // instead of a unique index error. The row keeps the level, plane, score and top_claim
            // it had.
            update.Parameters.AddWithValue("$replay", replay);
            update.Parameters.AddWithValue("$hash", hash);
            update.Parameters.AddWithValue("$pending", (int)ReplayStatus.Pending);
            update.Parameters.AddWithValue("$now", clock.GetUtcNow().ToUnixTimeMilliseconds());
            update.Parameters.AddWithValue("$id", scoreId);
            update.Parameters.AddWithValue("$device", deviceId);
            if (await update.ExecuteNonQueryAsync(ct) == 1)
            {
                return ReplayAddOutcome.Stored;
            }
        }

        // The lookup takes the device as well as the id, and the level, plane and value stored
        // below come from its result, not from the uploader.
        if (await scores.FindScoreAsync(scoreId, deviceId, ct) is not { } score)
        {
            return ReplayAddOutcome.NoSuchScore;
        }

        // ON CONFLICT DO NOTHING covers both the primary key on score_id and the unique index on
        // replay_sha256, so a race between two uploads ends with one row inserted and the other
        // call seeing zero.
        await using var insert = connection.CreateCommand();
        // Neither a second replay of the score nor the same file for another score is taken.
        insert.CommandText = $"""
            INSERT INTO score_replays (score_id, device_id, level, plane, score, status, replay, received_ms, replay_sha256, top_claim)
            SELECT $id, $device, @level, $plane, @score, $pending, $replay, $now, $hash, {(scoresBeside ? ReplayQueueSql.TopClaim : "0")}
            WHERE true
            ON CONFLICT DO NOTHING;
            """;
        insert.Parameters.AddWithValue("@top", checks.TopRanks);
        insert.Parameters.AddWithValue("@board_since", BoardSince());
        insert.Parameters.AddWithValue("$hash", hash);
        insert.Parameters.AddWithValue("$id", scoreId);
        insert.Parameters.AddWithValue("$device", deviceId);
        insert.Parameters.AddWithValue("@level", score.Level);
        insert.Parameters.AddWithValue("$plane", score.Plane);
        insert.Parameters.AddWithValue("@score", score.Score);
        insert.Parameters.AddWithValue("$pending", (int)ReplayStatus.Pending);
        insert.Parameters.AddWithValue("$replay", replay);
        insert.Parameters.AddWithValue("$now", clock.GetUtcNow().ToUnixTimeMilliseconds());
        if (await insert.ExecuteNonQueryAsync(ct) == 1)
        {
            return ReplayAddOutcome.Stored;
        }

        // Another upload for the score may have come first.
        await using var given = connection.CreateCommand();
        // A hash without its bytes still counts as given, so a score whose replay bytes are gone
        // cannot send another. Example: score 8 has an empty row and sends the file already held
        // by score 5; the update changes nothing, the insert conflicts on score_id, this count is
        // 0, and the answer is SentForAnotherScore.
        given.CommandText = "SELECT COUNT(*) FROM score_replays WHERE score_id = $id AND (replay IS NOT NULL OR replay_sha256 IS NOT NULL);";
        given.Parameters.AddWithValue("$id", scoreId);
        return Convert.ToInt64(await given.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture) > 0 ? ReplayAddOutcome.AlreadyGiven : ReplayAddOutcome.SentForAnotherScore;
    }

    /// <summary>
    /// A null status means that no such score was found for this device, while ReplayStatus.None
    /// means the score exists but has no row yet.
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

    public Task<PendingReplay?> NextPendingAsync(CancellationToken ct = default) => NextPendingAsync(new HashSet<long>(), ct);

    /// <summary>
    /// Only reads: the chosen row is not marked as taken. The caller must keep its id in busy until
    /// the check has ended, or the next call can return the same replay. A check that ends without
    /// a verdict needs no undoing, since the row was left as it was.
    /// </summary>
    public async Task<PendingReplay?> NextPendingAsync(IReadOnlySet<long> busy, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        // The replays being checked keep their device's turn, so that one device's replays are not checked at once.
        command.CommandText = $"""
            SELECT score_id, level, plane, score, replay FROM score_replays WHERE score_id = (
                SELECT score_id FROM ({ReplayQueueSql.Turns}) AS waiting JOIN score_replays USING (score_id)
                WHERE score_id NOT IN (SELECT value FROM json_each(@busy))
                ORDER BY turn, top_claim DESC, received_ms, score_id LIMIT 1);
            """;
        // Lower turns go first, and top_claim decides before age within a turn: of two rows in the
        // same turn, one with top_claim 1 received at 200 goes before one with top_claim 0
        // received at 100. The score id settles equal times.
        command.Parameters.AddWithValue("@pending", (int)ReplayStatus.Pending);
        // The ids travel as one JSON array, such as [3,7], so the SQL text does not depend on how
        // many there are; an empty set gives [] and excludes nothing.
        command.Parameters.AddWithValue("@busy", "[" + string.Join(',', busy) + "]");
        // Unix milliseconds, the unit of received_ms.
        command.Parameters.AddWithValue("@turn_since", clock.GetUtcNow().ToUnixTimeMilliseconds() - (long)ReplayQueueSql.TurnMemory.TotalMilliseconds);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }
        // The numbers follow the column order of the outer SELECT. The cast to byte[] fails on a
        // null, so a row chosen here must still hold its replay.
        return new PendingReplay(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), (byte[])reader.GetValue(4));
    }

    /// <summary>
    /// The verdict returned can differ from the one passed in: a verified replay becomes rejected
    /// when its run already belongs to another score. Callers should report the returned pair, as
    /// the worker does for its metrics and log.
    /// </summary>
    public async Task<(bool Verified, string Reason)> MarkAsync(long scoreId, bool isVerified, string reason, string? run, CancellationToken ct = default)
    {
        reason = reason.Length > IReplayVault.MaxReasonLength ? reason[..IReplayVault.MaxReasonLength] : reason;
        await using (var connection = await OpenAsync(ct))
        {
            // A rejected replay stores no run key, so it does not block another score from being
            // verified with that run.
            if (!await WriteVerdictAsync(connection, scoreId, isVerified, reason, isVerified ? run : null, ct))
            {
                // The run proves another score: this one is not verified by it.
                (isVerified, reason) = (false, IReplayVault.RunOfAnotherScore);
                // Without a run the statement's uniqueness condition is met at once, so this
                // second write cannot be refused for the same cause.
                await WriteVerdictAsync(connection, scoreId, false, reason, null, ct);
            }
        }
        // Reached only after the database write, so a failed write leaves memory unchanged. The
        // removal matters when a score verified earlier is marked again as rejected.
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
        // Raised outside the lock, so a slow handler does not hold up IsVerified, and after the
        // set has changed, so a handler that asks IsVerified gets the new answer.
        Changed?.Invoke(scoreId);
        return (isVerified, reason);
    }

    /// <summary>
    /// Returns the number of rows the statement changed. The fuller Purge is used only where the
    /// scores table was found; the same four parameters are bound for either text.
    /// </summary>
    public async Task<long> PurgeReplaysAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = scoresBeside ? ReplayQueueSql.Purge : ReplayQueueSql.PurgeRejected;
        command.Parameters.AddWithValue("@rejected", (int)ReplayStatus.Rejected);
        command.Parameters.AddWithValue("@verified", (int)ReplayStatus.Verified);
        command.Parameters.AddWithValue("@recent_since", RecentSince());
        command.Parameters.AddWithValue("@board_since", BoardSince());
        return await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Why the device may not add a replay of <paramref name="length"/> bytes now; null when it may.</summary>
    private async Task<ReplayAddOutcome?> DeviceRefusalAsync(SqliteConnection connection, string deviceId, int length, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = ReplayQueueSql.DeviceUsage;
        command.Parameters.AddWithValue("@pending", (int)ReplayStatus.Pending);
        command.Parameters.AddWithValue("@device", deviceId);
        await using var reader = await command.ExecuteReaderAsync(ct);
        // The result of the read is not tested, so DeviceUsage has to yield a row with two
        // non-null numbers even for a device that has no replays.
        await reader.ReadAsync(ct);
        return ReplayLimits.Refusal(checks, reader.GetInt64(0), reader.GetInt64(1), length);
    }

    /// <summary>
    /// Start of the board window in Unix milliseconds, worked out anew on each call. With a window
    /// of one hour and a clock at 10,000,000, it gives 10,000,000 - 3,600,000 = 6,400,000.
    /// </summary>
    private long BoardSince() => clock.GetUtcNow().ToUnixTimeMilliseconds() - (long)Boards.BoardCache.Window.TotalMilliseconds;

    private long RecentSince() => ReplayLimits.RecentSince(checks, clock);

    /// <summary>Writes a verdict; false when <paramref name="run"/> is held by another score, and nothing was written.</summary>
    private static async Task<bool> WriteVerdictAsync(SqliteConnection connection, long scoreId, bool isVerified, string reason, string? run, CancellationToken ct)
    {
        // The check for the run and the write are one statement, so no other writer can claim the
        // run between them. The test score_id <> $id lets a score be marked again with the run it
        // already holds.
        await using var command = connection.CreateCommand();
        command.CommandText = """
            UPDATE score_replays SET status = $status, reason = $reason, run_key = $run
            WHERE score_id = $id AND ($run IS NULL OR NOT EXISTS (SELECT 1 FROM score_replays WHERE run_key = $run AND score_id <> $id));
            """;
        command.Parameters.AddWithValue("$status", (int)(isVerified ? ReplayStatus.Verified : ReplayStatus.Rejected));
        command.Parameters.AddWithValue("$reason", reason);
        // The provider rejects a plain null as a value that was not set; SQL NULL has to be passed
        // as DBNull.
        command.Parameters.AddWithValue("$run", (object?)run ?? DBNull.Value);
        command.Parameters.AddWithValue("$id", scoreId);
        // Zero rows with a run is read as the run being held by another score, so the id must be
        // one that has a row. With no run there is nothing to clash with, and the result is true
        // whatever the count.
        return await command.ExecuteNonQueryAsync(ct) == 1 || run is null;
    }

    /// <summary>The columns that keep a replay to one score, on a table made before them.</summary>
    private static async Task AddReuseColumnsAsync(SqliteConnection connection, CancellationToken ct)
    {
        // SQLite has no ADD COLUMN IF NOT EXISTS, so each name is looked up first; on a table just
        // created above, only top_claim is missing. A NOT NULL column can be added to existing
        // rows only with a non-null default. Names and types cannot be parameters, so they are
        // fixed texts put into the SQL.
        foreach (var (column, type) in new[] { ("replay_sha256", "BLOB"), ("run_key", "TEXT"), ("top_claim", "INTEGER NOT NULL DEFAULT 0") })
        {
            await using var has = connection.CreateCommand();
            has.CommandText = "SELECT COUNT(*) FROM pragma_table_info('score_replays') WHERE name = $column;";
            has.Parameters.AddWithValue("$column", column);
            if (Convert.ToInt64(await has.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture) == 0)
            {
                await using var add = connection.CreateCommand();
                add.CommandText = $"ALTER TABLE score_replays ADD COLUMN {column} {type};";
                await add.ExecuteNonQueryAsync(ct);
            }
        }
        // Needs the columns from the loop. SQLite treats NULLs as distinct in a unique index, so
        // any number of rows may lack a hash or a run key. The insert in AddReplayAsync relies on
        // the first index to notice a repeated file.
        await using var index = connection.CreateCommand();
        index.CommandText = """
            CREATE UNIQUE INDEX IF NOT EXISTS score_replays_by_file ON score_replays (replay_sha256);
            CREATE UNIQUE INDEX IF NOT EXISTS score_replays_by_run ON score_replays (run_key);
            """;
        await index.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Gives the replays kept before files were hashed their hash, oldest score first; a later score with the same
    /// file is rejected, as its replay would be refused now.
    /// </summary>
    private static async Task HashKeptReplaysAsync(SqliteConnection connection, CancellationToken ct)
    {
        // One transaction, so an interrupted start leaves no half-done pass; an early return or an
        // exception disposes it without a commit. Commands made by CreateCommand join the
        // connection's open transaction by themselves.
        await using var write = (SqliteTransaction)await connection.BeginTransactionAsync(ct);
        var unhashed = new List<(long ScoreId, byte[] Hash)>();
        await using (var read = connection.CreateCommand())
        {
            // Copies rejected by an earlier pass keep their bytes but have no hash, so they are
            // left out here; otherwise they would be hashed and rejected again at each start. The
            // order by score_id decides which score keeps a shared file.
            read.CommandText = """
                SELECT score_id, replay FROM score_replays
                WHERE replay IS NOT NULL AND replay_sha256 IS NULL AND NOT (status = $rejected AND reason = $copy)
                ORDER BY score_id;
                """;
            read.Parameters.AddWithValue("$rejected", (int)ReplayStatus.Rejected);
            read.Parameters.AddWithValue("$copy", IReplayVault.FileOfAnotherScore);
            await using var reader = await read.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                // Only the hash is kept, so the list stays small however large the replays are.
                unhashed.Add((reader.GetInt64(0), ReplayHashes.Of((byte[])reader.GetValue(1))));
            }
        }
        if (unhashed.Count == 0)
        {
            return;
        }

        await using var hash = connection.CreateCommand();
        hash.CommandText = """
            UPDATE score_replays SET replay_sha256 = $hash
            WHERE score_id = $id AND NOT EXISTS (SELECT 1 FROM score_replays WHERE replay_sha256 = $hash);
            """;
        // The two commands are built once, and only their parameter values change from row to row.
        var hashId = hash.Parameters.Add("$id", SqliteType.Integer);
        var hashValue = hash.Parameters.Add("$hash", SqliteType.Blob);
        await using var reject = connection.CreateCommand();
        reject.CommandText = "UPDATE score_replays SET status = $rejected, reason = $copy, run_key = NULL WHERE score_id = $id;";
        reject.Parameters.AddWithValue("$rejected", (int)ReplayStatus.Rejected);
        reject.Parameters.AddWithValue("$copy", IReplayVault.FileOfAnotherScore);
        var rejectId = reject.Parameters.Add("$id", SqliteType.Integer);
        // Example: scores 5 and 9 hold the same file. Score 5 gets the hash; the update for 9 then
        // finds it taken and changes zero rows, so 9 is rejected and loses its run key, even if it
        // had been verified.
        foreach (var (scoreId, fileHash) in unhashed)
        {
            (hashId.Value, hashValue.Value) = (scoreId, fileHash);
            if (await hash.ExecuteNonQueryAsync(ct) == 0)
            {
                rejectId.Value = scoreId;
                await reject.ExecuteNonQueryAsync(ct);
            }
        }
        await write.CommitAsync(ct);
    }

    /// <summary>
    /// Gives a new open connection that the caller owns and must dispose. As pooling is off,
    /// disposing it really closes the file.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }
}
