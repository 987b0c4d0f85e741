using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Vantor.Backend.Persistence;
using Vantor.Backend.Rules;

namespace Vantor.Backend.Admin;

/// <summary>
/// The operator's actions on the backend's database, SQLite or PostgreSQL, with the same statements for both where
/// their SQL agrees. Every action that changes something writes its audit row in the same transaction, so a server
/// that sees the row sees the change; the servers watch the audit (<see cref="ModerationWatch"/>) and rebuild their
/// boards. Scores are never deleted: a removed one is hidden from every board and listed as removed.
/// </summary>
public sealed class ModerationStore : IAsyncDisposable
{
    private const string SqliteConstraint = "19";
    private const string PostgresUnique = "23505";
    private const int FreshNameAttempts = 40;
    private const int HealthWriteSeconds = 2;

    private const string ScoreColumns = "SELECT s.id, s.device_id, u.username, s.level, s.plane, s.score, s.created_ms";

    private readonly bool postgres;
    private readonly string? sqliteConnection;
    private readonly NpgsqlDataSource? source;
    private readonly TimeProvider clock;

    /// <param name="setting">The backend's database setting (<see cref="DatabaseSetting"/>).</param>
    public ModerationStore(string setting, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(setting);
        this.clock = clock ?? TimeProvider.System;
        postgres = DatabaseSetting.IsPostgres(setting);
        if (postgres)
        {
            var builder = new NpgsqlConnectionStringBuilder(DatabaseSetting.PostgresConnectionString(setting)) { MaxPoolSize = 4 };
            source = NpgsqlDataSource.Create(builder.ConnectionString);
        }
        else
        {
            // Unpooled, so that a stopped backend holds the database file no longer.
            sqliteConnection = new SqliteConnectionStringBuilder(setting) { Pooling = false }.ToString();
        }
    }

    public bool IsPostgres => postgres;

    public async ValueTask DisposeAsync()
    {
        if (source is not null)
        {
            await source.DisposeAsync();
        }
    }

    /// <summary>
    /// Makes the moderation tables if the database lacks them (a database of an earlier server); false, with nothing
    /// made, when it holds no backend's players at all.
    /// </summary>
    public async Task<bool> PrepareAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var has = Command(connection, null, postgres
            ? "SELECT COUNT(*) FROM pg_catalog.pg_tables WHERE tablename IN ('users', 'scores') AND schemaname = current_schema();"
            : "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name IN ('users', 'scores');");
        if (Convert.ToInt64(await has.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) != 2)
        {
            return false;
        }

