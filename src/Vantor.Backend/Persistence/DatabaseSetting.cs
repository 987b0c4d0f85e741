using System.Data.Common;
using Npgsql;

namespace Vantor.Backend.Persistence;

/// <summary>
/// The database setting: a PostgreSQL address (<c>postgres://user@host:5432/vantor</c> or <c>postgresql://…</c>, query
/// options such as <c>?sslmode=require</c> or <c>?host=/var/run/postgresql</c>), a PostgreSQL connection string (one
/// with a Host key), or else a SQLite connection string.
/// </summary>
public static class DatabaseSetting
{
    /// <summary>True when <paramref name="value"/> names a PostgreSQL database.</summary>
    public static bool IsPostgres(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (IsPostgresUrl(value))
        {
            return true;
        }

        try
        {
            var keys = new DbConnectionStringBuilder { ConnectionString = value };
            return keys.ContainsKey("Host") || keys.ContainsKey("Server");
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The Npgsql connection string of a PostgreSQL setting.</summary>
    /// <exception cref="ArgumentException">The address or one of its options is not understood.</exception>
    public static string PostgresConnectionString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsPostgresUrl(value))
        {
            return new NpgsqlConnectionStringBuilder(value).ConnectionString;
        }

        if (!Uri.TryCreate(value, UriKind.Absolute, out Uri? uri))
        {
            throw new ArgumentException("The PostgreSQL address is not a valid URL.", nameof(value));
        }

        var builder = new NpgsqlConnectionStringBuilder();
        if (uri.Host.Length > 0)
        {
            builder.Host = Uri.UnescapeDataString(uri.Host);
        }

        if (uri.Port > 0)
        {
            builder.Port = uri.Port;
        }

        if (uri.UserInfo.Length > 0)
        {
            string[] user = uri.UserInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(user[0]);
            if (user.Length > 1)
            {
                builder.Password = Uri.UnescapeDataString(user[1]);
            }
        }

        string database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length > 0)
        {
            builder.Database = database;
        }

        foreach (string pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split('=', 2);
            string key = Uri.UnescapeDataString(parts[0]);
            string option = parts.Length > 1 ? Uri.UnescapeDataString(parts[1]) : "";
            try
            {
                builder[key.Equals("sslmode", StringComparison.OrdinalIgnoreCase) ? "SSL Mode" : key] = option;
            }
            catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException)
            {
                throw new ArgumentException($"The PostgreSQL option '{key}' is not understood.", nameof(value), e);
            }
        }

        if (string.IsNullOrEmpty(builder.Host))
        {
            throw new ArgumentException("The PostgreSQL address names no host (give one, or ?host=/path/of/the/socket/folder).", nameof(value));
        }

        return builder.ConnectionString;
    }

    /// <summary>The store of the setting <paramref name="value"/>.</summary>
    public static IScoreStore CreateStore(string value, TimeProvider clock) =>
        IsPostgres(value) ? new PostgresScoreStore(PostgresConnectionString(value), clock) : new SqliteScoreStore(value, clock);

    private static bool IsPostgresUrl(string value) =>
        value.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || value.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);
}
