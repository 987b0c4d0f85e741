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

        // The plain builder knows no keywords of its own, so it reports just the keys given, in
        // any case: "Data Source=vantor.db" has neither key and counts as SQLite. Text that is not
        // made of key=value pairs throws here and counts as SQLite too.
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

        // scheme://[user[:password]@][host][:port][/database][?options]; the host may be empty when an option names it.
        string rest = value[(value.IndexOf("://", StringComparison.Ordinal) + 3)..];
        // The query is cut off before the rest is split, so that the slashes in
        // ?host=/var/run/postgresql are not taken for the start of the database name.
        int question = rest.IndexOf('?', StringComparison.Ordinal);
        string query = question >= 0 ? rest[(question + 1)..] : "";
        rest = question >= 0 ? rest[..question] : rest;
        int slash = rest.IndexOf('/', StringComparison.Ordinal);
        string authority = slash >= 0 ? rest[..slash] : rest;
        string database = slash >= 0 ? Uri.UnescapeDataString(rest[(slash + 1)..]) : "";
        // The last @ ends the user part, so an unescaped @ in a password survives:
        // "ann:p@ss@db:5433" gives "ann:p@ss" and "db:5433". An unescaped slash there would
        // already have ended the authority.
        int at = authority.LastIndexOf('@');
        string userInfo = at >= 0 ? authority[..at] : "";
        string hostPort = at >= 0 ? authority[(at + 1)..] : authority;

        var builder = new NpgsqlConnectionStringBuilder();
        // A colon starts a port just when it follows the closing bracket of an IPv6 address: in
        // "[::1]:5433" the colon at 5 lies past the bracket at 4, in "[::1]" the last colon at 2
        // does not. A plain "db" gives -1 for both and keeps the default port.
        int close = hostPort.LastIndexOf(']');
        int colon = hostPort.LastIndexOf(':');
        if (colon > close)
        {
            if (!int.TryParse(hostPort[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
            {
                throw new ArgumentException($"The PostgreSQL port '{hostPort[(colon + 1)..]}' is not a port number.", nameof(value));
            }

            builder.Port = port;
            hostPort = hostPort[..colon];
        }

        if (hostPort.Length > 0)
        {
            builder.Host = Uri.UnescapeDataString(hostPort.Trim('[', ']'));
        }

        if (userInfo.Length > 0)
        {
            // Split into two at most, so further colons stay in the password; unescaping comes
            // after the split, so %3A in a user name does not divide it.
            string[] user = userInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(user[0]);
            if (user.Length > 1)
            {
                builder.Password = Uri.UnescapeDataString(user[1]);
            }
        }

        if (database.Length > 0)
        {
            builder.Database = database;
        }

        // Options are applied last and so override what the address said: ?port=6000 wins over
        // :5433.
        foreach (string pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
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

        // Checked after the options, since either the address or an option may supply the host.
        if (string.IsNullOrEmpty(builder.Host))
        {
            throw new ArgumentException("The PostgreSQL address names no host (give one, or ?host=/path/of/the/socket/folder).", nameof(value));
        }

        return builder.ConnectionString;
    }

    /// <summary>The store of the setting <paramref name="value"/>; on PostgreSQL its waits for the database end when <paramref name="stopping"/> is cancelled.</summary>
    public static IScoreStore CreateStore(string value, TimeProvider clock, CancellationToken stopping = default) =>
        IsPostgres(value) ? new PostgresScoreStore(PostgresConnectionString(value), clock, stopping) : new SqliteScoreStore(value, clock);

    /// <summary>
    /// A match here guarantees that "://" is present, which PostgresConnectionString relies on when
    /// it cuts off the scheme.
    /// </summary>
    private static bool IsPostgresUrl(string value) =>
        value.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || value.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);
}
