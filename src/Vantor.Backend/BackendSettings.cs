using System.Globalization;
using Vantor.Backend.Persistence;

namespace Vantor.Backend;

/// <summary>
/// The stand-alone server's settings, from the command line first, then the environment, then defaults:
/// <list type="table">
/// <item><term>--urls URL[;URL]</term><description>ASPNETCORE_URLS; default http://127.0.0.1:5080.</description></item>
/// <item><term>--db VALUE</term><description>VANTOR_BACKEND_DB: a PostgreSQL address or connection string
/// (<see cref="Persistence.DatabaseSetting"/>), a SQLite connection string, or just a file path; default backend.db in the data folder.</description></item>
/// <item><term>--data-dir DIR</term><description>VANTOR_DATA_DIR; default the per-user data folder's Vantor.</description></item>
/// <item><term>--ad-counter-max N</term><description>VANTOR_BACKEND_AD_COUNTER_MAX; default 3.</description></item>
/// <item><term>--events-retention-days N</term><description>VANTOR_BACKEND_EVENTS_RETENTION_DAYS; default 90: older
/// play events are deleted in the background; 0 keeps them all.</description></item>
/// <item><term>--allow-remote</term><description>VANTOR_BACKEND_ALLOW_REMOTE=1: needed to listen on anything but loopback.</description></item>
/// <item><term>--trusted-proxy ADDRESS[;ADDRESS]</term><description>VANTOR_BACKEND_TRUSTED_PROXY: the addresses of a
/// TLS proxy in front of the server, whose X-Forwarded-For names the client; none by default.</description></item>
/// <item><term>--metrics-urls URL[;URL]|none</term><description>VANTOR_BACKEND_METRICS_URLS: where Prometheus scrapes
/// /metrics, an address of its own; default http://127.0.0.1:9464; none serves no metrics.</description></item>
/// <item><term>--log-format simple|json</term><description>VANTOR_BACKEND_LOG_FORMAT: one line of text per entry, or
/// one JSON object per line for journald and log shippers; default simple.</description></item>
/// </list>
/// </summary>
public sealed record BackendSettings(IReadOnlyList<string> Urls, string ConnectionString, int AdCounterMax, bool AllowRemote)
{
    /// <summary>Days that play events are kept; 0 keeps them forever.</summary>
    public int EventRetentionDays { get; init; } = BackendOptions.DefaultEventRetentionDays;
    public const string TrustedProxyOption = "--trusted-proxy";
    public const string TrustedProxyVariable = "VANTOR_BACKEND_TRUSTED_PROXY";

    /// <summary>Proxies whose X-Forwarded-For header names the client; connections from them are not limited per address.</summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; init; } = [];

    public const string MetricsUrlsOption = "--metrics-urls";
    public const string MetricsUrlsVariable = "VANTOR_BACKEND_METRICS_URLS";
    public const string DefaultMetricsUrl = "http://127.0.0.1:9464";
    public const string LogFormatOption = "--log-format";
    public const string LogFormatVariable = "VANTOR_BACKEND_LOG_FORMAT";

    /// <summary>Where the metrics are served; empty when none are.</summary>
    public IReadOnlyList<string> MetricsUrls { get; init; } = [];

    /// <summary>True for one JSON object per log entry.</summary>
    public bool JsonLogs { get; init; }

    public const string UrlsOption = "--urls";
    public const string DbOption = "--db";
    public const string DataDirOption = "--data-dir";
    public const string AdCounterMaxOption = "--ad-counter-max";
    public const string AllowRemoteOption = "--allow-remote";
    public const string EventRetentionOption = "--events-retention-days";
    public const string EventRetentionVariable = "VANTOR_BACKEND_EVENTS_RETENTION_DAYS";
    public const string UrlsVariable = "ASPNETCORE_URLS";
    public const string DbVariable = "VANTOR_BACKEND_DB";
    public const string DataDirVariable = "VANTOR_DATA_DIR";
    public const string AdCounterMaxVariable = "VANTOR_BACKEND_AD_COUNTER_MAX";
    public const string AllowRemoteVariable = "VANTOR_BACKEND_ALLOW_REMOTE";

    /// <exception cref="BackendSettingsException">An option lacks its value, a value is unusable, or a listening
    /// address is not loopback while remote listening was not asked for.</exception>
    public static BackendSettings Load(IReadOnlyList<string> args, Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(env);
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        bool allowRemote = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == AllowRemoteOption)
            {
                allowRemote = true;
                continue;
            }

            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            string name = equals >= 0 ? arg[..equals] : arg;
            if (name is not (UrlsOption or DbOption or DataDirOption or AdCounterMaxOption or EventRetentionOption or TrustedProxyOption or MetricsUrlsOption or LogFormatOption))
            {
                throw new BackendSettingsException($"Unknown argument '{arg}'. Known: {UrlsOption}, {DbOption}, {DataDirOption}, {AdCounterMaxOption}, {EventRetentionOption}, {TrustedProxyOption}, {MetricsUrlsOption}, {LogFormatOption}, {AllowRemoteOption}; or admin COMMAND.");
            }

