using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Vantor.Backend.Rules;

namespace Vantor.Backend.Endpoints;

/// <summary>The fields of one form post; a field sent twice counts with its first value.</summary>
internal sealed class FormInput(IFormCollection form)
{
    /// <summary>
    /// Reads the request's form, of at most <paramref name="maxBodyBytes"/>. A form that cannot be taken gets its
    /// refusal instead: a field that holds a NUL is named, and one with too many or too long fields gets
    /// <paramref name="tooLarge"/>.
    /// </summary>
    public static async Task<(FormInput? Input, IResult? Refusal)> ReadAsync(HttpRequest request, int maxBodyBytes, string tooLarge, CancellationToken ct)
    {
        // Kept in memory, so that a form the framework refuses can be looked through for the reason.
        request.EnableBuffering(bufferThreshold: maxBodyBytes);
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(ct);
        }
        catch (InvalidDataException)
        {
            // The framework refuses an escaped NUL ("%00") without naming the field; too many or too long fields alike.
            return (null, BackendEndpoints.Refuse(await FieldWithNulAsync(request, maxBodyBytes, ct) is { } field ? InputRules.ControlCharacter(field) : tooLarge));
        }
        catch (BadHttpRequestException e)
        {
            return (null, BackendEndpoints.Refuse("The request could not be read.", e.StatusCode));
        }

        // A NUL sent unescaped passes the framework; no field may hold one (the databases' text cannot).
        foreach (var (name, values) in form)
        {
            if (name.Contains('\0', StringComparison.Ordinal))
            {
                return (null, BackendEndpoints.Refuse(InputRules.ControlCharacter("")));
            }

            foreach (string? value in values)
            {
                if (value is not null && value.Contains('\0', StringComparison.Ordinal))
                {
                    return (null, BackendEndpoints.Refuse(InputRules.ControlCharacter(name)));
                }
            }
        }

        return (new FormInput(form), null);
    }

    /// <summary>The field's text, or null when the form lacks it.</summary>
    public string? Text(string name) =>
        form.TryGetValue(name, out var values) && values.Count > 0 ? values[0] ?? "" : null;

    /// <summary>The field as a whole number in plain decimal digits (an optional leading "-"), or null.</summary>
    public int? Integer(string name) =>
        Text(name) is { } text && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : null;

    /// <summary>The field's text when the form holds it exactly once, otherwise null.</summary>
    public string? Single(string name) =>
        form.TryGetValue(name, out var values) && values.Count == 1 ? values[0] : null;

    /// <summary>
    /// The name of the first field of the kept body whose name or value holds a NUL, escaped or not; "" when the NUL
    /// is in a field's name; null when none holds one.
    /// </summary>
    private static async Task<string?> FieldWithNulAsync(HttpRequest request, int maxBodyBytes, CancellationToken ct)
    {
        request.Body.Position = 0;
        using var kept = new MemoryStream();
        var buffer = new byte[4096];
        int read;
        while (kept.Length <= maxBodyBytes && (read = await request.Body.ReadAsync(buffer, ct)) > 0)
        {
            kept.Write(buffer, 0, read);
        }

        // "%00" always decodes to NUL: a "%" is never part of the escape before it.
        foreach (string pair in Encoding.UTF8.GetString(kept.GetBuffer(), 0, (int)kept.Length).Split('&'))
        {
            int equals = pair.IndexOf('=', StringComparison.Ordinal);
            string name = equals < 0 ? pair : pair[..equals];
            if (HoldsNul(name))
            {
                return "";
            }

            if (HoldsNul(pair[name.Length..]))
            {
                return Uri.UnescapeDataString(name.Replace('+', ' '));
            }
        }

        return null;
    }

    private static bool HoldsNul(string escaped) =>
        escaped.Contains('\0', StringComparison.Ordinal) || escaped.Contains("%00", StringComparison.Ordinal);
}
