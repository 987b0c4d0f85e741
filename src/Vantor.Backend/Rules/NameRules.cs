using System.Globalization;
using System.Text;

namespace Vantor.Backend.Rules;

/// <summary>
/// What a player's name may be: 3 to 12 characters as a reader counts them (text elements) and at most 24 UTF-16
/// units, each a letter of any script (with at most two marks), a digit, "_" or "-"; only characters of Unicode's
/// identifier profile, nothing invisible, digits of one number system, and scripts mixed only as Unicode's
/// "highly restrictive" level allows. Names are compared by their confusable skeleton after folding letter case
/// and Unicode's spellings of the same text, so "Ace", "ace" and Cyrillic "Асе" cannot belong to two players.
/// </summary>
public static class NameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 12;
    public const int MaxUnits = 24;
    public const int MaxMarksPerLetter = 2;

    /// <summary>Changes whenever <see cref="Key"/> does, so that stores rekey the names they hold.</summary>
    public const int KeyVersion = 3;

    /// <summary>The check's answer for a name that may be taken; the game compares it exactly.</summary>
    public const string Okay = "username okay";

    public const string TooShort = "The name is too short: use at least 3 characters.";
    public const string TooLong = "The name is too long: use at most 12 characters.";
    public const string TooManyUnits = "The name is too long: letters with marks and rare characters count more, and together they may take at most 24 UTF-16 units.";
    public const string BadCharacters = "Use only letters, digits, _ and - in a name.";
    public const string Invisible = "The name holds an invisible, filler or variation character.";
    public const string TooManyMarks = "A letter in the name carries too many marks: use at most 2 on a letter, and no mark twice.";
    public const string MixedDigits = "The name mixes digits of different number systems.";
    public const string Taken = "That name is taken.";

    /// <summary>The message for a character that names may not hold, such as one of a historic script.</summary>
    public static string NotInProfile(Rune rune) =>
        string.Create(CultureInfo.InvariantCulture, $"The name holds a character that names may not use: {rune} (U+{rune.Value:X4}).");

    /// <summary>The message for a name that mixes scripts beyond what may stand together.</summary>
    public static string MixedScripts(IReadOnlyList<string> scripts) =>
        $"The name mixes the scripts {string.Join(", ", scripts)}: use one script, or Latin with Chinese, Japanese or Korean.";

    /// <summary>The name as it is kept and shown: composed to Unicode's canonical form.</summary>
    public static string Canonical(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.IsNormalized(NormalizationForm.FormC) ? name : name.Normalize(NormalizationForm.FormC);
    }

    /// <summary>
    /// The key two names share exactly when they are the same name to a reader: letter case (by Unicode's mappings,
    /// so the dotless "ı" is a small "I") and compatibility forms folded, then the confusable skeleton taken of the
    /// capitals (Greek "Α" and Latin "A") and again of the small letters ("rn" and "m").
    /// </summary>
    public static string Key(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string folded = UnicodeCase.Upper(name.Normalize(NormalizationForm.FormKC)).Normalize(NormalizationForm.FormKC);
        return ConfusableSkeleton.Of(UnicodeCase.Lower(ConfusableSkeleton.Of(folded))).Normalize(NormalizationForm.FormC);
    }

    /// <summary>Null for a name that keeps the rules, otherwise the message that tells the player which rule it breaks.</summary>
    public static string? Problem(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string canonical = Canonical(name);
        int length = 0;
        var elements = StringInfo.GetTextElementEnumerator(canonical);
        bool charactersOkay = true;
        bool marksOkay = true;
        while (elements.MoveNext())
        {
            length++;
            string element = elements.GetTextElement();
            charactersOkay &= IsAllowed(element);
            marksOkay &= HasFewMarks(element);
        }

        if (length < MinLength)
        {
            return TooShort;
        }

        if (length > MaxLength)
        {
            return TooLong;
        }

        if (canonical.Length > MaxUnits)
        {
            return TooManyUnits;
        }

        foreach (Rune rune in canonical.EnumerateRunes())
        {
            if (IdentifierProfile.IsIgnorable(rune))
            {
                return Invisible;
            }
        }

        if (!charactersOkay)
        {
            return BadCharacters;
        }

        if (!marksOkay)
        {
            return TooManyMarks;
        }

        int zero = -1;
        foreach (Rune rune in canonical.EnumerateRunes())
        {
            if (rune.Value is not ('_' or '-') && !IdentifierProfile.IsAllowed(rune))
            {
                return NotInProfile(rune);
            }

            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.DecimalDigitNumber)
            {
                int own = rune.Value - (int)Rune.GetNumericValue(rune);
                if (zero >= 0 && own != zero)
                {
                    return MixedDigits;
                }

                zero = own;
            }
        }

        return IdentifierProfile.MixedScripts(canonical) is { } scripts ? MixedScripts(scripts) : null;
    }

    // One text element: a letter, digit, "_" or "-", followed only by marks that combine with a letter.
    private static bool IsAllowed(string element)
    {
        bool first = true;
        bool letter = false;
        foreach (Rune rune in element.EnumerateRunes())
        {
            if (first)
            {
                first = false;
                letter = Rune.IsLetter(rune);
                if (!letter && !Rune.IsDigit(rune) && rune.Value != '_' && rune.Value != '-')
                {
                    return false;
                }

                continue;
            }

            UnicodeCategory category = Rune.GetUnicodeCategory(rune);
            if (!letter || category is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark))
            {
                return false;
            }
        }

        return !first;
    }

    // At most two non-spacing marks on a letter once decomposed, and never the same mark twice in a row.
    private static bool HasFewMarks(string element)
    {
        int marks = 0;
        int previous = -1;
        foreach (Rune rune in element.Normalize(NormalizationForm.FormD).EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
            {
                if (++marks > MaxMarksPerLetter || rune.Value == previous)
                {
                    return false;
                }
            }
            else
            {
                marks = 0;
            }

            previous = rune.Value;
        }

        return true;
    }
}
