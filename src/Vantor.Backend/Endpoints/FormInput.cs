using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Vantor.Backend.Endpoints;

/// <summary>The fields of one form post; a field sent twice counts with its first value.</summary>
internal sealed class FormInput(IFormCollection form)
{
    /// <summary>The field's text, or null when the form lacks it.</summary>
    public string? Text(string name) =>
        form.TryGetValue(name, out var values) && values.Count > 0 ? values[0] ?? "" : null;

    /// <summary>The field as a whole number in plain decimal digits (an optional leading "-"), or null.</summary>
    public int? Integer(string name) =>
        Text(name) is { } text && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : null;
}
