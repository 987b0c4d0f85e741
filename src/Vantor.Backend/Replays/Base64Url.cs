namespace Vantor.Backend.Replays;

/// <summary>Unpadded base64url, as a replay travels in a form field.</summary>
internal static class Base64Url
{
    /// <exception cref="FormatException">The text is not base64url.</exception>
    public static byte[] Decode(string text)
    {
        var chars = text.Replace('-', '+').Replace('_', '/');
        chars += (chars.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => throw new FormatException("not base64url") };
        return Convert.FromBase64String(chars);
    }
}
