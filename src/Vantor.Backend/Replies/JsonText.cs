using System.Text;

namespace Vantor.Backend.Replies;

/// <summary>Writes JSON texts as UTF-8 with only what JSON requires escaped: quotes, backslashes and control characters.</summary>
internal static class JsonText
{
    /// <summary>The JSON string literal of <paramref name="text"/>, quotes included.</summary>
    public static string Quote(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var quoted = new StringBuilder(text.Length + 2).Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"':
                    quoted.Append("\\\"");
                    break;
                case '\\':
                    quoted.Append("\\\\");
                    break;
                case < ' ':
                    quoted.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default:
                    quoted.Append(c);
                    break;
            }
        }

        return quoted.Append('"').ToString();
    }

    /// <summary>Appends the UTF-8 of the JSON string literal of <paramref name="text"/>.</summary>
    public static void AppendQuoted(List<byte> output, string text) => output.AddRange(Encoding.UTF8.GetBytes(Quote(text)));
}
