using System.Data.Common;

namespace Vantor.Backend.Admin;

/// <summary>
/// The tables of the operator's actions, beside the scores: banned devices, removed scores (kept, hidden from every
/// board), the audit of every action, and each server's last readiness write. Made by the score stores when they
/// start, so the boards' reads can always leave the hidden rows out.
/// </summary>
public static class ModerationSchema
{
    private const string Sqlite = """
        CREATE TABLE IF NOT EXISTS banned_devices (
            device_id TEXT PRIMARY KEY NOT NULL,
            banned_ms INTEGER NOT NULL,
            actor TEXT NOT NULL,
            reason TEXT NOT NULL
        ) STRICT;
        CREATE TABLE IF NOT EXISTS removed_scores (
            score_id INTEGER PRIMARY KEY,
            removed_ms INTEGER NOT NULL
        ) STRICT;
        CREATE TABLE IF NOT EXISTS admin_audit (
            id INTEGER PRIMARY KEY,
            at_ms INTEGER NOT NULL,
            actor TEXT NOT NULL,
            action TEXT NOT NULL,
            target TEXT NOT NULL,
            detail TEXT NOT NULL
        ) STRICT;
        CREATE TABLE IF NOT EXISTS server_health (
            process TEXT PRIMARY KEY NOT NULL,
            checked_ms INTEGER NOT NULL
        ) STRICT;
        """;

    private const string Postgres = """
        CREATE TABLE IF NOT EXISTS banned_devices (
            device_id text PRIMARY KEY,
            banned_ms bigint NOT NULL,
            actor text NOT NULL,
            reason text NOT NULL
        );
        CREATE TABLE IF NOT EXISTS removed_scores (
            score_id bigint PRIMARY KEY,
            removed_ms bigint NOT NULL
        );
        CREATE TABLE IF NOT EXISTS admin_audit (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            at_ms bigint NOT NULL,
            actor text NOT NULL,
            action text NOT NULL,
            target text NOT NULL,
            detail text NOT NULL
        );
        CREATE TABLE IF NOT EXISTS server_health (
            process text PRIMARY KEY,
            checked_ms bigint NOT NULL
        );
        """;

    /// <summary>
    /// The condition a board's score row <c>s</c> meets unless it is hidden: its device is not banned and the score
    /// was not removed. The same in both databases.
    /// </summary>
    public const string Visible =
        "NOT EXISTS (SELECT 1 FROM banned_devices AS b WHERE b.device_id = s.device_id) AND NOT EXISTS (SELECT 1 FROM removed_scores AS r WHERE r.score_id = s.id)";

    /// <summary>Makes the tables that are missing, on an open connection (inside the caller's transaction, if any).</summary>
    public static async Task CreateAsync(DbConnection connection, bool postgres, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(connection);
        await using var command = connection.CreateCommand();
#pragma warning disable CA2100 // Constants of this class.
        command.CommandText = postgres ? Postgres : Sqlite;
#pragma warning restore CA2100
        await command.ExecuteNonQueryAsync(ct);
    }
}
