using System.Net;
using Vantor.Engine.Net;

namespace Vantor.Game.Data;

/// <summary>
/// Every setting of the game, read once at start from the command line, then the environment, then defaults.
/// Addresses are empty when not configured; callers then skip the service.
/// </summary>
public sealed class GameSettings
{
    public const string DataDirOption = "--data-dir";
    public const string ApiOption = "--api";
    public const string PingUrlOption = "--ping-url";
    public const string StoreUrlOption = "--store-url";
    public const string DataDirVariable = "VANTOR_DATA_DIR";
    public const string ApiVariable = "VANTOR_API";
    public const string PingUrlVariable = "VANTOR_PING_URL";
    public const string StoreUrlVariable = "VANTOR_STORE_URL";
    public const string ConnectTimeoutOption = "--connect-timeout";
    public const string ReadTimeoutOption = "--read-timeout";
    public const string ConnectTimeoutVariable = "VANTOR_CONNECT_TIMEOUT";
    public const string ReadTimeoutVariable = "VANTOR_READ_TIMEOUT";

    private const string AppFolderName = "Vantor";

    public GameSettings(string dataFolder, string apiBaseAddress, string pingAddress, string appStoreAddress)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(apiBaseAddress);
        ArgumentNullException.ThrowIfNull(pingAddress);
        ArgumentNullException.ThrowIfNull(appStoreAddress);
        DataFolder = dataFolder;
        ApiBaseAddress = apiBaseAddress;
        PingAddress = pingAddress;
        AppStoreAddress = appStoreAddress;
    }

    /// <summary>Per-user folder for the save file and the device id, without a trailing separator.</summary>
    public string DataFolder { get; }

    /// <summary>Base address of the backend; endpoint paths such as "/login" are appended. Empty when not configured.</summary>
    public string ApiBaseAddress { get; }

    /// <summary>Address of the startup ping. Empty means no ping is sent.</summary>
    public string PingAddress { get; }

    /// <summary>The game's page in the app store. Empty when there is none to open.</summary>
    public string AppStoreAddress { get; }

    /// <summary>The longest wait for a connection to the backend.</summary>
    public TimeSpan ConnectTimeout { get; init; } = HttpFormClient.DefaultConnectTimeout;

    /// <summary>The longest wait for a reply to begin, or for its next piece once it has.</summary>
    public TimeSpan ReadTimeout { get; init; } = HttpFormClient.DefaultReadTimeout;

    /// <summary>These settings with other backend and ping addresses.</summary>
    public GameSettings WithAddresses(string apiBaseAddress, string pingAddress) =>
        new(DataFolder, apiBaseAddress, pingAddress, AppStoreAddress) { ConnectTimeout = ConnectTimeout, ReadTimeout = ReadTimeout };

    /// <summary>Reads the settings from <paramref name="args"/> and the process environment.</summary>
    /// <exception cref="GameSettingsException">A value is missing or unusable.</exception>
    public static GameSettings Load(IReadOnlyList<string> args) => Load(args, Environment.GetEnvironmentVariable);

    /// <summary>Reads the settings from <paramref name="args"/> and the given environment.</summary>
    /// <exception cref="GameSettingsException">A value is missing or unusable.</exception>
    public static GameSettings Load(IReadOnlyList<string> args, Func<string, string?> getEnvironmentVariable) =>
        Load(args, getEnvironmentVariable, CurrentPlatform());

    internal static GameSettings Load(IReadOnlyList<string> args, Func<string, string?> getEnvironmentVariable, DesktopPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);

        Dictionary<string, string> options = ReadOptions(args);

        string dataFolder;
        if (Pick(options, DataDirOption, getEnvironmentVariable, DataDirVariable) is { } dataDir)
        {
            dataFolder = GivenFolder(dataDir);
        }
        else
        {
            dataFolder = DefaultDataFolder(getEnvironmentVariable, platform);
        }

        string api = Address(Pick(options, ApiOption, getEnvironmentVariable, ApiVariable), isBase: true);
        string ping = Address(Pick(options, PingUrlOption, getEnvironmentVariable, PingUrlVariable), isBase: false);
        string store = Address(Pick(options, StoreUrlOption, getEnvironmentVariable, StoreUrlVariable), isBase: false);
        return new GameSettings(dataFolder, api, ping, store)
        {
            ConnectTimeout = Seconds(Pick(options, ConnectTimeoutOption, getEnvironmentVariable, ConnectTimeoutVariable)) ?? HttpFormClient.DefaultConnectTimeout,
            ReadTimeout = Seconds(Pick(options, ReadTimeoutOption, getEnvironmentVariable, ReadTimeoutVariable)) ?? HttpFormClient.DefaultReadTimeout,
        };
    }

    internal static DesktopPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;

    // Picks out the game's own options; anything else belongs to other layers and is left alone.
    private static Dictionary<string, string> ReadOptions(IReadOnlyList<string> args)
    {
        string[] known = [DataDirOption, ApiOption, PingUrlOption, StoreUrlOption, ConnectTimeoutOption, ReadTimeoutOption];
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? string.Empty;
            if (arg == "--")
            {
                break;
            }

            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            string name = equals >= 0 ? arg[..equals] : arg;
            if (!known.Contains(name, StringComparer.Ordinal))
            {
                continue;
            }

            if (equals >= 0)
            {
                options[name] = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count && !(args[i + 1] ?? string.Empty).StartsWith("--", StringComparison.Ordinal))
            {
                options[name] = args[++i];
            }
            else
            {
                throw Invalid(name, "command line", $"The option {name} needs a value ({name} VALUE or {name}=VALUE).");
            }
        }

        return options;
    }

    /// <summary>The raw value and where it came from, or null when neither source sets it. An empty variable counts as unset.</summary>
    private static SettingSource? Pick(Dictionary<string, string> options, string option, Func<string, string?> env, string variable)
    {
        if (options.TryGetValue(option, out string? fromOption))
        {
            return new SettingSource(option, "command line", fromOption);
        }

        string? fromEnv = env(variable);
        return string.IsNullOrEmpty(fromEnv) ? null : new SettingSource(variable, "environment variable", fromEnv);
    }

    private static string GivenFolder(SettingSource source)
    {
        if (string.IsNullOrWhiteSpace(source.Value))
        {
            throw Invalid(source, "The data folder must not be empty.");
        }

        string full;
        try
        {
            full = Path.GetFullPath(source.Value);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw Invalid(source, $"'{source.Value}' is not a usable folder path: {ex.Message}");
        }

        return TrimSeparators(full, Path.DirectorySeparatorChar == '\\');
    }

    private static string DefaultDataFolder(Func<string, string?> env, DesktopPlatform platform)
    {
        switch (platform)
        {
            case DesktopPlatform.Windows:
                string local = env("LOCALAPPDATA") is { Length: > 0 } fromEnv
                    ? fromEnv
                    : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                return JoinApp(local, '\\', "LOCALAPPDATA");
            case DesktopPlatform.MacOS:
                return JoinApp(JoinUnix(Home(env), "Library/Application Support"), '/', "HOME");
            default:
                // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdg = env("XDG_DATA_HOME");
                string dataHome = !string.IsNullOrEmpty(xdg) && xdg.StartsWith('/') ? xdg : JoinUnix(Home(env), ".local/share");
                return JoinApp(dataHome, '/', "XDG_DATA_HOME");
        }
    }

    private static string Home(Func<string, string?> env)
    {
        string home = env("HOME") is { Length: > 0 } fromEnv
            ? fromEnv
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            throw Invalid("HOME", "environment variable",
                $"The home folder is unknown, so there is no default data folder; set it with {DataDirOption} or {DataDirVariable}.");
        }

        return home;
    }

    private static string JoinUnix(string folder, string child) => TrimSeparators(folder, windows: false) + "/" + child;

    private static string JoinApp(string folder, char separator, string variable)
    {
        if (string.IsNullOrEmpty(folder))
        {
            throw Invalid(variable, "environment variable",
                $"The per-user data folder is unknown; set it with {DataDirOption} or {DataDirVariable}.");
        }

        string trimmed = TrimSeparators(folder, separator == '\\');
        return (EndsWithSeparator(trimmed) ? trimmed : trimmed + separator) + AppFolderName;
    }

    // Drops trailing separators but keeps a bare root ("/" or "C:\"), which needs its separator.
    private static string TrimSeparators(string path, bool windows)
    {
        string trimmed = windows ? path.TrimEnd('\\', '/') : path.TrimEnd('/');
        if (trimmed.Length == 0)
        {
            return path[..1];
        }

        return windows && trimmed.Length == 2 && trimmed[1] == ':' ? path[..3] : trimmed;
    }

    private static bool EndsWithSeparator(string path) => path.EndsWith('/') || path.EndsWith('\\');

    // A time-out in seconds, more than 0 and at most a day.
    private static TimeSpan? Seconds(SettingSource? source)
    {
        if (source is not { } s)
        {
            return null;
        }

        if (!double.TryParse(s.Value.Trim(), System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out double seconds)
            || seconds <= 0 || seconds > 86_400)
        {
            throw Invalid(s, $"'{s.Value}' is not a time-out in seconds (more than 0, at most 86400).");
        }

        return TimeSpan.FromSeconds(seconds);
    }

    private static string Address(SettingSource? source, bool isBase)
    {
        if (source is not { } s || s.Value.Length == 0)
        {
            // Not configured, or explicitly cleared with an empty option value.
            return string.Empty;
        }

        string value = s.Value.Trim();
        if (!Uri.TryCreate(value, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || string.IsNullOrEmpty(uri.Host))
        {
            throw Invalid(s, $"'{s.Value}' is not an absolute http(s) address.");
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopbackHost(uri))
        {
            throw Invalid(s, $"'{s.Value}' must use https; plain http is allowed only for localhost, 127.0.0.0/8 and [::1].");
        }

        if (!isBase)
        {
            return value;
        }

        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            throw Invalid(s, $"'{s.Value}' must not carry a query or fragment: endpoint paths are appended to it.");
        }

        return value.TrimEnd('/');
    }

    private static bool IsLoopbackHost(Uri uri) =>
        uri.HostNameType == UriHostNameType.Dns
            ? string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)
            : IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? address) && IPAddress.IsLoopback(address);

    private static GameSettingsException Invalid(SettingSource source, string problem) => Invalid(source.Name, source.Origin, problem);

    private static GameSettingsException Invalid(string name, string origin, string problem) =>
        new($"Setting {name} ({origin}): {problem}") { SettingName = name };
}
