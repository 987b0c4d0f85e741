using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Vantor.Backend.Failures;

/// <summary>What the database reported when a request failed on it, as far as a client should wait and retry.</summary>
public enum DatabaseTroubleKind
{
    /// <summary>Not a passing trouble of the database: a fault to answer with 500.</summary>
    None,

    /// <summary>The database takes no writes for now (a read-only file, disk or replica).</summary>
    ReadOnly,

    /// <summary>The disk or the database is full.</summary>
    Full,

    /// <summary>The database is locked or has too many clients for now.</summary>
    Busy,

    /// <summary>The database cannot be reached or opened for now.</summary>
    Unavailable,
}

/// <summary>Tells passing troubles of the database from faults, for SQLite's error codes and the SQL states other databases report.</summary>
public static class DatabaseTrouble
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;

    public static DatabaseTroubleKind Classify(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        for (Exception? e = exception; e is not null; e = e.InnerException)
        {
            DatabaseTroubleKind kind = e switch
            {
                SqliteException sqlite => (sqlite.SqliteErrorCode & 0xFF) switch
                {
                    SqliteBusy or SqliteLocked => DatabaseTroubleKind.Busy,
                    SqliteReadOnly => DatabaseTroubleKind.ReadOnly,
                    SqliteFull => DatabaseTroubleKind.Full,
                    SqliteIoError or SqliteCantOpen => DatabaseTroubleKind.Unavailable,
                    _ => DatabaseTroubleKind.None,
                },
                DbException db => FromSqlState(db.SqlState, db.IsTransient),
                _ => DatabaseTroubleKind.None,
            };
            if (kind != DatabaseTroubleKind.None)
            {
                return kind;
            }
        }

        return DatabaseTroubleKind.None;
    }

    /// <summary>How long a client should wait before it tries again.</summary>
    public static TimeSpan RetryAfter(DatabaseTroubleKind kind) => kind switch
    {
        DatabaseTroubleKind.Busy => TimeSpan.FromSeconds(1),
        DatabaseTroubleKind.Full => TimeSpan.FromSeconds(30),
        _ => TimeSpan.FromSeconds(5),
    };

    /// <summary>The reply's text for the trouble.</summary>
    public static string Describe(DatabaseTroubleKind kind) => kind switch
    {
        DatabaseTroubleKind.ReadOnly => "The database takes no changes for now",
        DatabaseTroubleKind.Full => "The database is full for now",
        DatabaseTroubleKind.Busy => "The database is busy",
        _ => "The database cannot be reached for now",
    };

    // SQL states as PostgreSQL reports them: class 53 insufficient resources, 08 connection, 25006 read-only, 57014 a
    // statement past its time; 57P01 a stop, 57P02 a crash of another server process, 57P03 starting up or shutting down.
    private static DatabaseTroubleKind FromSqlState(string? state, bool transient) => state switch
    {
        "53100" => DatabaseTroubleKind.Full,
        "25006" => DatabaseTroubleKind.ReadOnly,
        "53300" or "55P03" or "40001" or "40P01" or "57014" => DatabaseTroubleKind.Busy,
        "57P01" or "57P02" or "57P03" => DatabaseTroubleKind.Unavailable,
        { Length: 5 } when state.StartsWith("08", StringComparison.Ordinal) => DatabaseTroubleKind.Unavailable,
        _ => transient ? DatabaseTroubleKind.Unavailable : DatabaseTroubleKind.None,
    };
}
