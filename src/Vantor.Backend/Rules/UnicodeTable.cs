using System.Globalization;
using System.Reflection;

namespace Vantor.Backend.Rules;

/// <summary>Reads the Unicode tables that tools/UnicodeTables writes into Rules/Unicode and the backend embeds.</summary>
internal static class UnicodeTable
{
    /// <summary>The table's data lines: blank lines and "#" comments left out.</summary>
    public static IEnumerable<string> Lines(string fileName)
    {
        string resource = "Vantor.Backend.Rules.Unicode." + fileName;
        using Stream stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The table {resource} is missing from the backend.");
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > 0 && line[0] != '#')
            {
                yield return line;
            }
        }
    }

    public static int CodePoint(string hex) => int.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>"0041..005A" as its first and last code point.</summary>
    public static (int First, int Last) Range(string text)
    {
        int dots = text.IndexOf("..", StringComparison.Ordinal);
        return dots < 0 ? (CodePoint(text), CodePoint(text)) : (CodePoint(text[..dots]), CodePoint(text[(dots + 2)..]));
    }

    /// <summary>The index of the range holding <paramref name="codePoint"/> in ranges sorted by their start, or -1.</summary>
    public static int Find(int[] firsts, int[] lasts, int codePoint)
    {
        int index = Array.BinarySearch(firsts, codePoint);
        if (index < 0)
        {
            index = ~index - 1;
        }

        return index >= 0 && codePoint <= lasts[index] ? index : -1;
    }
}
