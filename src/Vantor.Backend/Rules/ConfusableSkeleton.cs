using System.Text;

namespace Vantor.Backend.Rules;

/// <summary>
/// The confusable skeleton of Unicode's UTS #39: two texts that a reader could take for each other share it
/// ("Ace" in Latin and "Асе" in Cyrillic both give "Ace"). Default-ignorable characters are dropped first.
/// </summary>
public static class ConfusableSkeleton
{
    private static readonly Dictionary<int, string> Map = Load();

    public static string Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string decomposed = text.Normalize(NormalizationForm.FormD);
        var skeleton = new StringBuilder(decomposed.Length);
        foreach (Rune rune in decomposed.EnumerateRunes())
        {
            if (IdentifierProfile.IsIgnorable(rune))
            {
                continue;
            }

            if (Map.TryGetValue(rune.Value, out string? prototype))
            {
                skeleton.Append(prototype);
            }
            else
            {
                skeleton.Append(rune.ToString());
            }
        }

        return skeleton.ToString().Normalize(NormalizationForm.FormD);
    }

    private static Dictionary<int, string> Load()
    {
        var map = new Dictionary<int, string>();
        foreach (string line in UnicodeTable.Lines("confusables.txt"))
        {
            string[] parts = line.Split('\t');
            var prototype = new StringBuilder();
            foreach (string hex in parts[1].Split(' '))
            {
                prototype.Append(char.ConvertFromUtf32(UnicodeTable.CodePoint(hex)));
            }

            map.Add(UnicodeTable.CodePoint(parts[0]), prototype.ToString());
        }

        return map;
    }
}
