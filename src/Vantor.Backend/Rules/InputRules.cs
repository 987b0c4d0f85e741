namespace Vantor.Backend.Rules;

/// <summary>Limits of the form fields other than the player's name; each check gives null or the message to send back.</summary>
public static class InputRules
{
    public const int MaxDeviceIdLength = 128;
    public const int MaxOsLength = 16;
    public const int MaxEventLength = 64;
    public const int MaxDataLength = 256;
    public const int MaxPingFieldLength = 32;
    public const int LevelCount = 3;
    public const int PlaneCount = 16;
    public const int MaxScore = 10_000_000;

    // A field's name is quoted in a message up to this length.
    private const int MaxFieldNameShown = 64;

    /// <summary>The score the game sends when there is no run to submit.</summary>
    public const int NoScore = -1;

    /// <summary>A device identifier: 1 to 128 ASCII letters, digits and "-", "_", ".", ":".</summary>
    public static string? DeviceIdProblem(string field, string value)
    {
        if (value.Length is 0 or > MaxDeviceIdLength)
        {
            return $"The field {field} must hold 1 to {MaxDeviceIdLength} characters.";
        }

        foreach (char c in value)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.' or ':'))
            {
                return $"The field {field} may hold only letters, digits and - _ . : characters.";
            }
        }

        return null;
    }

    /// <summary>A short label such as an operating system's or an event's name: no control characters, at most <paramref name="max"/>.</summary>
    public static string? LabelProblem(string field, string value, int max, bool allowEmpty)
    {
        if ((!allowEmpty && value.Length == 0) || value.Length > max)
        {
            return allowEmpty
                ? $"The field {field} must hold at most {max} characters."
                : $"The field {field} must hold 1 to {max} characters.";
        }

        return value.Any(char.IsControl) ? ControlCharacter(field) : null;
    }

    /// <summary>The message for a field that holds a control character; an empty <paramref name="field"/> for one in a field's name.</summary>
    public static string ControlCharacter(string field) =>
        field.Length == 0 ? "A field's name holds a control character."
        : $"The field {(field.Length > MaxFieldNameShown ? field[..MaxFieldNameShown] + "…" : field)} holds a control character.";

    /// <summary>Free text of at most <paramref name="max"/> characters.</summary>
    public static string? TextProblem(string field, string value, int max) =>
        value.Length > max ? $"The field {field} must hold at most {max} characters." : null;
}
