using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;
using NpgsqlTypes;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Replays;

/// <summary>
/// The replays and verdicts in the scores' PostgreSQL database, shared by every backend process on it. Each process
/// keeps the verified ids in memory and learns of the verdicts of the others by reading, once a second, the rows whose
/// verdict was written by a transaction at or after the oldest one still running at the previous read (transactions
/// commit in any order; a row may come twice, which changes nothing). A replay handed to a process's verifier is
/// claimed for a lease of twice the check's time limit, so no other process checks it meanwhile, and one whose process
/// died is checked again once the lease has passed. As on SQLite, each file's SHA-256 and each verified run's key are
/// unique among the rows, so one replay proves one score, also when two processes take copies at the same moment.
/// </summary>
public sealed class PostgresReplayVault : IReplayVault, IAsyncDisposable, IDisposable
{
    /// <summary>How often the verdicts of other processes are read.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(1);

    private static readonly TimeSpan FailureLogInterval = TimeSpan.FromMinutes(1);

    private const string Schema = """
        SELECT pg_advisory_xact_lock(7370002);
        CREATE TABLE IF NOT EXISTS score_replays (
            score_id bigint PRIMARY KEY,
            device_id text NOT NULL,
            level integer NOT NULL,
            plane integer NOT NULL,
            score integer NOT NULL,
            status integer NOT NULL DEFAULT 0,
            reason text NOT NULL DEFAULT '',
            replay bytea,
            received_ms bigint,
            claimed_ms bigint,
            claimed_by text,
            verdict_tx xid8 NOT NULL DEFAULT pg_current_xact_id(),
            replay_sha256 bytea,
            run_key text
        );
        ALTER TABLE score_replays ADD COLUMN IF NOT EXISTS replay_sha256 bytea, ADD COLUMN IF NOT EXISTS run_key text,
            ADD COLUMN IF NOT EXISTS top_claim integer NOT NULL DEFAULT 0;
        CREATE INDEX IF NOT EXISTS score_replays_pending ON score_replays (status, received_ms);
        CREATE INDEX IF NOT EXISTS score_replays_by_verdict_tx ON score_replays (verdict_tx);
        CREATE UNIQUE INDEX IF NOT EXISTS score_replays_by_file ON score_replays (replay_sha256);
        CREATE UNIQUE INDEX IF NOT EXISTS score_replays_by_run ON score_replays (run_key);
        """ + ReplayQueueSql.ScoreIndexes + ReplayQueueSql.DeviceIndex;

    // Replays kept before files were hashed, oldest score first; copies already rejected as such are not read again.
    private const string UnhashedSql = """
        SELECT score_id, replay FROM score_replays
        WHERE replay IS NOT NULL AND replay_sha256 IS NULL AND NOT (status = @rejected AND reason = @copy)
        ORDER BY score_id;
        """;

    // The oldest score of each file gets the file's hash; a later one with a file held already is rejected.
    private const string HashKeptSql = """
        UPDATE score_replays AS r SET replay_sha256 = f.hash
        FROM (SELECT DISTINCT ON (hash) score_id, hash FROM unnest(@ids, @hashes) AS g(score_id, hash) ORDER BY hash, score_id) AS f
        WHERE r.score_id = f.score_id AND NOT EXISTS (SELECT 1 FROM score_replays AS o WHERE o.replay_sha256 = f.hash);
        UPDATE score_replays SET status = @rejected, reason = @copy, run_key = NULL, claimed_ms = NULL, claimed_by = NULL, verdict_tx = pg_current_xact_id()
        WHERE score_id = ANY(@ids) AND replay_sha256 IS NULL;
        """;

    // A verdict; a verified run that another score holds writes nothing here.
    private const string VerdictSql = """
        UPDATE score_replays SET status = @status, reason = @reason, run_key = @run, claimed_ms = NULL, claimed_by = NULL, verdict_tx = pg_current_xact_id()
        WHERE score_id = @id AND (@run::text IS NULL OR NOT EXISTS (SELECT 1 FROM score_replays WHERE run_key = @run::text AND score_id <> @id));
        """;

    private const string UniqueViolation = "23505";

    private const string OldestRunningSql = "SELECT pg_snapshot_xmin(pg_current_snapshot())::text";

