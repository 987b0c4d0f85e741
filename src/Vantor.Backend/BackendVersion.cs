using System.Reflection;

namespace Vantor.Backend;

/// <summary>The backend's version, stamped by the same build setting as the game's.</summary>
public static class BackendVersion
{
    /// <summary>The option that prints the version and exits.</summary>
    public const string Option = "--version";

    /// <summary>The version, such as "0.1.0", without build metadata.</summary>
    public static string Text { get; } = Read();

    /// <summary>True when the command line asks for the version (before any "--").</summary>
    public static bool IsRequested(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        foreach (string arg in args)
        {
            if (arg == "--")
            {
                return false;
            }
            if (arg == Option)
            {
                return true;
            }
        }
        return false;
    }

    private static string Read()
    {
        var assembly = typeof(BackendVersion).Assembly;
        string? text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text))
        {
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? text[..plus] : text;
    }
}
