/*
 * Checks how GameSettings.Load turns command-line arguments and environment variables into a data
 * folder, three addresses and two time-outs. The tests pass the arguments, a lookup function built
 * by Env and a platform, so the real environment of the machine plays no part. Load fixes the
 * platform to Linux for the tests that don't concern other platforms, and Read finds the property
 * that belongs to an option, which lets one theory cover several settings. Rejected input is
 * expected as a GameSettingsException whose SettingName is the option or variable at fault.
 */
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Data;

public class GameSettingsTests
{
    private static readonly string GivenDir = Path.Combine(Path.GetTempPath(), "vantor-option-dir");
    private static readonly string EnvDir = Path.Combine(Path.GetTempPath(), "vantor-env-dir");

    // (option, variable, value from the option, value from the environment)
    public static TheoryData<string, string, string, string> Settings => new()
    {
        { "--data-dir", "VANTOR_DATA_DIR", GivenDir, EnvDir },
        { "--api", "VANTOR_API", "https://option.test/api", "https://env.test/api" },
        { "--ping-url", "VANTOR_PING_URL", "https://option.test/RA", "https://env.test/RA" },
        { "--store-url", "VANTOR_STORE_URL", "https://option.test/store", "https://env.test/store" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Option_beats_environment_which_beats_default(string option, string variable, string fromOption, string fromEnv)
    {
        // HOME is there because the default data folder on Linux is built from it.
        var env = Env(("HOME", "/home/pilot"), (variable, fromEnv));

        GameSettings both = Load([option, fromOption], env);
        GameSettings envOnly = Load([], env);
        GameSettings neither = Load([], Env(("HOME", "/home/pilot")));

        Assert.Equal(fromOption, Read(both, option));
        Assert.Equal(fromEnv, Read(envOnly, option));
        // Of the four settings only the data folder has a default that isn't empty; an address
        // nobody gives stays empty.
        Assert.Equal(option == "--data-dir" ? "/home/pilot/.local/share/Vantor" : "", Read(neither, option));
    }

    public static TheoryData<string, string> OptionValues => new()
    {
        { "--data-dir", GivenDir },
        { "--api", "https://option.test/api" },
        { "--ping-url", "https://option.test/RA" },
        { "--store-url", "https://option.test/store" },
    };

    [Theory]
    [MemberData(nameof(OptionValues))]
    public void Option_value_may_follow_as_next_argument_or_after_equals(string option, string value)
    {
        var env = Env(("HOME", "/home/pilot"));

        // The unknown option in front and the plain argument behind show that neither disturbs the
        // value, in both spellings.
        Assert.Equal(value, Read(Load(["--fullscreen", option, value, "level1"], env), option));
        Assert.Equal(value, Read(Load(["--fullscreen", $"{option}={value}", "level1"], env), option));
    }

    [Fact]
    public void Unknown_options_and_plain_arguments_are_ignored_and_last_repeat_wins()
    {
        // "--apix=" begins like "--api" but must not match it, and "800" after an unknown option
        // is skipped as a plain argument. Of the two real values the later one wins, although they
        // use different spellings.
        GameSettings settings = Load(
            ["--width", "800", "--apix=https://no.test", "stray", "--api", "https://first.test", "--api=https://second.test"],
            Env(("HOME", "/home/pilot")));

        Assert.Equal("https://second.test", settings.ApiBaseAddress);
        Assert.Equal("", settings.PingAddress);
    }

    [Fact]
    public void Empty_option_value_clears_an_address_set_in_the_environment()
    {
        // An empty value after the equals sign counts as given, so it beats the environment. An
        // empty environment variable, by contrast, counts as unset.
        GameSettings settings = Load(["--ping-url="], Env(("HOME", "/h"), ("VANTOR_PING_URL", "https://ping.test/RA")));

        Assert.Equal("", settings.PingAddress);
    }

    /// <summary>
    /// In the second row the next argument is itself an option, so it is not taken as the value and
    /// the error names --api, not --store-url. An empty or blank data folder is refused, while an
    /// empty address is allowed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--api" }, "--api")]
    [InlineData(new[] { "--api", "--store-url", "https://s.test" }, "--api")]
    [InlineData(new[] { "--data-dir" }, "--data-dir")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir")]
    public void Option_without_value_is_rejected_naming_it(string[] args, string option)
    {
        var error = Assert.Throws<GameSettingsException>(() => Load(args, Env(("HOME", "/h"))));

        Assert.Equal(option, error.SettingName);
        Assert.Contains(option, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://api.example.com", true)]
    [InlineData("https://api.example.com:8443/v1", true)]
    [InlineData("HTTPS://API.EXAMPLE.COM/v1", true)]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://127.9.8.7/v1", true)]
    [InlineData("http://localhost", true)]
    [InlineData("http://LOCALHOST:8080/api", true)]
    [InlineData("http://[::1]:5000", true)]
    [InlineData("http://api.example.com", false)]
    [InlineData("http://128.0.0.1", false)]
    [InlineData("http://localhost.example.com", false)]
    [InlineData("http://[::2]", false)]
    [InlineData("ftp://127.0.0.1/api", false)]
    [InlineData("file:///tmp/api", false)]
    [InlineData("api.example.com", false)]
    [InlineData("not a url at all", false)]
    [InlineData("/relative/path", false)]
    public void Addresses_need_https_except_on_loopback(string address, bool accepted)
    {
        foreach (string option in new[] { "--api", "--ping-url", "--store-url" })
        {
            // A local function lets the same call be either read for its value or handed to
            // Assert.Throws.
            GameSettings Run() => Load([option, address], Env(("HOME", "/h")));

            if (accepted)
            {
                // The accepted address comes back exactly as typed, capitals and port included.
                Assert.Equal(address, Read(Run(), option));
            }
            else
            {
                var error = Assert.Throws<GameSettingsException>(Run);
                // The message has to tell the user which option is wrong, that it came from the
                // command line, and what was given.
                Assert.Contains(option, error.Message, StringComparison.Ordinal);
                Assert.Contains("command line", error.Message, StringComparison.Ordinal);
                Assert.Contains(address, error.Message, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// The first row gives the defaults of 10 and 30 seconds, since an empty variable counts as
    /// unset. The third takes 8 from the environment and 45 from the option.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "", 10.0, 30.0)]
    [InlineData(new[] { "--connect-timeout", "2.5", "--read-timeout=120" }, "", 2.5, 120.0)]
    [InlineData(new[] { "--read-timeout", "45" }, "8", 8.0, 45.0)]
    public void The_backends_connect_and_read_time_outs_are_settings_in_seconds(string[] args, string connectVariable, double connect, double read)
    {
        var settings = Load(args, Env(("HOME", "/h"), ("VANTOR_CONNECT_TIMEOUT", connectVariable)));

        Assert.Equal((connect, read), (settings.ConnectTimeout.TotalSeconds, settings.ReadTimeout.TotalSeconds));
        // WithAddresses must carry both time-outs over to the settings it returns, not fall back
        // to the defaults.
        Assert.Equal((connect, read), (settings.WithAddresses("https://b.test", "").ConnectTimeout.TotalSeconds, settings.WithAddresses("https://b.test", "").ReadTimeout.TotalSeconds));
    }

    /// <summary>
    /// 100000 is refused although it is positive, so there is an upper limit as well; it lies above
    /// the 120 seconds accepted by the test before.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("ten")]
    [InlineData("100000")]
    public void A_time_out_that_is_not_a_positive_number_of_seconds_is_refused(string value)
    {
        var error = Assert.Throws<GameSettingsException>(() => Load(["--read-timeout", value], Env(("HOME", "/h"))));

        Assert.Equal("--read-timeout", error.SettingName);
    }

    [Fact]
    public void Invalid_environment_value_names_the_variable()
    {
        // The value breaks the https rule, which therefore holds for the environment too. The
        // error names the variable, not the --api option that sets the same property.
        var error = Assert.Throws<GameSettingsException>(
            () => Load([], Env(("HOME", "/h"), ("VANTOR_API", "http://backend.example.com"))));

        Assert.Equal("VANTOR_API", error.SettingName);
        Assert.Contains("VANTOR_API (environment variable)", error.Message, StringComparison.Ordinal);
        Assert.Contains("http://backend.example.com", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Callers append paths that start with a slash, so a slash kept here would be doubled. Spaces
    /// around the address are trimmed too.
    /// </summary>
    [Theory]
    [InlineData("https://api.test/v1/", "https://api.test/v1")]
    [InlineData("https://api.test/", "https://api.test")]
    [InlineData(" https://api.test/v1 ", "https://api.test/v1")]
    public void Api_base_address_drops_trailing_slash_so_paths_can_be_appended(string given, string expected)
    {
        Assert.Equal(expected, Load(["--api", given], Env(("HOME", "/h"))).ApiBaseAddress);
    }

    /// <summary>
    /// A path appended to such an address would end up inside the query or the fragment.
    /// </summary>
    [Theory]
    [InlineData("https://api.test/v1?key=1")]
    [InlineData("https://api.test/v1#top")]
    public void Api_base_address_with_query_or_fragment_is_rejected(string given)
    {
        Assert.Throws<GameSettingsException>(() => Load(["--api", given], Env(("HOME", "/h"))));
    }

    /// <summary>
    /// XDG_DATA_HOME counts only as an absolute path: null, empty, relative and "~" values fall
    /// back to HOME. Trailing slashes on either variable must not double the separator, which is
    /// why HOME ends in one here.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/Vantor")]
    [InlineData("/xdg/data//", "/xdg/data/Vantor")]
    [InlineData(null, "/home/pilot/.local/share/Vantor")]
    [InlineData("", "/home/pilot/.local/share/Vantor")]
    [InlineData("relative/data", "/home/pilot/.local/share/Vantor")]
    [InlineData("~/data", "/home/pilot/.local/share/Vantor")]
    public void Linux_default_follows_xdg_data_home_and_falls_back_to_local_share(string? xdg, string expected)
    {
        GameSettings settings = GameSettings.Load([], Env(("HOME", "/home/pilot/"), ("XDG_DATA_HOME", xdg)), DesktopPlatform.Linux);

        Assert.Equal(expected, settings.DataFolder);
    }

    [Fact]
    public void Windows_default_is_under_local_app_data()
    {
        // The expected backslashes hold on whichever system runs the test, so the path has to be
        // joined by the rules of the platform passed in. HOME must have no effect.
        GameSettings settings = GameSettings.Load(
            [], Env(("LOCALAPPDATA", @"C:\Users\pilot\AppData\Local\"), ("HOME", "/ignored")), DesktopPlatform.Windows);

        Assert.Equal(@"C:\Users\pilot\AppData\Local\Vantor", settings.DataFolder);
    }

    [Fact]
    public void MacOS_default_is_under_application_support()
    {
        // XDG_DATA_HOME is set to show that it is not consulted on macOS.
        GameSettings settings = GameSettings.Load(
            [], Env(("HOME", "/Users/pilot"), ("XDG_DATA_HOME", "/ignored")), DesktopPlatform.MacOS);

        Assert.Equal("/Users/pilot/Library/Application Support/Vantor", settings.DataFolder);
    }

    [Fact]
    public void Given_data_folder_loses_trailing_separators()
    {
        // Two separators are added, so removing just one would not be enough.
        string given = GivenDir + Path.DirectorySeparatorChar + Path.DirectorySeparatorChar;

        GameSettings settings = Load(["--data-dir", given], Env(("HOME", "/h")));

        Assert.Equal(GivenDir, settings.DataFolder);
    }

    [Fact]
    public void Empty_environment_variable_counts_as_unset()
    {
        GameSettings settings = Load([], Env(("HOME", "/home/pilot"), ("VANTOR_DATA_DIR", ""), ("VANTOR_API", "")));

        Assert.Equal("/home/pilot/.local/share/Vantor", settings.DataFolder);
        Assert.Equal("", settings.ApiBaseAddress);
    }

    /// <summary>
    /// A fixed platform keeps the expected default folders the same on whichever machine runs the
    /// tests.
    /// </summary>
    private static GameSettings Load(string[] args, Func<string, string?> env) =>
        GameSettings.Load(args, env, DesktopPlatform.Linux);

    /// <summary>
    /// An option without an arm here throws, so a theory row for a new setting can't pass unread.
    /// </summary>
    private static string Read(GameSettings settings, string option) => option switch
    {
        "--data-dir" => settings.DataFolder,
        "--api" => settings.ApiBaseAddress,
        "--ping-url" => settings.PingAddress,
        "--store-url" => settings.AppStoreAddress,
        _ => throw new ArgumentOutOfRangeException(nameof(option)),
    };

    /// <summary>
    /// Names are matched by exact case. A variable that isn't listed and one listed with null both
    /// give null, while listing a name twice throws in ToDictionary.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string? Value)[] variables)
    {
        var map = variables.ToDictionary(v => v.Name, v => v.Value, StringComparer.Ordinal);
        return name => map.GetValueOrDefault(name);
    }
}
