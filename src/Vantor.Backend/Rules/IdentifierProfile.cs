using System.Text;

namespace Vantor.Backend.Rules;

/// <summary>
/// Unicode's identifier profile and scripts (UTS #39) as the name rules use them: which characters names may hold,
/// which are invisible, and whether a name's scripts mix only as the "highly restrictive" level allows: one script,
/// or Latin with Han and Hiragana and Katakana, with Han and Bopomofo, or with Han and Hangul.
/// </summary>
public static class IdentifierProfile
{
    private const string Common = "Zyyy";
    private const string Inherited = "Zinh";
    private const string Latin = "Latn";

    private static readonly (int[] Firsts, int[] Lasts, string[][] Scripts) Allowed = LoadAllowed(out ScriptNames);
    private static readonly (int[] Firsts, int[] Lasts) Ignorable = LoadIgnorable();
    private static readonly Dictionary<string, string> ScriptNames;

    /// <summary>True for the default-ignorable characters: invisible ones, fillers, variation selectors and joiners.</summary>
    public static bool IsIgnorable(Rune rune) => UnicodeTable.Find(Ignorable.Firsts, Ignorable.Lasts, rune.Value) >= 0;

    /// <summary>True for a character of the identifier profile.</summary>
    public static bool IsAllowed(Rune rune) => UnicodeTable.Find(Allowed.Firsts, Allowed.Lasts, rune.Value) >= 0;

    /// <summary>Null when the scripts of <paramref name="text"/> may stand together; otherwise the names of the scripts it mixes.</summary>
    public static IReadOnlyList<string>? MixedScripts(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Resolve(text, ignoreLatin: false) is not { Count: 0 })
        {
            return null;
        }

        // Latin may join the scripts of Chinese, Japanese or Korean writing.
        if (Resolve(text, ignoreLatin: true) is not { } withoutLatin
            || withoutLatin.Contains("Hanb") || withoutLatin.Contains("Jpan") || withoutLatin.Contains("Kore"))
        {
            return null;
        }

        var names = new List<string>();
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (ScriptsOf(rune) is [var first, ..] && first is not (Common or Inherited)
                && ScriptNames.GetValueOrDefault(first, first) is var name && !names.Contains(name))
            {
                names.Add(name);
            }
        }

        return names;
    }

    // The scripts every character of the text can belong to (UTS #39's resolved script set, with the writing
    // systems of Chinese, Japanese and Korean added); null stands for every script, as for a text of digits.
    private static HashSet<string>? Resolve(string text, bool ignoreLatin)
    {
        HashSet<string>? resolved = null;
        foreach (Rune rune in text.EnumerateRunes())
        {
            string[] scripts = ScriptsOf(rune);
            if (scripts.Length == 0 || scripts.Contains(Common) || scripts.Contains(Inherited) || (ignoreLatin && scripts.Contains(Latin)))
            {
                continue;
            }

            var augmented = new HashSet<string>(scripts, StringComparer.Ordinal);
            if (augmented.Contains("Hani"))
            {
                augmented.UnionWith(["Hanb", "Jpan", "Kore"]);
            }

            if (augmented.Contains("Hira") || augmented.Contains("Kana"))
            {
                augmented.Add("Jpan");
            }

            if (augmented.Contains("Hang"))
            {
                augmented.Add("Kore");
            }

            if (augmented.Contains("Bopo"))
            {
                augmented.Add("Hanb");
            }

            if (resolved is null)
            {
                resolved = augmented;
            }
            else
            {
                resolved.IntersectWith(augmented);
            }
        }

        return resolved;
    }

    private static string[] ScriptsOf(Rune rune)
    {
        int index = UnicodeTable.Find(Allowed.Firsts, Allowed.Lasts, rune.Value);
        return index >= 0 ? Allowed.Scripts[index] : [];
    }

    private static (int[], int[], string[][]) LoadAllowed(out Dictionary<string, string> names)
    {
        var firsts = new List<int>();
        var lasts = new List<int>();
        var scripts = new List<string[]>();
        names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in UnicodeTable.Lines("identifier-scripts.txt"))
        {
            if (line.StartsWith("= ", StringComparison.Ordinal))
            {
                string[] named = line[2..].Split(' ', 2);
                names[named[0]] = named[1];
                continue;
            }

            string[] parts = line.Split('\t');
            var (first, last) = UnicodeTable.Range(parts[0]);
            firsts.Add(first);
            lasts.Add(last);
            scripts.Add(parts[1].Split(' '));
        }

        return ([.. firsts], [.. lasts], [.. scripts]);
    }

    private static (int[], int[]) LoadIgnorable()
    {
        var firsts = new List<int>();
        var lasts = new List<int>();
        foreach (string line in UnicodeTable.Lines("ignorable.txt"))
        {
            var (first, last) = UnicodeTable.Range(line);
            firsts.Add(first);
            lasts.Add(last);
        }

        return ([.. firsts], [.. lasts]);
    }
}
