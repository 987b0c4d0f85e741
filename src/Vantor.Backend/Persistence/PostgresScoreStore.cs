using System.Globalization;
using Npgsql;
using NpgsqlTypes;
using Vantor.Backend.Rules;

namespace Vantor.Backend.Persistence;

/// <summary>
/// The store in a PostgreSQL database, which several backend processes may share. Every value travels as a
/// parameter. Transactions of several processes commit in any order, so a score's id says nothing of when it became
/// visible; instead each score row and each rename carries the id of the transaction that wrote it, and a board feed
/// goes on from the oldest transaction still running when the previous feed was read (rows from then on may come
/// twice; the boards take each once).
/// </summary>
public sealed class PostgresScoreStore : IScoreStore, IStoreDiagnostics, IAsyncDisposable, IDisposable
{
    private const string UniqueViolation = "23505";
    private const int FreshNameAttempts = 40;

    // Batches of scores in flight at once, each on a pooled connection of its own (see scoreSource): while one commits,
    // the next ones are on their way, and the server goes from one batch to the next without sleeping in between.
    // Their commits may land in any order, which the feed allows. Four measured about as fast as eight batches
    // multiplexed on one connection.
    private const int ScoreWriters = 4;

    // What a request waits for the database at most: a connection (or a free pooled one) within 5 s unless the
    // connection string says otherwise, a statement ended by the server after 5 s, and 10 s in all (see WithinAsync).
    private const int ConnectSeconds = 5;
    private const int StatementMillis = 5_000;
    private static readonly TimeSpan RequestLimit = TimeSpan.FromSeconds(10);

    // The same for the work at start and in the background (making the tables, rekeying every name, purging events),
    // which may take long on a large database but must not wait forever either.
    private const int MaintenanceStatementMillis = 600_000;
    private static readonly TimeSpan MaintenanceLimit = TimeSpan.FromMinutes(15);

    // The session setting that has a prepared statement always run by its generic plan.
    private const string KeptPlan = "-c plan_cache_mode=force_generic_plan";

    /// <summary>How exactly a device's last login time (<c>seen_ms</c>) is kept.</summary>
    private const long SeenPrecisionMillis = 3_600_000;

    private const string Schema = """
        SELECT pg_advisory_xact_lock(7370001);
        CREATE TABLE IF NOT EXISTS users (
            device_id text PRIMARY KEY,
            username text NOT NULL,
            name_key text NOT NULL UNIQUE,
            os text NOT NULL DEFAULT '',
            created_ms bigint NOT NULL,
            seen_ms bigint NOT NULL,
            name_tx xid8 NOT NULL DEFAULT pg_current_xact_id()
        );
        CREATE INDEX IF NOT EXISTS users_by_name_tx ON users (name_tx);
        CREATE TABLE IF NOT EXISTS scores (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            device_id text NOT NULL,
            level integer NOT NULL,
            plane integer NOT NULL,
            score integer NOT NULL,
            username text NOT NULL,
            created_ms bigint NOT NULL,
            tx xid8 NOT NULL DEFAULT pg_current_xact_id()
        );
        CREATE INDEX IF NOT EXISTS scores_by_time ON scores (created_ms);
        CREATE INDEX IF NOT EXISTS scores_by_tx ON scores (tx);
        CREATE TABLE IF NOT EXISTS events (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            device_id text NOT NULL,
            event text NOT NULL,
            data text NOT NULL,
            created_ms bigint NOT NULL
        );
        CREATE INDEX IF NOT EXISTS events_by_time ON events (created_ms);
        """;

    private const string InsertScoreSql = """
        INSERT INTO scores (device_id, level, plane, score, username, created_ms)
        SELECT device_id, @level, @plane, @score, username, @now FROM users WHERE device_id = @device
        RETURNING id, username;
        """;

    // A batch of scores in one statement: planned once, one pass for all rows. Devices without a row give none. Each
    // device is looked up by its key: a plain join lets the plan kept for every batch size hash the whole users table
    // for each batch while the table is small, which then costs more than the insert.
    private const string InsertScoresSql = """
        INSERT INTO scores (device_id, level, plane, score, username, created_ms)
        SELECT u.device_id, t.level, t.plane, t.score, u.username, @now
        FROM unnest(@devices, @levels, @planes, @scores) AS t(device_id, level, plane, score)
        CROSS JOIN LATERAL (SELECT device_id, username FROM users WHERE users.device_id = t.device_id LIMIT 1) AS u
        RETURNING id, device_id, level, plane, score, username;
        """;

