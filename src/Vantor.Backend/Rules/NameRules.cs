using System.Globalization;
using System.Text;

namespace Vantor.Backend.Rules;

/// <summary>
/// What a player's name may be: 3 to 12 characters as a reader counts them (text elements), each a letter of any
/// script (with its combining marks), a digit, "_" or "-". Names are compared without regard to letter case or to
/// the different ways Unicode can spell the same text, so "Ace" and "ace" cannot belong to two players.
/// </summary>
public static class NameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 12;

    /// <summary>The check's answer for a name that may be taken; the game compares it exactly.</summary>
    public const string Okay = "username okay";

    public const string TooShort = "The name is too short: use at least 3 characters.";
    public const string TooLong = "The name is too long: use at most 12 characters.";
    public const string BadCharacters = "Use only letters, digits, _ and - in a name.";
    public const string Taken = "That name is taken.";

    /// <summary>The name as it is kept and shown: composed to Unicode's canonical form.</summary>
    public static string Canonical(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.IsNormalized(NormalizationForm.FormC) ? name : name.Normalize(NormalizationForm.FormC);
    }

    /// <summary>The key two names share exactly when they are the same name to a reader.</summary>
    public static string Key(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Normalize(NormalizationForm.FormKC).ToUpperInvariant().Normalize(NormalizationForm.FormKC);
    }

    /// <summary>Null for a name that keeps the rules, otherwise the message that tells the player what is wrong.</summary>
    public static string? Problem(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string canonical = Canonical(name);
        int length = 0;
        var elements = StringInfo.GetTextElementEnumerator(canonical);
        bool charactersOkay = true;
        while (elements.MoveNext())
        {
            length++;
            charactersOkay &= IsAllowed(elements.GetTextElement());
        }

        if (length < MinLength)
        {
            return TooShort;
        }

        if (length > MaxLength)
        {
            return TooLong;
        }

        return charactersOkay ? null : BadCharacters;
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
}
