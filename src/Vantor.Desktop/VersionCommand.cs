using Vantor.Game;

namespace Vantor.Desktop;

/// <summary><c>--version</c>: prints the game's name and version and exits, before anything else starts.</summary>
internal static class VersionCommand
{
    public const string Option = "--version";

    /// <summary>The line printed, such as "Vantor 0.1.0".</summary>
    public static string Line => $"Vantor {GameVersion.Text}";

    /// <summary>True when the command line asks for the version (before any "--").</summary>
    public static bool IsRequested(IReadOnlyList<string> args) => CommandLine.IsGiven(args, Option);
}
