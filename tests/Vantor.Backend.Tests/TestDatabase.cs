using Npgsql;

namespace Vantor.Backend.Tests;

/// <summary>
/// An empty database of one kind for one test: a SQLite file in a temporary folder, or a new database on the
/// PostgreSQL server named by <see cref="PostgresVariable"/> (an Npgsql connection string of a user that may create
/// databases). Without that variable the PostgreSQL cases are skipped, except on CI, where they fail.
/// </summary>
internal sealed class TestDatabase : IAsyncDisposable
{
    public const string PostgresVariable = "VANTOR_TEST_POSTGRES";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private readonly string? adminConnection;
    private readonly string? databaseName;

    private TestDatabase(string kind, string setting, string folder, string? adminConnection, string? databaseName)
    {
        Kind = kind;
        Setting = setting;
        Folder = folder;
        this.adminConnection = adminConnection;
        this.databaseName = databaseName;
    }

    public static TheoryData<string> Kinds => new() { Sqlite, Postgres };

    public string Kind { get; }

    /// <summary>The backend's database setting for it.</summary>
    public string Setting { get; }

    /// <summary>A temporary folder of the test's own, for the SQLite file or anything else.</summary>
    public string Folder { get; }

    public static async Task<TestDatabase> CreateAsync(string kind)
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-db-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (kind == Sqlite)
        {
            return new TestDatabase(kind, BackendOptions.ConnectionStringForFile(Path.Join(folder, BackendOptions.DatabaseFileName)), folder, null, null);
        }

        string? admin = Environment.GetEnvironmentVariable(PostgresVariable);
        if (string.IsNullOrEmpty(admin))
        {
            Directory.Delete(folder);
            if (Environment.GetEnvironmentVariable("CI") == "true")
            {
                throw new InvalidOperationException($"{PostgresVariable} is not set on CI: .ci/run starts a PostgreSQL server and sets it.");
            }

            Skip.If(true, $"No PostgreSQL server: set {PostgresVariable} to an Npgsql connection string (.ci/postgres-start makes one).");
        }

        string name = "vantor_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            await create.ExecuteNonQueryAsync();
        }

        string setting = new NpgsqlConnectionStringBuilder(admin!) { Database = name }.ConnectionString;
        return new TestDatabase(kind, setting, folder, admin, name);
    }

    /// <summary>Lets go of a store made on a test database, whichever kind it is.</summary>
    public static async Task DisposeStoreAsync(Vantor.Backend.Persistence.IScoreStore store)
    {
        if (store is IAsyncDisposable asynchronous)
        {
            await asynchronous.DisposeAsync();
        }
        else if (store is IDisposable disposable)
        {
            disposable.Dispose();
        }
    }

    public async ValueTask DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (adminConnection is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(adminConnection);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {databaseName} WITH (FORCE);", connection);
            await drop.ExecuteNonQueryAsync();
        }

        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
