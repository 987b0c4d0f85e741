using System.Globalization;

namespace Vantor.Desktop;

/// <summary>
/// The window's own command-line options, next to the game settings (which ignore them):
/// <c>--screenshot PATH</c> and <c>--screenshot-after SECONDS</c> save one picture of the window
/// after that much game time and quit; <c>--windowed</c> and <c>--fullscreen</c> pick the start mode;
/// <c>--scene NAME</c> opens another scene than the splash, for trying a screen out;
/// <c>--trace-plane</c> logs the plane's heading and place four times a second, for trying the controls out;
/// <c>--replay FILE</c> plays a recorded run.
/// </summary>
internal sealed record HostOptions(string? ScreenshotPath, double ScreenshotAfter, bool FullScreen, string? Scene = null, bool TracePlane = false, string? ReplayPath = null)
{
    public const string ReplayOption = "--replay";
    public const string TracePlaneOption = "--trace-plane";
    public const string SceneOption = "--scene";
    public const string ScreenshotOption = "--screenshot";
    public const string ScreenshotAfterOption = "--screenshot-after";
    public const string WindowedOption = "--windowed";
    public const string FullScreenOption = "--fullscreen";

    /// <exception cref="HostOptionsException">An option is missing its value or has an unusable one.</exception>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? path = null;
        double? after = null;
        bool fullScreen = false;
        string? scene = null;
        bool trace = false;
        string? replay = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            if (arg == "--")
            {
                break;
            }
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            string name = equals >= 0 ? arg[..equals] : arg;
            switch (name)
            {
                case ScreenshotOption:
                    path = Value(args, ref i, name, equals);
                    if (path.Length == 0)
                    {
                        throw new HostOptionsException($"The option {name} needs a file path.");
                    }
                    break;
                case ScreenshotAfterOption:
                    var text = Value(args, ref i, name, equals);
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds >= 0) || double.IsInfinity(seconds))
                    {
                        throw new HostOptionsException($"The option {name} needs a number of seconds of 0 or more, not \"{text}\".");
                    }
                    after = seconds;
                    break;
                case WindowedOption:
                    fullScreen = false;
                    break;
                case FullScreenOption:
                    fullScreen = true;
                    break;
                case SceneOption:
                    scene = Value(args, ref i, name, equals);
                    break;
                case TracePlaneOption:
                    trace = true;
                    break;
                case ReplayOption:
                    replay = Value(args, ref i, name, equals);
                    if (replay.Length == 0)
                    {
                        throw new HostOptionsException($"The option {name} needs a replay file.");
                    }
                    break;
            }
        }
        if (after is not null && path is null)
        {
            throw new HostOptionsException($"The option {ScreenshotAfterOption} needs {ScreenshotOption} PATH as well.");
        }
        return new HostOptions(path, after ?? 0, fullScreen, string.IsNullOrEmpty(scene) ? null : scene, trace, replay);
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name, int equals)
    {
        string arg = args[i] ?? "";
        if (equals >= 0)
        {
            return arg[(equals + 1)..];
        }
        if (i + 1 < args.Count && !(args[i + 1] ?? "").StartsWith("--", StringComparison.Ordinal))
        {
            return args[++i];
        }
        throw new HostOptionsException($"The option {name} needs a value ({name} VALUE or {name}=VALUE).");
    }
}
