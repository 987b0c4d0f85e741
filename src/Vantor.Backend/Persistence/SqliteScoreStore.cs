using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Vantor.Backend.Failures;
using Vantor.Backend.Rules;

namespace Vantor.Backend.Persistence;

/// <summary>
/// The store in one SQLite file in write-ahead-log mode, so that readers never wait for the writer. Every
/// operation opens its own connection from the driver's pool and uses parameters for every value it sends.
/// Scores keep the device that made them; boards show each device's current name. Only one transaction writes at a
/// time, so score ids are committed in order and a board feed goes on from the highest id it has seen; renames count
/// up <c>name_rev</c> the same way.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore, IStoreDiagnostics, IDisposable
{
    private const int SqliteConstraint = 19;
    private const int FreshNameAttempts = 40;

    /// <summary>How exactly a device's last login time (<c>seen_ms</c>) is kept.</summary>
    private const long SeenPrecisionMillis = 3_600_000;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS users (
            device_id TEXT PRIMARY KEY NOT NULL,
            username TEXT NOT NULL,
            name_key TEXT NOT NULL UNIQUE,
            os TEXT NOT NULL DEFAULT '',
            created_ms INTEGER NOT NULL,
            seen_ms INTEGER NOT NULL,
            name_rev INTEGER NOT NULL DEFAULT 0
        ) STRICT;
        CREATE TABLE IF NOT EXISTS scores (
            id INTEGER PRIMARY KEY,
            device_id TEXT NOT NULL,
            level INTEGER NOT NULL,
            plane INTEGER NOT NULL,
            score INTEGER NOT NULL,
            username TEXT NOT NULL,
            created_ms INTEGER NOT NULL
        ) STRICT;
        CREATE INDEX IF NOT EXISTS scores_by_time ON scores (created_ms);
        CREATE TABLE IF NOT EXISTS events (
            id INTEGER PRIMARY KEY,
            device_id TEXT NOT NULL,
            event TEXT NOT NULL,
            data TEXT NOT NULL,
            created_ms INTEGER NOT NULL
        ) STRICT;
        """;

    // Added in the second version of the file; a first-version file gets the column on opening.
    private const string Indexes = """
        CREATE INDEX IF NOT EXISTS users_by_name_rev ON users (name_rev);
        CREATE INDEX IF NOT EXISTS events_by_time ON events (created_ms);
        PRAGMA user_version = 2;
        """;

    private const string FeedColumns = "SELECT s.id, s.device_id, u.username, s.level, s.plane, s.score, s.created_ms FROM scores AS s JOIN users AS u ON u.device_id = s.device_id";

    // The first read of a window goes by the time index; a later one by the id (the unary + keeps the time index out of it).
    private const string FirstFeedSql = FeedColumns + " WHERE s.created_ms > $since AND " + Admin.ModerationSchema.Visible + ";";
    private const string LaterFeedSql = FeedColumns + " WHERE s.id > $after AND +s.created_ms > $since AND " + Admin.ModerationSchema.Visible + ";";

    // The first read of the boards by each player's best rows only (see SqliteBestRows): the whole table, a few rows a
    // player. A removed score may have been the best row that kept its player's older rows out of the table, so a player
    // with a removed score is read whole.
    private const string FirstBestFeedSql = "SELECT s.id, s.device_id, u.username, s.level, s.plane, s.score, s.created_ms FROM best_rows AS b " +
        "JOIN scores AS s ON s.id = b.id JOIN users AS u ON u.device_id = s.device_id WHERE b.created_ms > $since AND " + Admin.ModerationSchema.Visible +
        " UNION ALL " + FeedColumns + " WHERE s.created_ms > $since AND s.device_id IN (SELECT sc.device_id FROM removed_scores AS r JOIN scores AS sc ON sc.id = r.score_id)" +
        " AND NOT EXISTS (SELECT 1 FROM best_rows AS nb WHERE nb.device_id = s.device_id AND nb.level = s.level AND nb.score = s.score AND nb.created_ms = s.created_ms AND nb.id = s.id) AND " + Admin.ModerationSchema.Visible + ";";
    private const string InsertScoreSql = """
        INSERT INTO scores (device_id, level, plane, score, username, created_ms)
        SELECT device_id, $level, $plane, $score, username, $now FROM users WHERE device_id = $device
        RETURNING id, username;
        """;

    // Every score of a batch in one statement; rows come back in any order, told apart by their values.
    private const string InsertScoresSql = """
        INSERT INTO scores (device_id, level, plane, score, username, created_ms)
        SELECT u.device_id, b.value ->> 1, b.value ->> 2, b.value ->> 3, u.username, $now
        FROM json_each($batch) AS b JOIN users AS u ON u.device_id = b.value ->> 0
        ORDER BY b.key
        RETURNING id, device_id, level, plane, score, username;
        """;

    private const string RenamedSql = "SELECT device_id, username FROM users WHERE name_rev > $names;";

    private readonly string connectionString;
    private readonly TimeProvider clock;
    private readonly SemaphoreSlim writing = new(1, 1);
    private readonly ScoreQueue scores;
    private readonly SeenTouches touches;
    private SqliteConnection? keeper;
    private SqliteCommand? insertScores;

    /// <param name="connectionString">A Microsoft.Data.Sqlite connection string, e.g. "Data Source=/var/lib/vantor/backend.db".</param>
    /// <param name="clock">The clock that stamps scores and events and sets the board window; the system clock when null.</param>
    public SqliteScoreStore(string connectionString, TimeProvider? clock = null)
    {
        touches = new SeenTouches(WriteTouchesAsync, _ => { });
        scores = new ScoreQueue(writers: 1, WriteScoresAsync);
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        var builder = new SqliteConnectionStringBuilder(connectionString);
        if (builder.Mode == SqliteOpenMode.Memory || string.IsNullOrEmpty(builder.DataSource) || builder.DataSource == ":memory:")
        {
            throw new ArgumentException("The store needs a database file; an in-memory database loses everything with its last connection.", nameof(connectionString));
        }

        builder.Pooling = true;
        this.connectionString = builder.ToString();
        this.clock = clock ?? TimeProvider.System;
        DataSource = builder.DataSource;
    }

    /// <summary>The database file.</summary>
    public string DataSource { get; }

    /// <summary>Closes the pooled connections of this store's database, so that the file is free.</summary>
    public void Dispose()
    {
        insertScores?.Dispose();
        insertScores = null;
        keeper?.Dispose();
        keeper = null;
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        writing.Dispose();
    }

    public long Now() => clock.GetUtcNow().ToUnixTimeSeconds() * 1000;

    public async Task InitializeAsync(CancellationToken ct = default)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(DataSource)) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }
        CreateOwnerOnly(DataSource);

        await using var connection = await OpenAsync(ct);
        await CheckIntegrityAsync(connection, ct);
        // The journal mode is kept in the file; every later connection finds it set.
        await ExecuteAsync(connection, "PRAGMA journal_mode = WAL;", ct);
        await ExecuteAsync(connection, Schema, ct);
        await using (var columns = Command(connection, "SELECT COUNT(*) FROM pragma_table_info('users') WHERE name = 'name_rev';"))
        {
            if ((long)(await columns.ExecuteScalarAsync(ct))! == 0)
            {
                await ExecuteAsync(connection, "ALTER TABLE users ADD COLUMN name_rev INTEGER NOT NULL DEFAULT 0;", ct);
            }
        }

        await ExecuteAsync(connection, Indexes, ct);
        await Admin.ModerationSchema.CreateAsync(connection, postgres: false, ct);
        await SqliteBestRows.EnsureAsync(connection, Now() - (long)IScoreStore.BestRowsWindow.TotalMilliseconds, ct);

        await SqliteNameKeys.UpdateAsync(connection, FreshName, ct);

        // SQLite deletes the write-ahead log's files when its last connection closes and makes them anew with the
        // database file's permissions; one made while the file is read-only would stay read-only. One connection
        // kept open for the store's life keeps them; the score batches are written on it, with their statement compiled once.
        keeper ??= await OpenAsync(ct);
    }

    // A damaged file must not be served: every request would fail on it.
    private static async Task CheckIntegrityAsync(SqliteConnection connection, CancellationToken ct)
    {
        await using var check = Command(connection, "PRAGMA quick_check;");
        if (await check.ExecuteScalarAsync(ct) is string result && result != "ok")
        {
            throw new StoreUnusableException($"its integrity check failed ({result})");
        }
    }

    public async Task<string> LoginAsync(string deviceId, string os, CancellationToken ct = default)
    {
        long now = Now();
        await using (var reading = await OpenAsync(ct, writes: false))
        await using (var known = Command(reading, "SELECT username, seen_ms, os FROM users WHERE device_id = $device;"))
        {
            known.Parameters.AddWithValue("$device", deviceId);
            await using var reader = await known.ExecuteReaderAsync(ct);
            if (await reader.ReadAsync(ct))
            {
                // A known device is only read; its last-seen time (kept to the hour) is written later, with others.
                if (now - reader.GetInt64(1) is < 0 or >= SeenPrecisionMillis || reader.GetString(2) != os)
                {
                    touches.Add(new SeenTouch(deviceId, os, now));
                }

                return reader.GetString(0);
            }
        }

        await using var turn = await TakeWriteTurnAsync(ct);
        await using var connection = await OpenAsync(ct);
        return await CurrentNameAsync(connection, deviceId, ct) ?? await RegisterAsync(connection, deviceId, os, ct);
    }

    public async Task<bool> IsNameTakenAsync(string nameKey, string deviceId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct, writes: false);
        await using var command = Command(connection, "SELECT EXISTS (SELECT 1 FROM users WHERE name_key = $key AND device_id <> $device);");
        command.Parameters.AddWithValue("$key", nameKey);
        command.Parameters.AddWithValue("$device", deviceId);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture) != 0;
    }

    public async Task<RenameOutcome> RenameAsync(string deviceId, string name, string nameKey, CancellationToken ct = default)
    {
        await using var turn = await TakeWriteTurnAsync(ct);
        await using var connection = await OpenAsync(ct);
        long now = Now();
        try
        {
            // A second round only when the device registered (in another process) between the update and the insert.
            for (int attempt = 0; ; attempt++)
            {
                await using (var rename = Command(connection, """
                    UPDATE users SET username = $name, name_key = $key, seen_ms = $now,
                        name_rev = (SELECT COALESCE(MAX(name_rev), 0) + 1 FROM users)
                    WHERE device_id = $device;
                    """))
                {
                    rename.Parameters.AddWithValue("$name", name);
                    rename.Parameters.AddWithValue("$key", nameKey);
                    rename.Parameters.AddWithValue("$now", now);
                    rename.Parameters.AddWithValue("$device", deviceId);
                    if (await rename.ExecuteNonQueryAsync(ct) > 0)
                    {
                        return RenameOutcome.Renamed;
                    }
                }

                if (await TryInsertUserAsync(connection, deviceId, name, nameKey, "", now, ct))
                {
                    return RenameOutcome.Renamed;
                }

                if (attempt > 0)
                {
                    throw new InvalidOperationException("A device that was registered could not be renamed.");
                }
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
        {
            return RenameOutcome.Taken;
        }
    }

    public Task<AddedScore> AddScoreAsync(string deviceId, int level, int plane, int score, CancellationToken ct = default) =>
        scores.AddAsync(deviceId, level, plane, score, ct);

    public async Task<SubmittedScore?> FindScoreAsync(long scoreId, string deviceId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct, writes: false);
        await using var command = Command(connection, "SELECT level, plane, score FROM scores WHERE id = $id AND device_id = $device;");
        command.Parameters.AddWithValue("$id", scoreId);
        command.Parameters.AddWithValue("$device", deviceId);
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? new SubmittedScore(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2)) : null;
    }

    public async Task<BoardFeed> ReadBoardFeedAsync(FeedCursor? after, TimeSpan window, bool bestRowsOnly, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct, writes: false);
        // One read transaction: the rows and the cursor come from the same state of the file.
        await using var read = connection.BeginTransaction(deferred: true);
        long now = Now();
        var scores = new List<FeedScore>();
        await using (var command = Command(connection, after is not null ? LaterFeedSql : bestRowsOnly && window <= IScoreStore.BestRowsWindow ? FirstBestFeedSql : FirstFeedSql))
        {
            command.Parameters.AddWithValue("$since", now - (long)window.TotalMilliseconds);
            command.Parameters.AddWithValue("$after", after?.Scores ?? 0);
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                scores.Add(new FeedScore(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5), reader.GetInt64(6)));
            }
        }

        var names = new List<NameChange>();
        if (after is { } cursor)
        {
            await using var command = Command(connection, RenamedSql);
            command.Parameters.AddWithValue("$names", cursor.Names);
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                names.Add(new NameChange(reader.GetString(0), reader.GetString(1)));
            }
        }

        await using var latest = Command(connection, "SELECT (SELECT COALESCE(MAX(id), 0) FROM scores), (SELECT COALESCE(MAX(name_rev), 0) FROM users);");
        FeedCursor next;
        await using (var reader = await latest.ExecuteReaderAsync(ct))
        {
            await reader.ReadAsync(ct);
            next = new FeedCursor(reader.GetInt64(0), reader.GetInt64(1));
        }

        read.Commit();
        return new BoardFeed(scores, names, next, now);
    }

    public async Task AddEventAsync(string deviceId, string eventName, string data, CancellationToken ct = default)
    {
        await using var turn = await TakeWriteTurnAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, "INSERT INTO events (device_id, event, data, created_ms) VALUES ($device, $event, $data, $now);");
        command.Parameters.AddWithValue("$device", deviceId);
        command.Parameters.AddWithValue("$event", eventName);
        command.Parameters.AddWithValue("$data", data);
        command.Parameters.AddWithValue("$now", Now());
        await command.ExecuteNonQueryAsync(ct);
    }

    public async Task<long> PurgeEventsAsync(long beforeMillis, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        long total = 0;
        // In small batches, so that score writers never wait long behind the purge.
        while (true)
        {
            await using var turn = await TakeWriteTurnAsync(ct);
            await using var command = Command(connection, "DELETE FROM events WHERE id IN (SELECT id FROM events WHERE created_ms <= $before LIMIT 5000);");
            command.Parameters.AddWithValue("$before", beforeMillis);
            int deleted = await command.ExecuteNonQueryAsync(ct);
            total += deleted;
            if (deleted == 0)
            {
                return total;
            }
        }
    }

    async Task IStoreDiagnostics.SeedAsync(IReadOnlyList<SeedScore> scores, CancellationToken ct)
    {
        await using var turn = await TakeWriteTurnAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var write = connection.BeginTransaction();
        await using var user = Command(connection, """
            INSERT INTO users (device_id, username, name_key, os, created_ms, seen_ms) VALUES ($device, $name, $key, '', $now, $now)
            ON CONFLICT (device_id) DO NOTHING;
            """);
        await using var score = Command(connection, """
            INSERT INTO scores (device_id, level, plane, score, username, created_ms) VALUES ($device, $level, $plane, $score, $name, $now);
            """);
        foreach (SeedScore seed in scores)
        {
            user.Parameters.Clear();
            user.Parameters.AddWithValue("$device", seed.DeviceId);
            user.Parameters.AddWithValue("$name", seed.Username);
            user.Parameters.AddWithValue("$key", NameRules.Key(seed.Username));
            user.Parameters.AddWithValue("$now", seed.Timestamp);
            await user.ExecuteNonQueryAsync(ct);
            score.Parameters.Clear();
            score.Parameters.AddWithValue("$device", seed.DeviceId);
            score.Parameters.AddWithValue("$level", seed.Level);
            score.Parameters.AddWithValue("$plane", seed.Plane);
            score.Parameters.AddWithValue("$score", seed.Score);
            score.Parameters.AddWithValue("$name", seed.Username);
            score.Parameters.AddWithValue("$now", seed.Timestamp);
            await score.ExecuteNonQueryAsync(ct);
        }

        write.Commit();
    }

    async Task<(string First, string Later)> IStoreDiagnostics.ExplainBoardReadsAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return (await ExplainAsync(FirstFeedSql), await ExplainAsync(LaterFeedSql));

        async Task<string> ExplainAsync(string sql)
        {
            await using var command = Command(connection, "EXPLAIN QUERY PLAN " + sql);
            command.Parameters.AddWithValue("$since", Now() - (long)TimeSpan.FromDays(7).TotalMilliseconds);
            command.Parameters.AddWithValue("$after", 1);
            var lines = new List<string>();
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                lines.Add(reader.GetString(3));
            }

            return string.Join('\n', lines);
        }
    }

    async Task<(long Scores, long Events, bool Intact)> IStoreDiagnostics.CountAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var counts = Command(connection, "SELECT (SELECT COUNT(*) FROM scores), (SELECT COUNT(*) FROM events);");
        long scores, events;
        await using (var reader = await counts.ExecuteReaderAsync(ct))
        {
            await reader.ReadAsync(ct);
            (scores, events) = (reader.GetInt64(0), reader.GetInt64(1));
        }

        await using var check = Command(connection, "PRAGMA integrity_check;");
        return (scores, events, await check.ExecuteScalarAsync(ct) as string == "ok");
    }

    // The score queue's one writer: every score of the batch in one transaction, so that many scores share a commit.
    // It writes other requests' scores too, so it is not cancelled by one of them.
    private async Task WriteScoresAsync(IReadOnlyList<PendingScore> batch)
    {
        await using var turn = await TakeWriteTurnAsync(CancellationToken.None);
        keeper ??= await OpenAsync(CancellationToken.None);
        await using var write = keeper.BeginTransaction();
        long now = Now();
        var columns = new ScoreBatch(batch);
        var added = new List<(PendingScore Pending, AddedScore Added)>(batch.Count);
        insertScores ??= InsertScoresCommand(keeper);
        insertScores.Transaction = write;
        insertScores.Parameters["$now"].Value = now;
        insertScores.Parameters["$batch"].Value = BatchJson(columns);
        await using (var reader = await insertScores.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                var pending = columns.Take(reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4));
                added.Add((pending, new AddedScore(reader.GetInt64(0), reader.GetString(5), now)));
            }
        }

        // Devices without a row yet: registered and written one by one, in the same transaction.
        while (columns.TryTakeUnwritten(out PendingScore? pending))
        {
            try
            {
                added.Add((pending, await InsertScoreAsync(keeper, pending, CancellationToken.None)));
            }
            catch (InvalidOperationException e)
            {
                pending.Result.TrySetException(e);
            }
        }

        write.Commit();
        foreach (var (pending, score) in added)
        {
            pending.Result.TrySetResult(score);
        }
    }

    // The batch insert, compiled once for the kept connection: the batch travels as one JSON array of
    // [device, level, plane, score] rows.
    private static SqliteCommand InsertScoresCommand(SqliteConnection connection)
    {
        var command = Command(connection, InsertScoresSql);
        command.Parameters.Add(new SqliteParameter { ParameterName = "$now" });
        command.Parameters.Add(new SqliteParameter { ParameterName = "$batch" });
        command.Prepare();
        return command;
    }

    private static string BatchJson(ScoreBatch columns)
    {
        var text = new System.Buffers.ArrayBufferWriter<byte>(64 * columns.Devices.Length);
        using (var json = new System.Text.Json.Utf8JsonWriter(text))
        {
            json.WriteStartArray();
            for (int i = 0; i < columns.Devices.Length; i++)
            {
                json.WriteStartArray();
                json.WriteStringValue(columns.Devices[i]);
                json.WriteNumberValue(columns.Levels[i]);
                json.WriteNumberValue(columns.Planes[i]);
                json.WriteNumberValue(columns.Scores[i]);
                json.WriteEndArray();
            }

            json.WriteEndArray();
        }

        return System.Text.Encoding.UTF8.GetString(text.WrittenSpan);
    }

    private async Task<AddedScore> InsertScoreAsync(SqliteConnection connection, PendingScore pending, CancellationToken ct)
    {
        await using var add = Command(connection, InsertScoreSql);
        for (int attempt = 0; ; attempt++)
        {
            long now = Now();
            add.Parameters.Clear();
            add.Parameters.AddWithValue("$level", pending.Level);
            add.Parameters.AddWithValue("$plane", pending.Plane);
            add.Parameters.AddWithValue("$score", pending.Score);
            add.Parameters.AddWithValue("$now", now);
            add.Parameters.AddWithValue("$device", pending.DeviceId);
            await using (var reader = await add.ExecuteReaderAsync(ct))
            {
                if (await reader.ReadAsync(ct))
                {
                    return new AddedScore(reader.GetInt64(0), reader.GetString(1), now);
                }
            }

            if (attempt > 0)
            {
                throw new InvalidOperationException("A device registered for a score could not be found again.");
            }

            await RegisterAsync(connection, pending.DeviceId, "", ct);
        }
    }

    /// <summary>A fresh name: "Pilot" and six random digits, seven once six keep colliding.</summary>
    internal static string FreshName(int attempt) =>
        attempt < FreshNameAttempts / 2
            ? "Pilot" + RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture)
            : "Pilot" + RandomNumberGenerator.GetInt32(0, 10_000_000).ToString("D7", CultureInfo.InvariantCulture);

    private async Task<string> RegisterAsync(SqliteConnection connection, string deviceId, string os, CancellationToken ct)
    {
        for (int attempt = 0; attempt < FreshNameAttempts; attempt++)
        {
            string name = FreshName(attempt);
            try
            {
                if (await TryInsertUserAsync(connection, deviceId, name, NameRules.Key(name), os, Now(), ct))
                {
                    return name;
                }

                // Registered by a request of the same device in the meantime.
                return await CurrentNameAsync(connection, deviceId, ct)
                    ?? throw new InvalidOperationException("A device that was registered has no name.");
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
            {
                // The fresh name is someone's already: draw another.
            }
        }

        throw new InvalidOperationException("No free name was found for a new device.");
    }

    private static async Task<bool> TryInsertUserAsync(SqliteConnection connection, string deviceId, string name, string nameKey, string os, long now, CancellationToken ct)
    {
        await using var insert = Command(connection, """
            INSERT INTO users (device_id, username, name_key, os, created_ms, seen_ms)
            VALUES ($device, $name, $key, $os, $now, $now)
            ON CONFLICT (device_id) DO NOTHING;
            """);
        insert.Parameters.AddWithValue("$device", deviceId);
        insert.Parameters.AddWithValue("$name", name);
        insert.Parameters.AddWithValue("$key", nameKey);
        insert.Parameters.AddWithValue("$os", os);
        insert.Parameters.AddWithValue("$now", now);
        return await insert.ExecuteNonQueryAsync(ct) > 0;
    }

    private static async Task<string?> CurrentNameAsync(SqliteConnection connection, string deviceId, CancellationToken ct)
    {
        await using var select = Command(connection, "SELECT username FROM users WHERE device_id = $device;");
        select.Parameters.AddWithValue("$device", deviceId);
        return await select.ExecuteScalarAsync(ct) as string;
    }

    // SQLite lets one transaction write at a time and the driver waits out a busy file in long sleeps, so this
    // process's writers queue here instead; only writers of other processes ever meet a busy file.
    private async Task WriteTouchesAsync(IReadOnlyList<SeenTouch> seen)
    {
        await using var turn = await TakeWriteTurnAsync(CancellationToken.None);
        await using var connection = await OpenAsync(CancellationToken.None);
        await using var write = connection.BeginTransaction();
        await using var update = Command(connection, "UPDATE users SET seen_ms = MAX(seen_ms, $now), os = $os WHERE device_id = $device;");
        foreach (SeenTouch touch in seen)
        {
            update.Parameters.Clear();
            update.Parameters.AddWithValue("$now", touch.Millis);
            update.Parameters.AddWithValue("$os", touch.Os);
            update.Parameters.AddWithValue("$device", touch.DeviceId);
            await update.ExecuteNonQueryAsync();
        }

        write.Commit();
    }

    private async Task<WriteTurn> TakeWriteTurnAsync(CancellationToken ct)
    {
        await writing.WaitAsync(ct);
        return new WriteTurn(writing);
    }

    /// <param name="writes">False for a connection that only reads: its commits write nothing, so it skips the setting.</param>
    private async Task<SqliteConnection> OpenAsync(CancellationToken ct, bool writes = true)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(ct);
            if (writes)
            {
                // Safe with the write-ahead log: a crash of the process loses nothing; only a power cut can lose the last commits.
                await ExecuteAsync(connection, "PRAGMA synchronous = NORMAL;", ct);
            }

            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
#pragma warning disable CA2100 // Every statement is a constant of this class; values travel as parameters.
        command.CommandText = sql;
#pragma warning restore CA2100
        return command;
    }

    private static async Task ExecuteAsync(SqliteConnection connection, string sql, CancellationToken ct)
    {
        await using var command = Command(connection, sql);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Makes a new database file readable by its owner only (0600) on Linux and macOS before SQLite
    /// opens it: SQLite gives its journal files the database's mode, and the scores are the players'.
    /// </summary>
    internal static void CreateOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path))
        {
            return;
        }
        try
        {
            using var created = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException)
        {
            // Made meanwhile by another opener: SQLite opens it as it is.
        }
    }
}
