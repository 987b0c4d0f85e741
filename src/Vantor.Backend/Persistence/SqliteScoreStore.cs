using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Vantor.Backend.Failures;
using Vantor.Backend.Rules;

namespace Vantor.Backend.Persistence;

/// <summary>
/// The store in one SQLite file in write-ahead-log mode, so that readers never wait for the writer. Every
/// operation opens its own connection from the driver's pool and uses parameters for every value it sends.
/// Scores keep the device that made them; boards show each device's current name.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore, IDisposable
{
    private const int SqliteConstraint = 19;
    private const int FreshNameAttempts = 40;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS users (
            device_id TEXT PRIMARY KEY NOT NULL,
            username TEXT NOT NULL,
            name_key TEXT NOT NULL UNIQUE,
            os TEXT NOT NULL DEFAULT '',
            created_ms INTEGER NOT NULL,
            seen_ms INTEGER NOT NULL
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
        PRAGMA user_version = 1;
        """;

    private readonly string connectionString;
    private readonly TimeProvider clock;
    private SqliteConnection? keeper;

    /// <param name="connectionString">A Microsoft.Data.Sqlite connection string, e.g. "Data Source=/var/lib/vantor/backend.db".</param>
    /// <param name="clock">The clock that stamps scores and events and sets the board window; the system clock when null.</param>
    public SqliteScoreStore(string connectionString, TimeProvider? clock = null)
    {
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
        keeper?.Dispose();
        keeper = null;
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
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
        await SqliteNameKeys.UpdateAsync(connection, FreshName, ct);

        // SQLite deletes the write-ahead log's files when its last connection closes and makes them anew with the
        // database file's permissions; one made while the file is read-only would stay read-only. One connection
        // kept open for the store's life keeps them.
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
        await using var connection = await OpenAsync(ct);
        long now = Now();
        try
        {
            await using var seen = Command(connection, "UPDATE users SET seen_ms = $now, os = $os WHERE device_id = $device RETURNING username;");
            seen.Parameters.AddWithValue("$now", now);
            seen.Parameters.AddWithValue("$os", os);
            seen.Parameters.AddWithValue("$device", deviceId);
            if (await seen.ExecuteScalarAsync(ct) is string name)
            {
                return name;
            }
        }
        catch (SqliteException e) when (DatabaseTrouble.Classify(e) is not DatabaseTroubleKind.None)
        {
            // A known device logs in on a full or read-only disk too; only its last-seen time goes unrecorded.
            if (await CurrentNameAsync(connection, deviceId, ct) is { } known)
            {
                return known;
            }

            throw;
        }

        return await RegisterAsync(connection, deviceId, os, ct);
    }

    public async Task<bool> IsNameTakenAsync(string nameKey, string deviceId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, "SELECT EXISTS (SELECT 1 FROM users WHERE name_key = $key AND device_id <> $device);");
        command.Parameters.AddWithValue("$key", nameKey);
        command.Parameters.AddWithValue("$device", deviceId);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture) != 0;
    }

    public async Task<RenameOutcome> RenameAsync(string deviceId, string name, string nameKey, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        long now = Now();
        try
        {
            await using (var rename = Command(connection, "UPDATE users SET username = $name, name_key = $key, seen_ms = $now WHERE device_id = $device;"))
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

            // The device registered in between: rename it after all.
            return await RenameAsync(deviceId, name, nameKey, ct);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
        {
            return RenameOutcome.Taken;
        }
    }

    public async Task<long> AddScoreAsync(string deviceId, int level, int plane, int score, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        for (int attempt = 0; ; attempt++)
        {
            await using (var add = Command(connection, """
                INSERT INTO scores (device_id, level, plane, score, username, created_ms)
                SELECT device_id, $level, $plane, $score, username, $now FROM users WHERE device_id = $device
                RETURNING id;
                """))
            {
                add.Parameters.AddWithValue("$level", level);
                add.Parameters.AddWithValue("$plane", plane);
                add.Parameters.AddWithValue("$score", score);
                add.Parameters.AddWithValue("$now", Now());
                add.Parameters.AddWithValue("$device", deviceId);
                if (await add.ExecuteScalarAsync(ct) is long id)
                {
                    return id;
                }
            }

            if (attempt > 0)
            {
                throw new InvalidOperationException("A device registered for a score could not be found again.");
            }

            await RegisterAsync(connection, deviceId, "", ct);
        }
    }

    public async Task<long> GetLatestScoreIdAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        return await LatestScoreIdAsync(connection, ct);
    }

    public async Task<RecentScores> GetRecentScoresAsync(TimeSpan window, long afterId = 0, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        // One read transaction: the rows and the newest id come from the same state of the file.
        await using var read = connection.BeginTransaction(deferred: true);
        long now = Now();
        await using var command = Command(connection, """
            SELECT s.level, u.username, s.plane, s.score, s.created_ms, s.id
            FROM scores AS s JOIN users AS u ON u.device_id = s.device_id
            WHERE s.created_ms > $since AND s.id > $after
            ORDER BY s.id;
            """);
        command.Parameters.AddWithValue("$since", now - (long)window.TotalMilliseconds);
        command.Parameters.AddWithValue("$after", afterId);
        var rows = new List<ScoreRow>();
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                rows.Add(new ScoreRow(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt64(4), reader.GetInt64(5)));
            }
        }

        long latest = await LatestScoreIdAsync(connection, ct);
        read.Commit();
        return new RecentScores(rows, latest, now);
    }

    public async Task AddEventAsync(string deviceId, string eventName, string data, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, "INSERT INTO events (device_id, event, data, created_ms) VALUES ($device, $event, $data, $now);");
        command.Parameters.AddWithValue("$device", deviceId);
        command.Parameters.AddWithValue("$event", eventName);
        command.Parameters.AddWithValue("$data", data);
        command.Parameters.AddWithValue("$now", Now());
        await command.ExecuteNonQueryAsync(ct);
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

    private static async Task<long> LatestScoreIdAsync(SqliteConnection connection, CancellationToken ct)
    {
        await using var command = Command(connection, "SELECT COALESCE(MAX(id), 0) FROM scores;");
        return (long)(await command.ExecuteScalarAsync(ct))!;
    }

    private static async Task<string?> CurrentNameAsync(SqliteConnection connection, string deviceId, CancellationToken ct)
    {
        await using var select = Command(connection, "SELECT username FROM users WHERE device_id = $device;");
        select.Parameters.AddWithValue("$device", deviceId);
        return await select.ExecuteScalarAsync(ct) as string;
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(ct);
            // Safe with the write-ahead log: a crash of the process loses nothing; only a power cut can lose the last commits.
            await ExecuteAsync(connection, "PRAGMA synchronous = NORMAL;", ct);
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
    private static void CreateOwnerOnly(string path)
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