        await ModerationSchema.CreateAsync(connection, postgres, ct);
        return true;
    }

    /// <summary>Players whose device id is <paramref name="text"/>, or whose name matches it or holds it (any case).</summary>
    public async Task<IReadOnlyList<PlayerRecord>> FindPlayersAsync(string text, int limit, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(text);
        await using var connection = await OpenAsync(ct);
        await using var find = Command(connection, null, """
            SELECT u.device_id, u.username, u.created_ms, u.seen_ms,
                EXISTS (SELECT 1 FROM banned_devices AS b WHERE b.device_id = u.device_id),
                (SELECT COUNT(*) FROM scores AS s WHERE s.device_id = u.device_id)
            FROM users AS u
            WHERE u.device_id = @text OR u.name_key = @key OR lower(u.username) LIKE @pattern ESCAPE '\'
            ORDER BY u.device_id = @text DESC, u.name_key = @key DESC, u.username, u.device_id
            LIMIT @limit;
            """, ("text", text), ("key", NameRules.Key(text)), ("pattern", "%" + LikeEscaped(text.ToLowerInvariant()) + "%"), ("limit", limit));
        var players = new List<PlayerRecord>();
        await using var reader = await find.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            players.Add(new PlayerRecord(reader.GetString(0), reader.GetString(1), Long(reader, 2), Long(reader, 3), Long(reader, 4) != 0, Long(reader, 5)));
        }

        return players;
    }

    /// <summary>The newest scores of <paramref name="deviceId"/>, removed ones included; null when the device is unknown.</summary>
    public async Task<IReadOnlyList<ScoreRecord>?> ScoresOfAsync(string deviceId, int limit, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        if (await NameOfAsync(connection, null, deviceId, ct) is null)
        {
            return null;
        }

        string replays = await ReplaysJoinAsync(connection, ct);
        return await ReadScoresAsync(Command(connection, null, $"""
            {ScoreColumns}, CASE WHEN r.score_id IS NOT NULL THEN -1 ELSE COALESCE(p.status, 0) END
            FROM scores AS s JOIN users AS u ON u.device_id = s.device_id
            LEFT JOIN removed_scores AS r ON r.score_id = s.id {replays}
            WHERE s.device_id = @device ORDER BY s.created_ms DESC, s.id DESC LIMIT @limit;
            """, ("device", deviceId), ("limit", limit)), ct);
    }

    /// <summary>
    /// The best <paramref name="perBoard"/> scores of each level's board (those of the last <paramref name="window"/>,
    /// neither hidden nor removed) whose replay has not verified them, best first.
    /// </summary>
    public async Task<IReadOnlyList<ScoreRecord>> TopUnverifiedAsync(int perBoard, TimeSpan window, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        string replays = await ReplaysJoinAsync(connection, ct);
        return await ReadScoresAsync(Command(connection, null, $"""
            SELECT id, device_id, username, level, plane, score, created_ms, standing FROM (
                {ScoreColumns}, COALESCE(p.status, 0) AS standing,
                    ROW_NUMBER() OVER (PARTITION BY s.level ORDER BY s.score DESC, s.id) AS place
                FROM scores AS s JOIN users AS u ON u.device_id = s.device_id {replays}
                WHERE s.created_ms > @since AND {ModerationSchema.Visible} AND COALESCE(p.status, 0) <> @verified
            ) AS ranked WHERE place <= @top ORDER BY level, place;
            """, ("since", Now() - (long)window.TotalMilliseconds), ("verified", (int)Replays.ReplayStatus.Verified), ("top", perBoard)), ct);
    }

    /// <summary>Hides the score <paramref name="scoreId"/> from every board; null when there is no such score, else the score and whether it was shown until now.</summary>
    public async Task<(ScoreRecord Score, bool Removed)?> RemoveScoreAsync(long scoreId, string actor, string reason, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var write = await connection.BeginTransactionAsync(ct);
        ScoreRecord? score;
        await using (var find = Command(connection, write, $"{ScoreColumns}, 0 FROM scores AS s JOIN users AS u ON u.device_id = s.device_id WHERE s.id = @id;", ("id", scoreId)))
        {
            score = (await ReadScoresAsync(find, ct)).FirstOrDefault();
        }

        if (score is null)
        {
            return null;
        }

        await using var hide = Command(connection, write, "INSERT INTO removed_scores (score_id, removed_ms) VALUES (@id, @now) ON CONFLICT (score_id) DO NOTHING;", ("id", scoreId), ("now", Now()));
        bool removed = await hide.ExecuteNonQueryAsync(ct) == 1;
        if (removed)
        {
            await AuditAsync(connection, write, actor, "remove-score", scoreId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                $"level {score.Level}, plane {score.Plane}, score {score.Score} of {score.Name} ({score.DeviceId}); {Reason(reason)}", ct);
        }

        await write.CommitAsync(ct);
        return (score, removed);
    }

    /// <summary>Bans a known device: its submissions and renames are refused and its rows leave every board.</summary>
    public async Task<BanOutcome> BanAsync(string deviceId, string actor, string reason, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var write = await connection.BeginTransactionAsync(ct);
        if (await NameOfAsync(connection, write, deviceId, ct) is not { } name)
        {
            return BanOutcome.UnknownDevice;
        }

        await using var ban = Command(connection, write, """
            INSERT INTO banned_devices (device_id, banned_ms, actor, reason) VALUES (@device, @now, @actor, @reason)
            ON CONFLICT (device_id) DO NOTHING;
            """, ("device", deviceId), ("now", Now()), ("actor", actor), ("reason", reason));
        if (await ban.ExecuteNonQueryAsync(ct) == 0)
        {
            return BanOutcome.AlreadyBanned;
        }

        await AuditAsync(connection, write, actor, "ban", deviceId, $"named {name}; {Reason(reason)}", ct);
        await write.CommitAsync(ct);
        return BanOutcome.Banned;
    }

    /// <summary>Lifts a ban; false when the device was not banned.</summary>
    public async Task<bool> UnbanAsync(string deviceId, string actor, string reason, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var write = await connection.BeginTransactionAsync(ct);
        await using var lift = Command(connection, write, "DELETE FROM banned_devices WHERE device_id = @device;", ("device", deviceId));
        if (await lift.ExecuteNonQueryAsync(ct) == 0)
        {
            return false;
        }

        await AuditAsync(connection, write, actor, "unban", deviceId, Reason(reason), ct);
        await write.CommitAsync(ct);
        return true;
    }

    /// <summary>Gives the device a fresh "Pilot" name in place of its own; null when the device is unknown, else the old and the new name.</summary>
    public async Task<(string Old, string New)?> FreshNameAsync(string deviceId, string actor, string reason, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        for (int attempt = 0; attempt < FreshNameAttempts; attempt++)
        {
            string fresh = SqliteScoreStore.FreshName(attempt);
            await using var write = await connection.BeginTransactionAsync(ct);
            if (await NameOfAsync(connection, write, deviceId, ct) is not { } old)
            {
                return null;
            }

            try
            {
                // Counted as a rename, so every board's next feed brings the new name.
                await using var rename = Command(connection, write, postgres
                    ? "UPDATE users SET username = @name, name_key = @key, name_tx = pg_current_xact_id() WHERE device_id = @device;"
                    : "UPDATE users SET username = @name, name_key = @key, name_rev = (SELECT COALESCE(MAX(name_rev), 0) + 1 FROM users) WHERE device_id = @device;",
                    ("name", fresh), ("key", NameRules.Key(fresh)), ("device", deviceId));
                await rename.ExecuteNonQueryAsync(ct);
                await AuditAsync(connection, write, actor, "rename", deviceId, $"{old} is now {fresh}; {Reason(reason)}", ct);
                await write.CommitAsync(ct);
                return (old, fresh);
            }
            catch (DbException e) when (e.SqlState == PostgresUnique || (e is SqliteException sqlite && sqlite.SqliteErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture) == SqliteConstraint))
            {
                // The fresh name is someone's already: draw another.
                await write.RollbackAsync(ct);
            }
        }

        throw new InvalidOperationException("No free name was found.");
    }

    /// <summary>The newest <paramref name="last"/> audit entries, newest first.</summary>
    public async Task<IReadOnlyList<AuditEntry>> AuditAsync(int last, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var read = Command(connection, null, "SELECT id, at_ms, actor, action, target, detail FROM admin_audit ORDER BY id DESC LIMIT @last;", ("last", last));
        var entries = new List<AuditEntry>();
        await using var reader = await read.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            entries.Add(new AuditEntry(Long(reader, 0), Long(reader, 1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5)));
        }

        return entries;
    }

    /// <summary>
    /// How many actions the audit holds and the banned devices, read at one moment. The audit only grows, so a new
    /// count means a new action, whatever order the transactions of several operators committed in.
    /// </summary>
    public async Task<(long Actions, IReadOnlySet<string> Banned)> ReadStateAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var read = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, ct);
        long actions;
        await using (var count = Command(connection, read, "SELECT COUNT(*) FROM admin_audit;"))
        {
            actions = Convert.ToInt64(await count.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        }

        var banned = new HashSet<string>(StringComparer.Ordinal);
        await using (var devices = Command(connection, read, "SELECT device_id FROM banned_devices;"))
        await using (var reader = await devices.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                banned.Add(reader.GetString(0));
            }
        }

        await read.CommitAsync(ct);
        return (actions, banned);
    }

    /// <summary>Writes this server's readiness row: the database answers and takes a write.</summary>
    public async Task WriteHealthAsync(string process, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var write = Command(connection, null, """
            INSERT INTO server_health (process, checked_ms) VALUES (@process, @now)
            ON CONFLICT (process) DO UPDATE SET checked_ms = excluded.checked_ms;
            """, ("process", process), ("now", Now()));
        // A database that holds its writes back is not ready: the check does not wait for it long.
        write.CommandTimeout = HealthWriteSeconds;
        await write.ExecuteNonQueryAsync(ct);
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeSeconds() * 1000;

    private static string Reason(string reason) => reason.Length > 0 ? "reason: " + reason : "no reason given";

    private static long Long(DbDataReader reader, int column) =>
        Convert.ToInt64(reader.GetValue(column), System.Globalization.CultureInfo.InvariantCulture);

    private static string LikeEscaped(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal);

    private static async Task<IReadOnlyList<ScoreRecord>> ReadScoresAsync(DbCommand command, CancellationToken ct)
    {
        await using (command)
        {
            var scores = new List<ScoreRecord>();
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                scores.Add(new ScoreRecord(Long(reader, 0), reader.GetString(1), reader.GetString(2), (int)Long(reader, 3), (int)Long(reader, 4),
                    (int)Long(reader, 5), Long(reader, 6), Standing(Long(reader, 7))));
            }

            return scores;
        }
    }

    private static string Standing(long status) => status < 0 ? "removed" : ((Replays.ReplayStatus)status).ToString().ToLowerInvariant();

    // The replays' verdicts, when the database has them; a database no server with replays has opened yet has none.
    private async Task<string> ReplaysJoinAsync(DbConnection connection, CancellationToken ct)
    {
        await using var has = Command(connection, null, postgres
            ? "SELECT COUNT(*) FROM pg_catalog.pg_tables WHERE tablename = 'score_replays' AND schemaname = current_schema();"
            : "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'score_replays';");
        return Convert.ToInt64(await has.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) > 0
            ? "LEFT JOIN score_replays AS p ON p.score_id = s.id"
            : "LEFT JOIN (SELECT 0 AS score_id, 0 AS status WHERE 1 = 0) AS p ON p.score_id = s.id";
    }

    private static async Task<string?> NameOfAsync(DbConnection connection, DbTransaction? transaction, string deviceId, CancellationToken ct)
    {
        await using var name = Command(connection, transaction, "SELECT username FROM users WHERE device_id = @device;", ("device", deviceId));
        return await name.ExecuteScalarAsync(ct) as string;
    }

    private async Task AuditAsync(DbConnection connection, DbTransaction transaction, string actor, string action, string target, string detail, CancellationToken ct)
    {
        await using var audit = Command(connection, transaction, "INSERT INTO admin_audit (at_ms, actor, action, target, detail) VALUES (@now, @actor, @action, @target, @detail);",
            ("now", Now()), ("actor", actor), ("action", action), ("target", target), ("detail", detail));
        await audit.ExecuteNonQueryAsync(ct);
    }

    private async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        if (source is not null)
        {
            return await source.OpenConnectionAsync(ct);
        }

        var connection = new SqliteConnection(sqliteConnection);
        try
        {
            await connection.OpenAsync(ct);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
#pragma warning disable CA2100 // Statements of this class; values travel as parameters.
        command.CommandText = sql;
#pragma warning restore CA2100
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        return command;
    }
}
