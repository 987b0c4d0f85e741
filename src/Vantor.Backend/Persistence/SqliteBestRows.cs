using Microsoft.Data.Sqlite;

namespace Vantor.Backend.Persistence;

/// <summary>
/// The table <c>best_rows</c> of a SQLite file: of each player's scores on each level, those that no later score of
/// his equals or beats, kept by a trigger on every insert into <c>scores</c> (whichever version of the backend writes
/// it). The first read of the boards takes these, a few rows a player, instead of every row of the window. A file made
/// before the table existed gets it filled once from the scores of the window when it is first opened.
/// </summary>
internal static class SqliteBestRows
{
    // One tree, keyed by player and score, so that a score's look-ups and writes touch a single index.
    private const string Table = """
        CREATE TABLE best_rows (
            device_id TEXT NOT NULL,
            level INTEGER NOT NULL,
            score INTEGER NOT NULL,
            created_ms INTEGER NOT NULL,
            id INTEGER NOT NULL,
            PRIMARY KEY (device_id, level, score, created_ms, id)
        ) STRICT, WITHOUT ROWID;
        """;

    // A new score drops the older rows of its player it equals or beats, and joins unless a newer one equals or beats it.
    private const string Trigger = """
        CREATE TRIGGER scores_best_rows AFTER INSERT ON scores BEGIN
            DELETE FROM best_rows WHERE device_id = NEW.device_id AND level = NEW.level AND score <= NEW.score
                AND (created_ms < NEW.created_ms OR (created_ms = NEW.created_ms AND id < NEW.id));
            INSERT INTO best_rows (device_id, level, score, created_ms, id)
                SELECT NEW.device_id, NEW.level, NEW.score, NEW.created_ms, NEW.id
                WHERE NOT EXISTS (SELECT 1 FROM best_rows WHERE device_id = NEW.device_id AND level = NEW.level AND score >= NEW.score
                    AND (created_ms > NEW.created_ms OR (created_ms = NEW.created_ms AND id > NEW.id)));
        END;
        """;

    private const string Fill = """
        INSERT INTO best_rows (device_id, level, score, created_ms, id)
        SELECT device_id, level, score, created_ms, id FROM (
            SELECT id, device_id, level, score, created_ms, MAX(score) OVER (PARTITION BY device_id, level
                ORDER BY created_ms DESC, id DESC ROWS BETWEEN UNBOUNDED PRECEDING AND 1 PRECEDING) AS later_best
            FROM scores WHERE created_ms > $since)
        WHERE later_best IS NULL OR score > later_best;
        """;

    /// <summary>
    /// Makes the table and its trigger when the file has none, filled from the scores newer than
    /// <paramref name="since"/>, in one write transaction; returns how many rows it took in.
    /// </summary>
    public static async Task<long> EnsureAsync(SqliteConnection connection, long since, CancellationToken ct)
    {
        await using var write = connection.BeginTransaction(deferred: false);
        await using (var exists = connection.CreateCommand())
        {
            exists.Transaction = write;
            exists.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'trigger' AND name = 'scores_best_rows';";
            if ((long)(await exists.ExecuteScalarAsync(ct))! > 0)
            {
                return 0;
            }
        }

        await using (var create = connection.CreateCommand())
        {
            create.Transaction = write;
            create.CommandText = "DROP TABLE IF EXISTS best_rows;" + Table + Trigger;
            await create.ExecuteNonQueryAsync(ct);
        }

        long taken;
        await using (var fill = connection.CreateCommand())
        {
            fill.Transaction = write;
            fill.CommandText = Fill;
            fill.Parameters.AddWithValue("$since", since);
            taken = await fill.ExecuteNonQueryAsync(ct);
        }

        await write.CommitAsync(ct);
        return taken;
    }
}
