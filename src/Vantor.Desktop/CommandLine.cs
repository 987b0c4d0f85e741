using System.Text;
using Vantor.Shared;
using Vantor.Game.Data;

namespace Vantor.Desktop;

/// <summary>
/// Every option the game takes, in one table: <c>--help</c> prints it, and an argument that is not in it stops the
/// start with exit code 2. Everything after a "--" is left alone.
/// </summary>
internal static class CommandLine
{
    public const string HelpOption = "--help";
    public const string ShortHelpOption = "-h";

    /// <summary>The window's own options and the commands that print and exit.</summary>
    public static IReadOnlyList<CommandLineOption> WindowOptions { get; } =
    [
        new(HelpOption, null, $"prints these options and exits (also {ShortHelpOption})"),
        new(VersionCommand.Option, null, "prints the version and exits"),
        new(HostOptions.WindowedOption, null, "starts in a window (the default)"),
        new(HostOptions.FullScreenOption, null, "starts in full screen"),
        new(HostOptions.SceneOption, "NAME", "opens a screen such as Game, Menu or Settings directly"),
        new(HostOptions.TracePlaneOption, null, "logs the plane's heading and place four times a second, for trying the controls"),
        new(HostOptions.ScreenshotOption, "PATH", "saves one PNG of the window and quits"),
        new(HostOptions.ScreenshotAfterOption, "SECONDS", "the game time before that screenshot (0 without it)"),
        new(HostOptions.ReplayOption, "FILE", "plays a recorded run (keys 1 to 4: 0.5x, 1x, 2x, 4x; Space holds it)"),
    ];

    /// <summary>The game's settings; the option wins over its environment variable.</summary>
    public static IReadOnlyList<CommandLineOption> SettingOptions { get; } =
    [
        new(GameSettings.DataDirOption, "DIR", "the data folder with the save, the device id and settings.json", GameSettings.DataDirVariable),
        new(GameSettings.ApiOption, "URL", "the backend's base address; empty plays offline (default: the built-in backend)", GameSettings.ApiVariable),
        new(GameSettings.PingUrlOption, "URL", "the startup ping's address (default: the built-in backend's /RA)", GameSettings.PingUrlVariable),
        new(GameSettings.StoreUrlOption, "URL", "the game's app-store page (default: none)", GameSettings.StoreUrlVariable),
        new(GameSettings.ConnectTimeoutOption, "S", "the backend's connect time-out in seconds (default: 10)", GameSettings.ConnectTimeoutVariable),
        new(GameSettings.ReadTimeoutOption, "S", "the backend's read time-out in seconds (default: 30)", GameSettings.ReadTimeoutVariable),
    ];

    /// <summary>What <c>--help</c> prints.</summary>
    public static string HelpText { get; } = MakeHelpText();

    /// <summary>True when the command line asks for the options (before any "--").</summary>
    public static bool IsHelpRequested(IReadOnlyList<string> args) => IsGiven(args, HelpOption) || IsGiven(args, ShortHelpOption);

    /// <summary>True when <paramref name="option"/> stands on its own before any "--".</summary>
    public static bool IsGiven(IReadOnlyList<string> args, string option) => CommandLineSwitch.IsGiven(args, option);

    /// <summary>Checks that every argument before a "--" is one of the game's options, each switch without a value.</summary>
    /// <exception cref="HostOptionsException">An argument that the game does not take.</exception>
    public static void CheckKnown(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            if (arg == "--")
            {
                return;
            }
            // macOS hands a program started from the Finder its process serial number (-psn_0_12345) on older systems.
            if (arg.StartsWith("-psn_", StringComparison.Ordinal) || arg == ShortHelpOption)
            {
                continue;
            }
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            string name = equals >= 0 ? arg[..equals] : arg;
            if (Find(name) is not { } option)
            {
                throw new HostOptionsException(arg.StartsWith('-')
                    ? $"Unknown option {name}."
                    : $"Unexpected argument \"{arg}\": the game takes options only.");
            }
            if (option.Value is null && equals >= 0)
            {
                throw new HostOptionsException($"The option {name} takes no value, not \"{arg[(equals + 1)..]}\".");
            }
            // A value of its own follows the option unless it is given with '=' (a missing one is the option parsers' to report).
            if (option.Value is not null && equals < 0 && i + 1 < args.Count && !(args[i + 1] ?? "").StartsWith("--", StringComparison.Ordinal))
            {
                i++;
            }
        }
    }

    /// <summary>Where to find the options, for the end of an error about the command line.</summary>
    public const string HelpHint = "Vantor --help lists the options.";

    private static CommandLineOption? Find(string name)
    {
        foreach (var list in new[] { WindowOptions, SettingOptions })
        {
            foreach (var option in list)
            {
                if (option.Name == name)
                {
                    return option;
                }
            }
        }
        return null;
    }

    private static string MakeHelpText()
    {
        int width = 0;
        foreach (var option in WindowOptions.Concat(SettingOptions))
        {
            width = Math.Max(width, option.Usage.Length);
        }
        int variableWidth = SettingOptions.Max(option => option.Variable?.Length ?? 0);
        var text = new StringBuilder();
        text.AppendLine("Usage: Vantor [OPTION]...");
        text.AppendLine("Vantor, a side-view air-combat arcade game. Options before a \"--\" are the game's; it takes no others.");
        text.AppendLine();
        text.AppendLine("Window:");
        foreach (var option in WindowOptions)
        {
            text.AppendLine($"  {option.Usage.PadRight(width)}  {option.Description}");
        }
        text.AppendLine();
        text.AppendLine("Settings (each also set by the environment variable beside it; the option wins):");
        foreach (var option in SettingOptions)
        {
            text.AppendLine($"  {option.Usage.PadRight(width)}  {(option.Variable ?? "").PadRight(variableWidth)}  {option.Description}");
        }
        return text.ToString();
    }
}
