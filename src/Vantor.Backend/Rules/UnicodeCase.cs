using System.Text;

namespace Vantor.Backend.Rules;

/// <summary>
/// Letter case by Unicode's simple mappings as the table from tools/UnicodeTables holds them, so a name's key never
/// moves with the runtime's casing. Unlike .NET's invariant casing it also maps the Turkish dotless "ı" to "I" and
/// the dotted "İ" to "i".
/// </summary>
public static class UnicodeCase
{
    private static readonly Dictionary<int, (int Upper, int Lower)> Map = Load();

    public static string Upper(string text) => Change(text, upper: true);

    public static string Lower(string text) => Change(text, upper: false);

    private static string Change(string text, bool upper)
    {
        ArgumentNullException.ThrowIfNull(text);
        var changed = new StringBuilder(text.Length);
        Span<char> units = stackalloc char[2];
        foreach (Rune rune in text.EnumerateRunes())
        {
            var mapped = Map.TryGetValue(rune.Value, out var cases) ? new Rune(upper ? cases.Upper : cases.Lower) : rune;
            changed.Append(units[..mapped.EncodeToUtf16(units)]);
        }

        return changed.ToString();
    }

    private static Dictionary<int, (int Upper, int Lower)> Load()
    {
        var map = new Dictionary<int, (int Upper, int Lower)>();
        foreach (string line in UnicodeTable.Lines("casing.txt"))
        {
            string[] parts = line.Split('\t');
            map.Add(UnicodeTable.CodePoint(parts[0]), (UnicodeTable.CodePoint(parts[1]), UnicodeTable.CodePoint(parts[2])));
        }

        return map;
    }
}