    private const string FeedColumns = "SELECT s.id, s.device_id, u.username, s.level, s.plane, s.score, s.created_ms FROM scores AS s JOIN users AS u ON u.device_id = s.device_id";
    private const string FirstFeedSql = FeedColumns + " WHERE s.created_ms > @since AND " + Admin.ModerationSchema.Visible;
    private const string LaterFeedSql = FeedColumns + " WHERE s.tx >= (@after::text)::xid8 AND s.created_ms > @since AND " + Admin.ModerationSchema.Visible;

    // The first read of the boards by each player's best rows only (see PostgresBestRows). A removed score may have
    // been the best row that kept its player's older rows out of the table, so a player with a removed score is read whole.
    private const string FirstBestFeedSql = "SELECT s.id, s.device_id, u.username, s.level, s.plane, s.score, s.created_ms FROM best_rows AS b " +
        "JOIN scores AS s ON s.id = b.id JOIN users AS u ON u.device_id = s.device_id WHERE b.created_ms > @since AND " + Admin.ModerationSchema.Visible +
        " UNION ALL " + FeedColumns + " WHERE s.created_ms > @since AND s.device_id IN (SELECT sc.device_id FROM removed_scores AS r JOIN scores AS sc ON sc.id = r.score_id)" +
        " AND NOT EXISTS (SELECT 1 FROM best_rows AS nb WHERE nb.id = s.id) AND " + Admin.ModerationSchema.Visible;
    private const string RenamedSql = "SELECT device_id, username FROM users WHERE name_tx >= (@names::text)::xid8";

    private readonly NpgsqlDataSource source;

    // The batches of scores, each its own statement with its own implicit transaction, answered after its commit, on a
    // few pooled connections kept for them. (Npgsql's multiplexing, all of them on one connection, could hang for good
    // when the server restarted under load.)
    private readonly NpgsqlDataSource scoreSource;
    private readonly NpgsqlDataSource maintenance;
    private readonly TimeProvider clock;
    private readonly CancellationToken stopping;
    private readonly SeenTouches touches;
    private readonly ScoreQueue scores;

    /// <param name="connectionString">An Npgsql connection string, e.g. "Host=/var/run/postgresql;Database=vantor".</param>
    /// <param name="clock">The clock that stamps scores and events and sets the board window; the system clock when null.</param>
    /// <param name="stopping">Cancelled when the server stops waiting for the database: every wait of the store then
    /// ends at once, failing what it had not written, and no work begins any more.</param>
    public PostgresScoreStore(string connectionString, TimeProvider? clock = null, CancellationToken stopping = default)
    {
        touches = new SeenTouches(WriteTouchesAsync, _ => { });
        scores = new ScoreQueue(ScoreWriters, WriteScoresAsync);
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        source = NpgsqlDataSource.Create(Bounded(connectionString));
        scoreSource = NpgsqlDataSource.Create(Piped(connectionString));
        maintenance = NpgsqlDataSource.Create(Lasting(connectionString));
        this.clock = clock ?? TimeProvider.System;
        this.stopping = stopping;
    }

    /// <summary>
    /// The connection string with the store's defaults for what it leaves unset: the same few statements run all the
    /// time, so each is prepared once per connection (Max Auto Prepare 32) and skips the server's planning; nothing here
    /// changes a session's settings, so a pooled connection needs no reset (No Reset On Close), which would also drop
    /// those prepared statements. A value the string sets, under any spelling of its key, is kept.
    /// </summary>
    internal static string Tuned(string connectionString) =>
        WithDefault(WithDefault(connectionString, "Max Auto Prepare", 32), "No Reset On Close", true);

    /// <summary>
    /// The connection string of the requests' statements: <see cref="Tuned"/>, a connection within 5 s (Timeout)
    /// unless the string sets one, and sessions whose server ends any statement after 5 s (statement_timeout, unless
    /// the string's Options set another). Npgsql's own Command Timeout stays a late backstop: it cancels from this
    /// side, which waits for the server's answer without a bound.
    /// </summary>
    internal static string Bounded(string connectionString) =>
        WithSetting(WithDefault(Tuned(connectionString), "Timeout", ConnectSeconds), $"-c statement_timeout={StatementMillis}");

