using Npgsql;

namespace Vantor.Backend.Persistence;

/// <summary>
/// The table <c>best_rows</c> of a PostgreSQL database: of each player's scores on each level, those that no later
/// score of his equals or beats, kept by a trigger on every insert into <c>scores</c> (whichever process or version
/// writes it). The first read of the boards takes these, a few rows a player, instead of every row of the window. A
/// database made before the table existed gets it filled once from the scores of the window, under a lock that holds
/// the writers of every process back meanwhile. Two scores of one player committed at once may both stay; the boards
/// drop the one the other beats.
/// </summary>
internal static class PostgresBestRows
{
    private const string Create = """
        CREATE TABLE best_rows (
            id bigint PRIMARY KEY,
            device_id text NOT NULL,
            level integer NOT NULL,
            score integer NOT NULL,
            created_ms bigint NOT NULL
        );
        CREATE INDEX best_rows_by_player ON best_rows (device_id, level, score);
        CREATE INDEX best_rows_by_time ON best_rows (created_ms);
        CREATE OR REPLACE FUNCTION scores_best_rows() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            DELETE FROM best_rows b WHERE b.device_id = NEW.device_id AND b.level = NEW.level AND b.score <= NEW.score
                AND (b.created_ms, b.id) < (NEW.created_ms, NEW.id);
            INSERT INTO best_rows (id, device_id, level, score, created_ms)
                SELECT NEW.id, NEW.device_id, NEW.level, NEW.score, NEW.created_ms
                WHERE NOT EXISTS (SELECT 1 FROM best_rows b WHERE b.device_id = NEW.device_id AND b.level = NEW.level
                    AND b.score >= NEW.score AND (b.created_ms, b.id) > (NEW.created_ms, NEW.id));
            RETURN NULL;
        END $$;
        CREATE TRIGGER scores_best_rows AFTER INSERT ON scores FOR EACH ROW EXECUTE FUNCTION scores_best_rows();
        """;

    private const string Fill = """
        INSERT INTO best_rows (id, device_id, level, score, created_ms)
        SELECT id, device_id, level, score, created_ms FROM (
            SELECT id, device_id, level, score, created_ms, MAX(score) OVER (PARTITION BY device_id, level
                ORDER BY created_ms DESC, id DESC ROWS BETWEEN UNBOUNDED PRECEDING AND 1 PRECEDING) AS later_best
            FROM scores WHERE created_ms > @since) AS ranked
        WHERE later_best IS NULL OR score > later_best;
        """;

    /// <summary>
    /// Within the caller's transaction: makes the table and its trigger when the database has none, filled from the
    /// scores newer than <paramref name="since"/>; returns how many rows it took in.
    /// </summary>
    public static async Task<long> EnsureAsync(NpgsqlConnection connection, long since, CancellationToken ct)
    {
        await using (var exists = new NpgsqlCommand("SELECT to_regclass('best_rows') IS NOT NULL;", connection))
        {
            if ((bool)(await exists.ExecuteScalarAsync(ct))!)
            {
                return 0;
            }
        }

        // Scores written meanwhile would miss both the fill and the trigger.
        await using (var create = new NpgsqlCommand("LOCK TABLE scores IN SHARE ROW EXCLUSIVE MODE;" + Create, connection))
        {
            await create.ExecuteNonQueryAsync(ct);
        }

        await using var fill = new NpgsqlCommand(Fill, connection);
        fill.Parameters.AddWithValue("since", since);
        return await fill.ExecuteNonQueryAsync(ct);
    }
}
