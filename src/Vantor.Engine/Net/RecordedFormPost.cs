namespace Vantor.Engine.Net;

/// <summary>One post seen by <see cref="RecordingHttpFormClient"/>: the address and a copy of the fields.</summary>
public sealed record RecordedFormPost(string Url, IReadOnlyList<FormField> Fields)
{
    /// <summary>Value of the first field called <paramref name="name"/>, or null when the post has none.</summary>
    public string? ValueOf(string name)
    {
        foreach (FormField field in Fields)
        {
            if (string.Equals(field.Name, name, StringComparison.Ordinal))
            {
                return field.Value;
            }
        }

        return null;
    }
}