    /// <summary>
    /// The connection string of the work at start and in the background: <see cref="Tuned"/>, with statements ended by
    /// the server after 10 minutes and by Npgsql after 15, unless the string sets otherwise.
    /// </summary>
    internal static string Lasting(string connectionString) =>
        WithSetting(WithDefault(Tuned(connectionString), "Command Timeout", (int)MaintenanceLimit.TotalSeconds), $"-c statement_timeout={MaintenanceStatementMillis}");

    /// <summary>
    /// The connection string of the score batches: <see cref="Bounded"/>, on a pool of one connection per batch in
    /// flight and never multiplexed, unless the string turns pooling off; then each batch opens a connection of its
    /// own. Its sessions run the batch insert by its one kept plan: left to choose, the server plans it anew for every
    /// batch (a plan made for the batch's arrays looks cheaper), which took longer than running it. Options the
    /// string gives are kept.
    /// </summary>
    internal static string Piped(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(WithSetting(Bounded(connectionString), KeptPlan)) { Multiplexing = false };
        if (builder.Pooling)
        {
            (builder.MinPoolSize, builder.MaxPoolSize) = (0, ScoreWriters);
        }

        return builder.ConnectionString;
    }

    // The value for the key unless the string sets it.
    private static string WithDefault(string connectionString, string key, object value)
    {
        // Npgsql's own builder reports every key it knows as present, set or not, so the given keys are read plainly.
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!Sets(given, key))
        {
            builder[key] = value;
        }

