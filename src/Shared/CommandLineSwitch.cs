namespace Vantor.Shared;

/// <summary>
/// A switch on a command line, such as "--version", given before any "--" (what follows that belongs to someone
/// else). Compiled into the window host and into the backend alike.
/// </summary>
internal static class CommandLineSwitch
{
    /// <summary>True when <paramref name="option"/> stands on its own before any "--".</summary>
    public static bool IsGiven(IReadOnlyList<string> args, string option)
    {
        ArgumentNullException.ThrowIfNull(args);
        foreach (string arg in args)
        {
            if (arg == "--")
            {
                return false;
            }
            if (arg == option)
            {
                return true;
            }
        }
        return false;
    }
}
