/*
 * Splits a command's arguments into named values and positional ones. The constructor does all the
 * parsing and rejects unknown names; Text and Int then look values up, and Int also checks the
 * range. Bad input surfaces as a UsageException, which Program.Main turns into a message and an
 * exit code.
 */
using System.Globalization;

namespace Vantor.Pilot;

/// <summary>Options of the form <c>--name value</c> after a command.</summary>
internal sealed class Options
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public Options(IReadOnlyList<string> args, params string[] known)
    {
        for (int i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!name.StartsWith("--", StringComparison.Ordinal))
            {
                Positional.Add(name);
                continue;
            }
            if (!known.Contains(name))
            {
                throw new UsageException($"{name} is not an option here; known: {string.Join(", ", known)}.");
            }
            if (i + 1 >= args.Count)
            {
                throw new UsageException($"{name} needs a value.");
            }
            // Takes the next argument as the value whatever it looks like, and skips it in the
            // loop. When an option is repeated, the last value wins.
            values[name] = args[++i];
        }
    }

    public List<string> Positional { get; } = [];

    public string? Text(string name) => values.GetValueOrDefault(name);

    /// <summary>
    /// Both bounds are inclusive. The fallback is returned without a range check, so callers must
    /// pass one that suits them.
    /// </summary>
    public int Int(string name, int fallback, int min, int max)
    {
        if (!values.TryGetValue(name, out var text))
        {
            return fallback;
        }
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
        {
            throw new UsageException($"{name} needs a whole number from {min} to {max}, not \"{text}\".");
        }
        return value;
    }
}