        return builder.ConnectionString;
    }

    // A session setting before the string's own Options, which come later and so win.
    private static string WithSetting(string connectionString, string setting)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        builder.Options = string.IsNullOrWhiteSpace(builder.Options) ? setting : setting + " " + builder.Options;
        return builder.ConnectionString;
    }

    // Npgsql takes a key with or without its spaces, in any case.
    private static bool Sets(System.Data.Common.DbConnectionStringBuilder given, string key)
    {
        string bare = key.Replace(" ", "", StringComparison.Ordinal);
        foreach (string present in given.Keys)
        {
            if (string.Equals(present.Replace(" ", "", StringComparison.Ordinal), bare, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    public long Now() => clock.GetUtcNow().ToUnixTimeSeconds() * 1000;

    public Task InitializeAsync(CancellationToken ct = default) => WithinAsync(InitializeCoreAsync, MaintenanceLimit, ct);

    private async Task<bool> InitializeCoreAsync()
    {
        await using var connection = await maintenance.OpenConnectionAsync();
        await using var create = connection.BeginTransaction();
        // The lock keeps two processes that start together from creating the same table, or rekeying, at once.
        await ExecuteAsync(connection, Schema, CancellationToken.None);
        await Admin.ModerationSchema.CreateAsync(connection, postgres: true, CancellationToken.None);
        await PostgresNameKeys.UpdateAsync(connection, FreshName, CancellationToken.None);
        await PostgresBestRows.EnsureAsync(connection, Now() - (long)IScoreStore.BestRowsWindow.TotalMilliseconds, CancellationToken.None);
        await create.CommitAsync();
        return true;
    }

    public Task<string> LoginAsync(string deviceId, string os, CancellationToken ct = default) =>
        WithinAsync(() => LoginCoreAsync(deviceId, os), RequestLimit, ct);

    private async Task<string> LoginCoreAsync(string deviceId, string os)
    {
        await using var connection = await source.OpenConnectionAsync();
        long now = Now();
        // A known device is only read, which leaves its row unlocked.
        await using (var known = Command(connection, "SELECT username, seen_ms, os FROM users WHERE device_id = @device;"))
        {
            known.Parameters.AddWithValue("device", deviceId);
            await using var reader = await known.ExecuteReaderAsync();
            if (await reader.ReadAsync())
            {
                // Its last-seen time (kept to the hour) is written later, with others.
                if (now - reader.GetInt64(1) is < 0 or >= SeenPrecisionMillis || reader.GetString(2) != os)
                {
                    touches.Add(new SeenTouch(deviceId, os, now));
                }

                return reader.GetString(0);
            }
        }

        return await RegisterAsync(connection, deviceId, os);
    }

    public Task<bool> IsNameTakenAsync(string nameKey, string deviceId, CancellationToken ct = default) =>
        WithinAsync(() => IsNameTakenCoreAsync(nameKey, deviceId), RequestLimit, ct);

    private async Task<bool> IsNameTakenCoreAsync(string nameKey, string deviceId)
    {
        await using var connection = await source.OpenConnectionAsync();
        await using var command = Command(connection, "SELECT EXISTS (SELECT 1 FROM users WHERE name_key = @key AND device_id <> @device);");
        command.Parameters.AddWithValue("key", nameKey);
        command.Parameters.AddWithValue("device", deviceId);
        return (bool)(await command.ExecuteScalarAsync())!;
    }

    public Task<RenameOutcome> RenameAsync(string deviceId, string name, string nameKey, CancellationToken ct = default) =>
        WithinAsync(() => RenameCoreAsync(deviceId, name, nameKey), RequestLimit, ct);

    private async Task<RenameOutcome> RenameCoreAsync(string deviceId, string name, string nameKey)
    {
        await using var connection = await source.OpenConnectionAsync();
        long now = Now();
        try
        {
            await using (var rename = Command(connection, """
                UPDATE users SET username = @name, name_key = @key, seen_ms = @now, name_tx = pg_current_xact_id()
                WHERE device_id = @device;
                """))
            {
                rename.Parameters.AddWithValue("name", name);
                rename.Parameters.AddWithValue("key", nameKey);
                rename.Parameters.AddWithValue("now", now);
                rename.Parameters.AddWithValue("device", deviceId);
                if (await rename.ExecuteNonQueryAsync() > 0)
                {
                    return RenameOutcome.Renamed;
                }
            }

            if (await TryInsertUserAsync(connection, deviceId, name, nameKey, "", now))
            {
                return RenameOutcome.Renamed;
            }
        }
        catch (PostgresException e) when (e.SqlState == UniqueViolation)
        {
            return RenameOutcome.Taken;
        }

        // The device registered in between: rename it after all.
        return await RenameCoreAsync(deviceId, name, nameKey);
    }

    // A score waits for a writer and its batch together no longer than any request waits; one given up on may still
    // be written later, unacknowledged.
    public Task<AddedScore> AddScoreAsync(string deviceId, int level, int plane, int score, CancellationToken ct = default) =>
        WithinAsync(() => scores.AddAsync(deviceId, level, plane, score, ct), RequestLimit, CancellationToken.None);

    public Task<SubmittedScore?> FindScoreAsync(long scoreId, string deviceId, CancellationToken ct = default) =>
        WithinAsync(() => FindScoreCoreAsync(scoreId, deviceId), RequestLimit, ct);

    private async Task<SubmittedScore?> FindScoreCoreAsync(long scoreId, string deviceId)
    {
        await using var connection = await source.OpenConnectionAsync();
        await using var command = Command(connection, "SELECT level, plane, score FROM scores WHERE id = @id AND device_id = @device;");
        command.Parameters.AddWithValue("id", scoreId);
        command.Parameters.AddWithValue("device", deviceId);
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new SubmittedScore(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2)) : null;
    }

    private Task WriteTouchesAsync(IReadOnlyList<SeenTouch> seen) => WithinAsync(() => WriteTouchesCoreAsync(seen), RequestLimit, CancellationToken.None);

    private async Task<bool> WriteTouchesCoreAsync(IReadOnlyList<SeenTouch> seen)
    {
        await using var connection = await source.OpenConnectionAsync();
        await using var update = Command(connection, """
            UPDATE users AS u SET seen_ms = GREATEST(u.seen_ms, t.seen_ms), os = t.os
            FROM unnest(@devices, @systems, @times) AS t(device_id, os, seen_ms) WHERE u.device_id = t.device_id;
            """);
        update.Parameters.AddWithValue("devices", seen.Select(t => t.DeviceId).ToArray());
        update.Parameters.AddWithValue("systems", seen.Select(t => t.Os).ToArray());
        update.Parameters.AddWithValue("times", seen.Select(t => t.Millis).ToArray());
        await update.ExecuteNonQueryAsync();
        return true;
    }

    // The score queue's writer: it writes other requests' scores too, so it is not cut short by one of them, only by
    // the limit or when the server stops waiting. A batch given up on fails all its scores, none acknowledged (one
    // that still commits later is in the database unacknowledged); after the stop no batch is begun.
    private Task WriteScoresAsync(IReadOnlyList<PendingScore> batch) => WithinAsync(() => WriteScoresCoreAsync(batch), RequestLimit, CancellationToken.None);

    // The whole batch in one statement, which is one implicit transaction, committed by the server before it answers:
    // all of it or none, in one round trip. Nothing is acknowledged before the answer has been read, i.e. after the commit.
    private async Task<bool> WriteScoresCoreAsync(IReadOnlyList<PendingScore> batch)
    {
        long now = Now();
        var columns = new ScoreBatch(batch);
        var written = new List<(PendingScore Pending, AddedScore Added)>(batch.Count);
        await using (var insert = scoreSource.CreateCommand(InsertScoresSql))
        {
            insert.Parameters.AddWithValue("now", now);
            insert.Parameters.AddWithValue("devices", columns.Devices);
            insert.Parameters.AddWithValue("levels", columns.Levels);
            insert.Parameters.AddWithValue("planes", columns.Planes);
            insert.Parameters.AddWithValue("scores", columns.Scores);
            await using var reader = await insert.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                var pending = columns.Take(reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4));
                written.Add((pending, new AddedScore(reader.GetInt64(0), reader.GetString(5), now)));
            }
        }

        foreach (var (pending, added) in written)
        {
            pending.Result.TrySetResult(added);
        }

        // Devices without a row yet: registered and written one by one, unless the database has gone away meanwhile:
        // then the rest fail at once rather than each wait for it in turn.
        Exception? away = null;
        while (columns.TryTakeUnwritten(out PendingScore? pending))
        {
            if (away is not null)
            {
                pending.Result.TrySetException(away);
                continue;
            }

            try
            {
                pending.Result.TrySetResult(await AddOneScoreAsync(pending));
            }
#pragma warning disable CA1031 // The request of that score learns of the failure.
            catch (Exception e)
#pragma warning restore CA1031
            {
                pending.Result.TrySetException(e);
                away = Failures.DatabaseTrouble.Classify(e) == Failures.DatabaseTroubleKind.Unavailable ? e : null;
            }
        }

        return true;
    }

    private async Task<AddedScore> AddOneScoreAsync(PendingScore pending)
    {
        (string deviceId, int level, int plane, int score) = (pending.DeviceId, pending.Level, pending.Plane, pending.Score);
        await using var connection = await source.OpenConnectionAsync();
        for (int attempt = 0; ; attempt++)
        {
            long now = Now();
            await using (var add = Command(connection, InsertScoreSql))
            {
                add.Parameters.AddWithValue("level", level);
                add.Parameters.AddWithValue("plane", plane);
                add.Parameters.AddWithValue("score", score);
                add.Parameters.AddWithValue("now", now);
                add.Parameters.AddWithValue("device", deviceId);
                await using var reader = await add.ExecuteReaderAsync();
                if (await reader.ReadAsync())
                {
                    return new AddedScore(reader.GetInt64(0), reader.GetString(1), now);
                }
            }

            if (attempt > 0)
            {
                throw new InvalidOperationException("A device registered for a score could not be found again.");
            }

            await RegisterAsync(connection, deviceId, "");
        }
    }

    // The first feed reads the whole window, which on a long board takes longer than any request's statement may.
    public Task<BoardFeed> ReadBoardFeedAsync(FeedCursor? after, TimeSpan window, bool bestRowsOnly, CancellationToken ct = default) =>
        WithinAsync(() => ReadBoardFeedCoreAsync(after is null ? maintenance : source, after, window, bestRowsOnly && window <= IScoreStore.BestRowsWindow),
            after is null ? MaintenanceLimit : RequestLimit, ct);

    private async Task<BoardFeed> ReadBoardFeedCoreAsync(NpgsqlDataSource from, FeedCursor? after, TimeSpan window, bool bestRowsOnly)
    {
        await using var connection = await from.OpenConnectionAsync();
        long now = Now();
        // One round trip for the three statements. The oldest transaction running at the first statement comes first:
        // whatever commits after it has a transaction id at or above it. The later statements see at least as much
        // as the first one did, so nothing is missed; what they see beyond it comes again in the next feed.
        await using var batch = new NpgsqlBatch(connection);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("SELECT pg_snapshot_xmin(pg_current_snapshot())::text"));
        var rows = new NpgsqlBatchCommand(after is not null ? LaterFeedSql : bestRowsOnly ? FirstBestFeedSql : FirstFeedSql);
        rows.Parameters.AddWithValue("since", now - (long)window.TotalMilliseconds);
        rows.Parameters.AddWithValue("after", after?.Scores ?? 0L);
        batch.BatchCommands.Add(rows);
        if (after is { } cursor)
        {
            var renamed = new NpgsqlBatchCommand(RenamedSql);
            renamed.Parameters.AddWithValue("names", cursor.Names);
            batch.BatchCommands.Add(renamed);
        }

        long oldestRunning;
        var scores = new List<FeedScore>();
        var names = new List<NameChange>();
        await using (var reader = await batch.ExecuteReaderAsync())
        {
            await reader.ReadAsync();
            oldestRunning = long.Parse(reader.GetString(0), CultureInfo.InvariantCulture);
            await reader.NextResultAsync();
            while (await reader.ReadAsync())
            {
                scores.Add(new FeedScore(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5), reader.GetInt64(6)));
            }

            if (after is not null)
            {
                await reader.NextResultAsync();
                while (await reader.ReadAsync())
                {
                    names.Add(new NameChange(reader.GetString(0), reader.GetString(1)));
                }
            }
        }

        return new BoardFeed(scores, names, new FeedCursor(oldestRunning, oldestRunning), now);
    }

    public Task AddEventAsync(string deviceId, string eventName, string data, CancellationToken ct = default) =>
        WithinAsync(() => AddEventCoreAsync(deviceId, eventName, data), RequestLimit, ct);

    private async Task<bool> AddEventCoreAsync(string deviceId, string eventName, string data)
    {
        await using var connection = await source.OpenConnectionAsync();
        await using var command = Command(connection, "INSERT INTO events (device_id, event, data, created_ms) VALUES (@device, @event, @data, @now);");
        command.Parameters.AddWithValue("device", deviceId);
        command.Parameters.AddWithValue("event", eventName);
        command.Parameters.AddWithValue("data", data);
        command.Parameters.AddWithValue("now", Now());
        await command.ExecuteNonQueryAsync();
        return true;
    }

    public Task<long> PurgeEventsAsync(long beforeMillis, CancellationToken ct = default) =>
        WithinAsync(() => PurgeEventsCoreAsync(beforeMillis), MaintenanceLimit, ct);

    private async Task<long> PurgeEventsCoreAsync(long beforeMillis)
    {
        await using var connection = await maintenance.OpenConnectionAsync();
        long total = 0;
        while (true)
        {
            await using var command = Command(connection, "DELETE FROM events WHERE id IN (SELECT id FROM events WHERE created_ms <= @before LIMIT 5000);");
            command.Parameters.AddWithValue("before", beforeMillis);
            int deleted = await command.ExecuteNonQueryAsync();
            total += deleted;
            if (deleted == 0)
            {
                return total;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await scoreSource.DisposeAsync();
        await source.DisposeAsync();
        await maintenance.DisposeAsync();
    }

    public void Dispose()
    {
        scoreSource.Dispose();
        source.Dispose();
        maintenance.Dispose();
    }

    async Task IStoreDiagnostics.SeedAsync(IReadOnlyList<SeedScore> scores, CancellationToken ct)
    {
        await using var connection = await maintenance.OpenConnectionAsync(ct);
        await using var write = await connection.BeginTransactionAsync(ct);
        await ExecuteAsync(connection, "CREATE TEMP TABLE seed_users (device_id text, username text, name_key text, created_ms bigint) ON COMMIT DROP;", ct);
        await using (var users = await connection.BeginBinaryImportAsync("COPY seed_users FROM STDIN (FORMAT BINARY)", ct))
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (SeedScore seed in scores)
            {
                if (seen.Add(seed.DeviceId))
                {
                    await users.StartRowAsync(ct);
                    await users.WriteAsync(seed.DeviceId, NpgsqlDbType.Text, ct);
                    await users.WriteAsync(seed.Username, NpgsqlDbType.Text, ct);
                    await users.WriteAsync(NameRules.Key(seed.Username), NpgsqlDbType.Text, ct);
                    await users.WriteAsync(seed.Timestamp, NpgsqlDbType.Bigint, ct);
                }
            }

            await users.CompleteAsync(ct);
        }

        await ExecuteAsync(connection, """
            INSERT INTO users (device_id, username, name_key, os, created_ms, seen_ms)
            SELECT device_id, username, name_key, '', created_ms, created_ms FROM seed_users ON CONFLICT DO NOTHING;
            """, ct);
        await using (var rows = await connection.BeginBinaryImportAsync("COPY scores (device_id, level, plane, score, username, created_ms) FROM STDIN (FORMAT BINARY)", ct))
        {
            foreach (SeedScore seed in scores)
            {
                await rows.StartRowAsync(ct);
                await rows.WriteAsync(seed.DeviceId, NpgsqlDbType.Text, ct);
                await rows.WriteAsync(seed.Level, NpgsqlDbType.Integer, ct);
                await rows.WriteAsync(seed.Plane, NpgsqlDbType.Integer, ct);
                await rows.WriteAsync(seed.Score, NpgsqlDbType.Integer, ct);
                await rows.WriteAsync(seed.Username, NpgsqlDbType.Text, ct);
                await rows.WriteAsync(seed.Timestamp, NpgsqlDbType.Bigint, ct);
            }

            await rows.CompleteAsync(ct);
        }

        await write.CommitAsync(ct);
        await ExecuteAsync(connection, "ANALYZE users; ANALYZE scores;", ct);
    }

    async Task<(string First, string Later)> IStoreDiagnostics.ExplainBoardReadsAsync(CancellationToken ct)
    {
        await using var connection = await maintenance.OpenConnectionAsync(ct);
        string oldestRunning;
        await using (var snapshot = Command(connection, "SELECT pg_snapshot_xmin(pg_current_snapshot())::text;"))
        {
            oldestRunning = (string)(await snapshot.ExecuteScalarAsync(ct))!;
        }

        return (await ExplainAsync(FirstFeedSql), await ExplainAsync(LaterFeedSql));

        async Task<string> ExplainAsync(string sql)
        {
            await using var command = Command(connection, "EXPLAIN " + sql);
            command.Parameters.AddWithValue("since", Now() - (long)TimeSpan.FromDays(7).TotalMilliseconds);
            command.Parameters.AddWithValue("after", long.Parse(oldestRunning, CultureInfo.InvariantCulture));
            var lines = new List<string>();
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                lines.Add(reader.GetString(0));
            }

            return string.Join('\n', lines);
        }
    }

    /// <summary>
    /// The plan the server keeps for the batch insert once it plans it for any batch (as it does for a statement
    /// prepared on a connection and run often), without running it.
    /// </summary>
    internal async Task<string> ExplainScoreBatchAsync(CancellationToken ct = default)
    {
        await using var connection = await maintenance.OpenConnectionAsync(ct);
        await using var plan = connection.BeginTransaction();
        string positional = InsertScoresSql.Replace("@now", "$5", StringComparison.Ordinal).Replace("@devices", "$1", StringComparison.Ordinal)
            .Replace("@levels", "$2", StringComparison.Ordinal).Replace("@planes", "$3", StringComparison.Ordinal).Replace("@scores", "$4", StringComparison.Ordinal);
        await ExecuteAsync(connection, "SET LOCAL plan_cache_mode = force_generic_plan;", ct);
        await ExecuteAsync(connection, "PREPARE score_batch (text[], integer[], integer[], integer[], bigint) AS " + positional, ct);
        var lines = new List<string>();
        await using (var explain = Command(connection, "EXPLAIN EXECUTE score_batch (ARRAY['a', 'b'], ARRAY[0, 0], ARRAY[0, 0], ARRAY[1, 2], 0);"))
        await using (var reader = await explain.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                lines.Add(reader.GetString(0));
            }
        }

        await ExecuteAsync(connection, "DEALLOCATE score_batch;", ct);
        await plan.RollbackAsync(ct);
        return string.Join('\n', lines);
    }

    /// <summary>How often the session of the score batches ran their insert by its kept plan and by one made for the batch; for tests.</summary>
    internal async Task<(long Generic, long Custom)> ScoreBatchPlansAsync(CancellationToken ct = default)
    {
        await using var plans = scoreSource.CreateCommand(
            "SELECT COALESCE(SUM(generic_plans), 0)::bigint, COALESCE(SUM(custom_plans), 0)::bigint FROM pg_prepared_statements WHERE statement LIKE '%unnest%';");
        await using var reader = await plans.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        return (reader.GetInt64(0), reader.GetInt64(1));
    }

    async Task<(long Scores, long Events, bool Intact)> IStoreDiagnostics.CountAsync(CancellationToken ct)
    {
        await using var connection = await maintenance.OpenConnectionAsync(ct);
        await using var counts = Command(connection, "SELECT (SELECT COUNT(*) FROM scores), (SELECT COUNT(*) FROM events);");
        long scores, events;
        await using (var reader = await counts.ExecuteReaderAsync(ct))
        {
            await reader.ReadAsync(ct);
            (scores, events) = (reader.GetInt64(0), reader.GetInt64(1));
        }

        // The B-tree checker raises an error on a damaged index.
        await ExecuteAsync(connection, "CREATE EXTENSION IF NOT EXISTS amcheck;", ct);
        await using var check = Command(connection, """
            SELECT bool_and(bt_index_check(c.oid, true) IS NULL OR true) FROM pg_class AS c
            WHERE c.relkind = 'i' AND c.relname IN ('scores_pkey', 'scores_by_time', 'scores_by_tx', 'users_pkey', 'users_name_key_key');
            """);
        return (scores, events, await check.ExecuteScalarAsync(ct) is true);
    }

    /// <summary>A fresh name: "Pilot" and six random digits, seven once six keep colliding.</summary>
    private static string FreshName(int attempt) => SqliteScoreStore.FreshName(attempt);

    private async Task<string> RegisterAsync(NpgsqlConnection connection, string deviceId, string os)
    {
        for (int attempt = 0; attempt < FreshNameAttempts; attempt++)
        {
            string name = FreshName(attempt);
            try
            {
                if (await TryInsertUserAsync(connection, deviceId, name, NameRules.Key(name), os, Now()))
                {
                    return name;
                }

                // Registered by a request of the same device in the meantime.
                await using var select = Command(connection, "SELECT username FROM users WHERE device_id = @device;");
                select.Parameters.AddWithValue("device", deviceId);
                return await select.ExecuteScalarAsync() as string
                    ?? throw new InvalidOperationException("A device that was registered has no name.");
            }
            catch (PostgresException e) when (e.SqlState == UniqueViolation)
            {
                // The fresh name is someone's already: draw another.
            }
        }

        throw new InvalidOperationException("No free name was found for a new device.");
    }

    private static async Task<bool> TryInsertUserAsync(NpgsqlConnection connection, string deviceId, string name, string nameKey, string os, long now)
    {
        await using var insert = Command(connection, """
            INSERT INTO users (device_id, username, name_key, os, created_ms, seen_ms)
            VALUES (@device, @name, @key, @os, @now, @now)
            ON CONFLICT (device_id) DO NOTHING;
            """);
        insert.Parameters.AddWithValue("device", deviceId);
        insert.Parameters.AddWithValue("name", name);
        insert.Parameters.AddWithValue("key", nameKey);
        insert.Parameters.AddWithValue("os", os);
        insert.Parameters.AddWithValue("now", now);
        return await insert.ExecuteNonQueryAsync() > 0;
    }

    /// <summary>
    /// Runs a piece of the store's work and waits for it at most <paramref name="limit"/>, and only until
    /// <paramref name="ct"/> is cancelled or the server stops waiting; past the limit it fails as a database that did
    /// not answer (a 503). The work gets no token of its own: one cancelled under Npgsql has it send the server a
    /// cancel request and wait for the server's reply without a bound, on the cancelling thread, which a server that
    /// takes connections but answers nothing never sends. The server ends the statements instead
    /// (statement_timeout); work given up on here ends by itself once the server answers or the connection drops.
    /// </summary>
    private async Task<T> WithinAsync<T>(Func<Task<T>> work, TimeSpan limit, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        stopping.ThrowIfCancellationRequested();
        Task<T> running = work();
        try
        {
            Task<T> waited = running.WaitAsync(limit, ct);
            return await (stopping.CanBeCanceled ? waited.WaitAsync(stopping) : waited);
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException && !ReferenceEquals(e, running.Exception?.InnerException))
        {
            // Its own failure, should it come, is observed rather than left to the finalizer.
            _ = running.ContinueWith(static done => done.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            if (e is TimeoutException)
            {
                throw new NpgsqlException($"The database did not answer within {limit.TotalSeconds:F0} s.", e);
            }

            throw;
        }
    }

    internal static NpgsqlCommand Command(NpgsqlConnection connection, string sql)
    {
#pragma warning disable CA2100 // Every statement is a constant of this class; values travel as parameters.
        return new NpgsqlCommand(sql, connection);
#pragma warning restore CA2100
    }

    internal static async Task ExecuteAsync(NpgsqlConnection connection, string sql, CancellationToken ct)
    {
        await using var command = Command(connection, sql);
        await command.ExecuteNonQueryAsync(ct);
    }
}