    private const string VerdictsSql = "SELECT score_id, status FROM score_replays WHERE verdict_tx >= (@after::text)::xid8 AND status IN (@verified, @rejected)";

    // The replay whose turn has come among the unclaimed ones, those whose lease has passed and those this vault claimed
    // before and checks no more (its check gave no verdict, and it is tried again as on SQLite). Rows being claimed by
    // another process at the moment are skipped; the claimed ones keep their device's turn.
    private const string ClaimSql = $"""
        UPDATE score_replays SET claimed_ms = @now, claimed_by = @claimant
        WHERE score_id = (
            SELECT r.score_id FROM score_replays AS r JOIN ({ReplayQueueSql.Turns}) AS waiting ON waiting.score_id = r.score_id
            WHERE r.status = @pending AND (r.claimed_ms IS NULL OR r.claimed_ms < @expired OR r.claimed_by = @claimant) AND NOT (r.score_id = ANY(@busy))
            ORDER BY waiting.turn, r.top_claim DESC, r.received_ms, r.score_id LIMIT 1 FOR UPDATE OF r SKIP LOCKED)
        RETURNING score_id, level, plane, score, replay;
        """;

    private const string MoveInSql = """
        INSERT INTO score_replays (score_id, device_id, level, plane, score, status, reason, replay, received_ms)
        VALUES (@id, @device, @level, @plane, @score, @status, @reason, @replay, @received)
        ON CONFLICT (score_id) DO NOTHING;
        """;

    private readonly NpgsqlDataSource source;
    private readonly TimeProvider clock;
    private readonly IScoreStore scores;
    private readonly TimeSpan lease;
    private readonly ReplayCheckOptions checks;
    private readonly string? oldVaultFile;
    private readonly ILogger log;
    private readonly string claimant = Guid.NewGuid().ToString("N");
    private readonly CancellationTokenSource stopping = new();
    private readonly object gate = new();
    private HashSet<long> verified = [];
    private long cursor;
    private int readFailures;
    private Task polling = Task.CompletedTask;
    private bool disposed;

