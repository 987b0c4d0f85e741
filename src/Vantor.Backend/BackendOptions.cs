using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Vantor.Backend.Limits;
using Vantor.Backend.Persistence;

namespace Vantor.Backend;

/// <summary>What the backend is made with: its database, the values it hands out, its limits and clock.</summary>
public sealed record BackendOptions
{
    /// <summary>The database file's name in a data folder.</summary>
    public const string DatabaseFileName = "backend.db";

    /// <summary>The database setting of the store: PostgreSQL or SQLite (<see cref="DatabaseSetting"/>).</summary>
    public required string ConnectionString { get; init; }

    /// <summary>The counter limit every login hands out (the game keeps it as <c>adCounterMax</c>).</summary>
    public int AdCounterMax { get; init; } = 3;

    public RateLimits RateLimits { get; init; } = new();

    /// <summary>Days that play events are kept unless set otherwise.</summary>
    public const int DefaultEventRetentionDays = 90;

    /// <summary>How long play events are kept before the background purge deletes them; zero or less keeps them forever.</summary>
    public TimeSpan EventRetention { get; init; } = TimeSpan.FromDays(DefaultEventRetentionDays);
    public ConnectionLimits Connections { get; init; } = ConnectionLimits.Standalone;

    /// <summary>Proxies in front of the server: the client's address comes from their X-Forwarded-For, and their connections are not limited per address.</summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>
    /// When set, the server answers only requests that send this secret (and come from no other site): the game's
    /// built-in server. Null serves any client.
    /// </summary>
    public string? GameSecret { get; init; }

    /// <summary>The clock that stamps scores and sets the 7-day board window.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The least level written to the console; <see cref="LogLevel.None"/> writes nothing.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>
    /// True for a server of its own, which Ctrl+C and SIGTERM stop gracefully. A backend inside another program
    /// leaves the signals to that program, which then stops it like the rest of itself.
    /// </summary>
    public bool TakesStopSignals { get; init; } = true;

    /// <summary>Where Prometheus scrapes /metrics, apart from the game's addresses; none by default.</summary>
    public IReadOnlyList<string> MetricsUrls { get; init; } = [];

    /// <summary>True to write the console log as one JSON object per line.</summary>
    public bool JsonLogs { get; init; }

    /// <summary>More endpoints for a benchmark to compare against; none in the game or the server.</summary>
    internal Action<Microsoft.AspNetCore.Builder.WebApplication>? MapMore { get; init; }

    /// <summary>A store to use instead of the one made from <see cref="ConnectionString"/>.</summary>
    public IScoreStore? Store { get; init; }

    /// <summary>How submitted scores are checked against their replays.</summary>
    public Replays.ReplayCheckOptions Replays { get; init; } = new();

    /// <summary>Options with the database file <see cref="DatabaseFileName"/> in <paramref name="dataFolder"/>.</summary>
    public static BackendOptions ForDataFolder(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        return new BackendOptions { ConnectionString = ConnectionStringForFile(Path.Join(dataFolder, DatabaseFileName)) };
    }

    /// <summary>
    /// Options of the game's built-in server: its database in <paramref name="dataFolder"/>, small connection limits,
    /// no per-address limits (every request comes from this machine), a fresh secret, and only warnings logged.
    /// </summary>
    public static BackendOptions ForBuiltInGame(string dataFolder)
    {
        var options = ForDataFolder(dataFolder);
        return options with
        {
            RateLimits = options.RateLimits.WithoutAddressLimits(),
            Connections = ConnectionLimits.BuiltIn,
            GameSecret = LocalGameGuard.NewSecret(),
            LogLevel = LogLevel.Warning,
        };
    }

    /// <summary>The connection string of the database file <paramref name="path"/>.</summary>
    public static string ConnectionStringForFile(string path) => new SqliteConnectionStringBuilder { DataSource = path }.ToString();
}
