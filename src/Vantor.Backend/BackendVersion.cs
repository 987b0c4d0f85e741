using Vantor.Shared;

namespace Vantor.Backend;

/// <summary>The backend's version, stamped by the same build setting as the game's.</summary>
public static class BackendVersion
{
    /// <summary>The option that prints the version and exits.</summary>
    public const string Option = "--version";

    /// <summary>The version, such as "0.1.0", without build metadata.</summary>
    public static string Text { get; } = AssemblyVersionText.Of(typeof(BackendVersion).Assembly);

    /// <summary>True when the command line asks for the version (before any "--").</summary>
    public static bool IsRequested(IReadOnlyList<string> args) => CommandLineSwitch.IsGiven(args, Option);
}