            if (equals >= 0)
            {
                options[name] = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count)
            {
                options[name] = args[++i];
            }
            else
            {
                throw new BackendSettingsException($"The option {name} needs a value.");
            }
        }

        string? Pick(string option, string variable) =>
            options.TryGetValue(option, out string? value) ? value : env(variable) is { Length: > 0 } fromEnv ? fromEnv : null;

        allowRemote |= env(AllowRemoteVariable) is "1" or "true";
        string[] urls = (Pick(UrlsOption, UrlsVariable) ?? ListenAddresses.Default)
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (urls.Length == 0)
        {
            throw new BackendSettingsException("No address to listen on.");
        }

        if (!allowRemote && urls.FirstOrDefault(url => !ListenAddresses.IsLoopback(url)) is { } remote)
        {
            throw new BackendSettingsException(
                $"'{remote}' can be reached from other machines; listen on 127.0.0.1 or localhost, or ask for it with {AllowRemoteOption}.");
        }

        string connection = Pick(DbOption, DbVariable) is { } db
            ? (db.Contains('=', StringComparison.Ordinal) || DatabaseSetting.IsPostgres(db) ? db : BackendOptions.ConnectionStringForFile(Path.GetFullPath(db)))
            : BackendOptions.ConnectionStringForFile(Path.Join(DataFolder(Pick(DataDirOption, DataDirVariable)), BackendOptions.DatabaseFileName));

        if (DatabaseSetting.IsPostgres(connection))
        {
            try
            {
                DatabaseSetting.PostgresConnectionString(connection);
            }
            catch (ArgumentException e)
            {
                throw new BackendSettingsException(e.Message);
            }
        }

        int adCounterMax = 3;
        if (Pick(AdCounterMaxOption, AdCounterMaxVariable) is { } text
            && (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out adCounterMax)))
        {
            throw new BackendSettingsException($"The ad counter limit must be a whole number of 0 or more, not '{text}'.");
        }

        int retention = BackendOptions.DefaultEventRetentionDays;
        if (Pick(EventRetentionOption, EventRetentionVariable) is { } days
            && !int.TryParse(days, NumberStyles.None, CultureInfo.InvariantCulture, out retention))
        {
            throw new BackendSettingsException($"The events retention must be a whole number of days, 0 or more, not '{days}'.");
        }

        var proxies = new List<System.Net.IPAddress>();
        foreach (string proxy in (Pick(TrustedProxyOption, TrustedProxyVariable) ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            proxies.Add(System.Net.IPAddress.TryParse(proxy, out var address)
                ? address
                : throw new BackendSettingsException($"The trusted proxy must be an IP address, not '{proxy}'."));
        }

        string metricsSetting = Pick(MetricsUrlsOption, MetricsUrlsVariable) ?? DefaultMetricsUrl;
        string[] metricsUrls = metricsSetting.Trim().Equals("none", StringComparison.OrdinalIgnoreCase)
            ? []
            : metricsSetting.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (!allowRemote && metricsUrls.FirstOrDefault(url => !ListenAddresses.IsLoopback(url)) is { } remoteMetrics)
        {
            throw new BackendSettingsException(
                $"The metrics address '{remoteMetrics}' can be reached from other machines; keep it on 127.0.0.1, or ask for it with {AllowRemoteOption}.");
        }

        if (metricsUrls.Intersect(urls, StringComparer.OrdinalIgnoreCase).FirstOrDefault() is { } shared)
        {
            throw new BackendSettingsException($"The metrics need an address of their own, not the game's '{shared}'.");
        }

        bool jsonLogs = (Pick(LogFormatOption, LogFormatVariable) ?? "simple").ToLowerInvariant() switch
        {
            "simple" => false,
            "json" => true,
            var other => throw new BackendSettingsException($"The log format must be simple or json, not '{other}'."),
        };

        return new BackendSettings(urls, connection, adCounterMax, allowRemote)
        {
            EventRetentionDays = retention, TrustedProxies = proxies, MetricsUrls = metricsUrls, JsonLogs = jsonLogs,
        };
    }

    // The game's own rule for its data folder: the per-user local data folder (XDG_DATA_HOME or ~/.local/share on Linux).
    private static string DataFolder(string? given)
    {
        if (given is { Length: > 0 })
        {
            return Path.GetFullPath(given);
        }

        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local))
        {
            throw new BackendSettingsException($"The per-user data folder is unknown; set {DbOption} or {DataDirOption}.");
        }

        return Path.Join(local, "Vantor");
    }
}
