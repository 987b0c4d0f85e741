using Microsoft.Data.Sqlite;

namespace Vantor.Backend.Admin;

/// <summary>
/// Backs a SQLite database up with SQLite's online backup, which reads one consistent state of the file while servers
/// go on writing, and restores one the same way into a database no server uses. A backup is written beside its
/// target under another name and moved in place only when whole and checked; a restore takes in only a checked file
/// that holds the backend's tables.
/// </summary>
public static class SqliteBackup
{
    /// <summary>Copies <paramref name="database"/> to <paramref name="file"/>, which must not exist; returns the scores it holds.</summary>
    /// <exception cref="AdminException">The database is missing, or the file exists or cannot be written.</exception>
    public static long Backup(string database, string file)
    {
        file = Path.GetFullPath(file);
        if (!File.Exists(database))
        {
            throw new AdminException($"The database {database} does not exist.");
        }

        if (File.Exists(file) || Directory.Exists(file))
        {
            throw new AdminException($"{file} exists already; give a new file name.");
        }

        string partial = file + ".partial-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            Persistence.SqliteScoreStore.CreateOwnerOnly(partial);
            // The source opens for writing, as a file in write-ahead-log mode needs to read when no server runs; nothing is written to it.
            using (var source = Open(database, SqliteOpenMode.ReadWrite))
            using (var target = Open(partial, SqliteOpenMode.ReadWrite))
            {
                source.BackupDatabase(target);
                // One file, with no log beside it: it can be read where it lies, copied and restored.
                using var single = target.CreateCommand();
                single.CommandText = "PRAGMA journal_mode = DELETE;";
                single.ExecuteNonQuery();
            }

            long scores = Check(partial);
            File.Move(partial, file);
            return scores;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            throw new AdminException($"The backup {file} cannot be written: {e.Message}");
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            if (File.Exists(partial))
            {
                File.Delete(partial);
            }
        }
    }

    /// <summary>Replaces <paramref name="database"/> with the backup <paramref name="file"/>; returns the scores it holds.</summary>
    /// <exception cref="AdminException">The file is no backup of the backend, or a server uses the database.</exception>
    public static long Restore(string file, string database)
    {
        file = Path.GetFullPath(file);
        if (!File.Exists(file))
        {
            throw new AdminException($"The backup {file} does not exist.");
        }

        long scores;
        try
        {
            scores = Check(file);
        }
        catch (SqliteException e)
        {
            throw new AdminException($"{file} is no usable backup: {e.Message}");
        }

        if (Path.GetDirectoryName(Path.GetFullPath(database)) is { Length: > 0 } folder && !Directory.Exists(folder))
        {
            throw new AdminException($"The folder of the database {database} does not exist.");
        }

        using var alone = new DatabaseInUse();
        if (!alone.TryTakeAlone(database))
        {
            throw new AdminException(
                $"A server uses {database} (it holds {DatabaseInUse.LockPath(database)}): stop every server on it first (systemctl stop vantor-server), restore, then start them again.");
        }

        try
        {
            if (!File.Exists(database))
            {
                Persistence.SqliteScoreStore.CreateOwnerOnly(database);
            }

            using (var source = Open(file, SqliteOpenMode.ReadOnly))
            using (var target = Open(database, SqliteOpenMode.ReadWrite))
            {
                source.BackupDatabase(target);
            }

            Check(database);
            return scores;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            throw new AdminException($"The database {database} could not be restored: {e.Message}");
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    // A whole file with the backend's tables: its score count.
    private static long Check(string path)
    {
        using var connection = Open(path, SqliteOpenMode.ReadOnly);
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        if (check.ExecuteScalar() is string result && result != "ok")
        {
            throw new SqliteException($"its integrity check failed ({result})", 11);
        }

        check.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name IN ('users', 'scores');";
        if ((long)check.ExecuteScalar()! != 2)
        {
            throw new SqliteException("it holds no scores of the backend", 26);
        }

        check.CommandText = "SELECT COUNT(*) FROM scores;";
        return (long)check.ExecuteScalar()!;
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
