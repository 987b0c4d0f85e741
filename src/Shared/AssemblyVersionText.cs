using System.Reflection;

namespace Vantor.Shared;

/// <summary>
/// The version an assembly was stamped with by the build, such as "0.1.0", without build metadata. Compiled into the
/// game and into the backend alike (the backend references no project of the game).
/// </summary>
internal static class AssemblyVersionText
{
    public static string Of(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        string? text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text))
        {
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? text[..plus] : text;
    }
}