    /// <param name="connectionString">An Npgsql connection string of the scores' database.</param>
    /// <param name="checks">The checks' time limit sets the lease of a claimed replay.</param>
    /// <param name="oldVaultFile">A SQLite file of replays from before they lived here; moved in at start when it exists.</param>
    public PostgresReplayVault(string connectionString, TimeProvider clock, IScoreStore scores, ReplayCheckOptions checks, string? oldVaultFile, ILogger log)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        ArgumentNullException.ThrowIfNull(checks);
        source = NpgsqlDataSource.Create(PostgresScoreStore.Tuned(connectionString));
        this.clock = clock;
        this.scores = scores;
        lease = checks.CheckTimeout * 2;
        this.checks = checks;
        this.oldVaultFile = oldVaultFile;
        this.log = log;
    }

    public event Action<long>? Changed;

    /// <summary>How many reads of the other processes' verdicts in a row have failed so far.</summary>
    internal int ReadFailures => Volatile.Read(ref readFailures);

    public async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        bool movedIn;
        await using (var create = await connection.BeginTransactionAsync(ct))
        {
            // The lock keeps two processes that start together from creating the table, or moving in a file, at once.
            await PostgresScoreStore.ExecuteAsync(connection, Schema, ct);
            movedIn = oldVaultFile is not null && File.Exists(oldVaultFile) && await MoveInAsync(connection, create, oldVaultFile, ct);
            await HashKeptReplaysAsync(connection, ct);
            await create.CommitAsync(ct);
        }
        if (movedIn)
        {
            SetAside(oldVaultFile!);
        }

        // Every verdict so far, read as the poll reads the later ones (the cursor starts before every transaction).
        await ReadVerdictsAsync(announce: false, ct);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (polling.IsCompleted)
            {
                polling = PollAsync(stopping.Token);
            }
        }
    }

    public bool IsVerified(long scoreId)
    {
        lock (gate)
        {
            return verified.Contains(scoreId);
        }
    }

    public async Task<ReplayAddOutcome> AddReplayAsync(long scoreId, string deviceId, byte[] replay, CancellationToken ct = default)
    {
        try
        {
            return await TryAddReplayAsync(scoreId, deviceId, replay, ct);
        }
        catch (PostgresException e) when (e.SqlState == UniqueViolation)
        {
            // Another process took the same file for another score between this one's look and its write.
            return ReplayAddOutcome.SentForAnotherScore;
        }
    }

    private async Task<ReplayAddOutcome> TryAddReplayAsync(long scoreId, string deviceId, byte[] replay, CancellationToken ct)
    {
        byte[] hash = ReplayHashes.Of(replay);
        await using var connection = await source.OpenConnectionAsync(ct);
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using (var usage = PostgresScoreStore.Command(connection, ReplayQueueSql.DeviceUsage))
        {
            usage.Parameters.AddWithValue("pending", (int)ReplayStatus.Pending);
            usage.Parameters.AddWithValue("device", deviceId);
            await using var reader = await usage.ExecuteReaderAsync(ct);
            await reader.ReadAsync(ct);
            if (ReplayLimits.Refusal(checks, reader.GetInt64(0), reader.GetInt64(1), replay.Length) is { } refusal)
            {
                return refusal;
            }
        }
        // A row moved in from a file of an earlier version may be there without its replay.
        await using (var update = PostgresScoreStore.Command(connection, """
            UPDATE score_replays SET replay = @replay, replay_sha256 = @hash, status = @pending, received_ms = @now
            WHERE score_id = @id AND device_id = @device AND replay IS NULL AND replay_sha256 IS NULL
                AND NOT EXISTS (SELECT 1 FROM score_replays WHERE replay_sha256 = @hash);
            """))
        {
            update.Parameters.AddWithValue("replay", NpgsqlDbType.Bytea, replay);
            update.Parameters.AddWithValue("hash", NpgsqlDbType.Bytea, hash);
            update.Parameters.AddWithValue("pending", (int)ReplayStatus.Pending);
            update.Parameters.AddWithValue("now", now);
            update.Parameters.AddWithValue("id", scoreId);
            update.Parameters.AddWithValue("device", deviceId);
            if (await update.ExecuteNonQueryAsync(ct) == 1)
            {
                return ReplayAddOutcome.Stored;
            }
        }

        if (await scores.FindScoreAsync(scoreId, deviceId, ct) is not { } score)
        {
            return ReplayAddOutcome.NoSuchScore;
        }

        // Neither a second replay of the score nor the same file for another score is taken.
        await using var insert = PostgresScoreStore.Command(connection, $"""
            INSERT INTO score_replays (score_id, device_id, level, plane, score, status, replay, received_ms, replay_sha256, top_claim)
            SELECT @id, @device, @level, @plane, @score, @pending, @replay, @now, @hash, {ReplayQueueSql.TopClaim}
            ON CONFLICT DO NOTHING;
            """);
        insert.Parameters.AddWithValue("top", checks.TopRanks);
        insert.Parameters.AddWithValue("board_since", now - (long)Boards.BoardCache.Window.TotalMilliseconds);
        insert.Parameters.AddWithValue("hash", NpgsqlDbType.Bytea, hash);
        insert.Parameters.AddWithValue("id", scoreId);
        insert.Parameters.AddWithValue("device", deviceId);
        insert.Parameters.AddWithValue("level", score.Level);
        insert.Parameters.AddWithValue("plane", score.Plane);
        insert.Parameters.AddWithValue("score", score.Score);
        insert.Parameters.AddWithValue("pending", (int)ReplayStatus.Pending);
        insert.Parameters.AddWithValue("replay", NpgsqlDbType.Bytea, replay);
        insert.Parameters.AddWithValue("now", now);
        if (await insert.ExecuteNonQueryAsync(ct) == 1)
        {
            return ReplayAddOutcome.Stored;
        }

        // Another upload for the score, to this process or another, may have come first.
        await using var given = PostgresScoreStore.Command(connection, "SELECT EXISTS (SELECT 1 FROM score_replays WHERE score_id = @id AND (replay IS NOT NULL OR replay_sha256 IS NOT NULL));");
        given.Parameters.AddWithValue("id", scoreId);
        return (bool)(await given.ExecuteScalarAsync(ct))! ? ReplayAddOutcome.AlreadyGiven : ReplayAddOutcome.SentForAnotherScore;
    }

    public async Task<(ReplayStatus? Status, string Reason)> StatusAsync(long scoreId, string deviceId, CancellationToken ct = default)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        await using var command = PostgresScoreStore.Command(connection, "SELECT status, reason FROM score_replays WHERE score_id = @id AND device_id = @device;");
        command.Parameters.AddWithValue("id", scoreId);
        command.Parameters.AddWithValue("device", deviceId);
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

    /// <summary>The replay that has waited longest and is not being checked elsewhere, claimed for this vault's verifier.</summary>
    public Task<PendingReplay?> NextPendingAsync(CancellationToken ct = default) => NextPendingAsync(new HashSet<long>(), ct);

    /// <summary>The replay whose turn has come, not being checked elsewhere nor in <paramref name="busy"/>, claimed for this vault's verifier.</summary>
    public async Task<PendingReplay?> NextPendingAsync(IReadOnlySet<long> busy, CancellationToken ct = default)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var command = PostgresScoreStore.Command(connection, ClaimSql);
        command.Parameters.AddWithValue("now", now);
        command.Parameters.AddWithValue("claimant", claimant);
        command.Parameters.AddWithValue("pending", (int)ReplayStatus.Pending);
        command.Parameters.AddWithValue("expired", now - (long)lease.TotalMilliseconds);
        command.Parameters.AddWithValue("busy", NpgsqlDbType.Array | NpgsqlDbType.Bigint, busy.ToArray());
        command.Parameters.AddWithValue("turn_since", now - (long)ReplayQueueSql.TurnMemory.TotalMilliseconds);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }
        return new PendingReplay(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), (byte[])reader.GetValue(4));
    }

    public async Task<(bool Verified, string Reason)> MarkAsync(long scoreId, bool isVerified, string reason, string? run, CancellationToken ct = default)
    {
        reason = reason.Length > IReplayVault.MaxReasonLength ? reason[..IReplayVault.MaxReasonLength] : reason;
        await using (var connection = await source.OpenConnectionAsync(ct))
        {
            if (!await WriteVerdictAsync(connection, scoreId, isVerified, reason, isVerified ? run : null, ct))
            {
                // The run proves another score: this one is not verified by it.
                (isVerified, reason) = (false, IReplayVault.RunOfAnotherScore);
                await WriteVerdictAsync(connection, scoreId, false, reason, null, ct);
            }
        }
        if (Apply(scoreId, isVerified))
        {
            Changed?.Invoke(scoreId);
        }
        return (isVerified, reason);
    }

    public async Task<long> PurgeReplaysAsync(CancellationToken ct = default)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        await using var command = PostgresScoreStore.Command(connection, ReplayQueueSql.Purge);
        command.Parameters.AddWithValue("rejected", (int)ReplayStatus.Rejected);
        command.Parameters.AddWithValue("verified", (int)ReplayStatus.Verified);
        command.Parameters.AddWithValue("recent_since", ReplayLimits.RecentSince(checks, clock));
        command.Parameters.AddWithValue("board_since", clock.GetUtcNow().ToUnixTimeMilliseconds() - (long)Boards.BoardCache.Window.TotalMilliseconds);
        return await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Writes a verdict; false when <paramref name="run"/> is held by another score, and nothing was written.</summary>
    private static async Task<bool> WriteVerdictAsync(NpgsqlConnection connection, long scoreId, bool isVerified, string reason, string? run, CancellationToken ct)
    {
        await using var command = PostgresScoreStore.Command(connection, VerdictSql);
        command.Parameters.AddWithValue("status", (int)(isVerified ? ReplayStatus.Verified : ReplayStatus.Rejected));
        command.Parameters.AddWithValue("reason", reason);
        command.Parameters.AddWithValue("run", NpgsqlDbType.Text, (object?)run ?? DBNull.Value);
        command.Parameters.AddWithValue("id", scoreId);
        try
        {
            return await command.ExecuteNonQueryAsync(ct) == 1 || run is null;
        }
        catch (PostgresException e) when (e.SqlState == UniqueViolation)
        {
            // Another process verified the same run for another score at the same moment.
            return false;
        }
    }

    /// <summary>
    /// Gives the replays kept before files were hashed their hash, in the open transaction; a later score with the
    /// same file as an earlier one is rejected, as its replay would be refused now.
    /// </summary>
    private static async Task HashKeptReplaysAsync(NpgsqlConnection connection, CancellationToken ct)
    {
        var ids = new List<long>();
        var hashes = new List<byte[]>();
        await using (var read = PostgresScoreStore.Command(connection, UnhashedSql))
        {
            read.Parameters.AddWithValue("rejected", (int)ReplayStatus.Rejected);
            read.Parameters.AddWithValue("copy", IReplayVault.FileOfAnotherScore);
            await using var reader = await read.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                ids.Add(reader.GetInt64(0));
                hashes.Add(ReplayHashes.Of((byte[])reader.GetValue(1)));
            }
        }
        if (ids.Count == 0)
        {
            return;
        }

        await using var write = PostgresScoreStore.Command(connection, HashKeptSql);
        write.Parameters.AddWithValue("ids", NpgsqlDbType.Array | NpgsqlDbType.Bigint, ids.ToArray());
        write.Parameters.AddWithValue("hashes", NpgsqlDbType.Array | NpgsqlDbType.Bytea, hashes.ToArray());
        write.Parameters.AddWithValue("rejected", (int)ReplayStatus.Rejected);
        write.Parameters.AddWithValue("copy", IReplayVault.FileOfAnotherScore);
        await write.ExecuteNonQueryAsync(ct);
    }

    public async ValueTask DisposeAsync()
    {
        if (Stop() is { } poll)
        {
            await poll.ConfigureAwait(false);
            stopping.Dispose();
            await source.DisposeAsync();
        }
    }

    public void Dispose()
    {
        if (Stop() is { } poll)
        {
            poll.GetAwaiter().GetResult();
            stopping.Dispose();
            source.Dispose();
        }
    }

    /// <summary>
    /// Reads the verdicts written since the last read, by any process, and with <paramref name="announce"/> raises
    /// <see cref="Changed"/> for those that change a score.
    /// </summary>
    internal async Task ReadVerdictsAsync(bool announce, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        // The oldest transaction running at the first statement comes first: a verdict that commits after it has a
        // transaction id at or above it. The second statement sees at least as much; what it sees beyond comes again.
        await using var batch = new NpgsqlBatch(connection);
        batch.BatchCommands.Add(new NpgsqlBatchCommand(OldestRunningSql));
        var rows = new NpgsqlBatchCommand(VerdictsSql);
        rows.Parameters.AddWithValue("after", Volatile.Read(ref cursor));
        rows.Parameters.AddWithValue("verified", (int)ReplayStatus.Verified);
        rows.Parameters.AddWithValue("rejected", (int)ReplayStatus.Rejected);
        batch.BatchCommands.Add(rows);
        var changed = new List<long>();
        long oldestRunning;
        await using (var reader = await batch.ExecuteReaderAsync(ct))
        {
            await reader.ReadAsync(ct);
            oldestRunning = long.Parse(reader.GetString(0), CultureInfo.InvariantCulture);
            await reader.NextResultAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                long id = reader.GetInt64(0);
                if (Apply(id, reader.GetInt32(1) == (int)ReplayStatus.Verified))
                {
                    changed.Add(id);
                }
            }
        }
        Volatile.Write(ref cursor, oldestRunning);
        if (announce)
        {
            foreach (long id in changed)
            {
                Changed?.Invoke(id);
            }
        }
    }

    /// <summary>Sets a score's verified state in memory; true when it changed.</summary>
    private bool Apply(long scoreId, bool isVerified)
    {
        lock (gate)
        {
            return isVerified ? verified.Add(scoreId) : verified.Remove(scoreId);
        }
    }

    private async Task PollAsync(CancellationToken stop)
    {
        // Its own thread of work: the caller of InitializeAsync goes on at once.
        await Task.Yield();
        DateTimeOffset? lastLogged = null;
        using var timer = new PeriodicTimer(PollInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                try
                {
                    await ReadVerdictsAsync(announce: true, stop);
                    Volatile.Write(ref readFailures, 0);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    return;
                }
#pragma warning disable CA1031 // A read that fails is tried again at the next tick; the backend goes on without it meanwhile.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Interlocked.Increment(ref readFailures);
                    var now = TimeProvider.System.GetUtcNow();
                    if (lastLogged is not { } last || now - last >= FailureLogInterval)
                    {
                        lastLogged = now;
                        log.LogWarning("The verdicts of other backend processes could not be read (tried again every second, this logged at most once a minute): {Message}", e.Message);
                    }
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    /// <summary>Stops the poll; the poll to wait for on the first call, null after.</summary>
    private Task? Stop()
    {
        lock (gate)
        {
            if (disposed)
            {
                return null;
            }
            disposed = true;
        }
        stopping.Cancel();
        return polling;
    }

    /// <summary>
    /// Copies the rows of a replay file of the SQLite kind into the table, in the open transaction; true when the file
    /// was read through. A file that cannot be read is logged, its rows are left out and the file is left in place.
    /// </summary>
    private async Task<bool> MoveInAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string file, CancellationToken ct)
    {
        await transaction.SaveAsync("move_in", ct);
        int copied = 0;
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
            await using var old = new SqliteConnection(builder.ToString());
            await old.OpenAsync(ct);
            await using (var table = old.CreateCommand())
            {
                table.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'score_replays';";
                if (Convert.ToInt64(await table.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture) == 0)
                {
                    log.LogWarning("The file {File} holds no replays table; it is left in place.", file);
                    return false;
                }
            }

            await using var read = old.CreateCommand();
            read.CommandText = "SELECT score_id, device_id, level, plane, score, status, reason, replay, received_ms FROM score_replays ORDER BY score_id;";
            await using var reader = await read.ExecuteReaderAsync(ct);
            await using var insert = PostgresScoreStore.Command(connection, MoveInSql);
            var id = insert.Parameters.Add("id", NpgsqlDbType.Bigint);
            var device = insert.Parameters.Add("device", NpgsqlDbType.Text);
            var level = insert.Parameters.Add("level", NpgsqlDbType.Integer);
            var plane = insert.Parameters.Add("plane", NpgsqlDbType.Integer);
            var score = insert.Parameters.Add("score", NpgsqlDbType.Integer);
            var status = insert.Parameters.Add("status", NpgsqlDbType.Integer);
            var reason = insert.Parameters.Add("reason", NpgsqlDbType.Text);
            var replay = insert.Parameters.Add("replay", NpgsqlDbType.Bytea);
            var received = insert.Parameters.Add("received", NpgsqlDbType.Bigint);
            while (await reader.ReadAsync(ct))
            {
                id.Value = reader.GetInt64(0);
                device.Value = reader.GetString(1);
                level.Value = reader.GetInt32(2);
                plane.Value = reader.GetInt32(3);
                score.Value = reader.GetInt32(4);
                status.Value = reader.GetInt32(5);
                reason.Value = reader.GetString(6);
                replay.Value = reader.IsDBNull(7) ? DBNull.Value : (byte[])reader.GetValue(7);
                received.Value = reader.IsDBNull(8) ? DBNull.Value : reader.GetInt64(8);
                copied += await insert.ExecuteNonQueryAsync(ct);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException or FormatException)
        {
            await transaction.RollbackAsync("move_in", ct);
            log.LogError("The replays of the file {File} could not be read; it is left in place and its replays are not kept here: {Message}", file, e.Message);
            return false;
        }

        await transaction.ReleaseAsync("move_in", ct);
        log.LogInformation("Moved {Count} replays from {File} into the PostgreSQL database.", copied, file);
        return true;
    }

    /// <summary>Renames a file that was moved in, so it is not read again.</summary>
    private void SetAside(string file)
    {
        for (int attempt = 1; ; attempt++)
        {
            string target = file + (attempt == 1 ? ".moved" : ".moved-" + attempt.ToString(CultureInfo.InvariantCulture));
            try
            {
                File.Move(file, target);
                log.LogInformation("The file {File} is now {Target}.", file, target);
                return;
            }
            catch (IOException) when (File.Exists(target) && File.Exists(file) && attempt < 100)
            {
                // An earlier file set aside has that name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another process starting beside this one may have moved it; its rows are in the table either way.
                if (File.Exists(file))
                {
                    log.LogError("The file {File}, whose replays are moved in, could not be renamed; it is read again at the next start: {Message}", file, e.Message);
                }
                return;
            }
        }
    }
}
