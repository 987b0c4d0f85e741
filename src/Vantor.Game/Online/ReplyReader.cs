using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace Vantor.Game.Online;

/// <summary>
/// Reads a backend reply into one of the reply records. Members are matched by their exact names and members the
/// record does not declare are ignored. A member the reply lacks, or sends as null, keeps its default: 0, false,
/// "", an empty array, or a record of defaults for a nested record (also for a null element of an array).
/// A text that is not JSON, or whose shape does not fit the record, is not read at all.
/// </summary>
public static class ReplyReader
{
    private const int ExcerptLength = 80;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        MaxDepth = 16,
        Converters =
        {
            new NullAsDefaultConverter<bool>(),
            new NullAsDefaultConverter<int>(),
            new NullAsDefaultConverter<float>(),
            new NullAsDefaultConverter<double>(),
        },
    };

    /// <summary>
    /// Reads <paramref name="json"/> into a new <typeparamref name="T"/>. On failure returns false and tells why in
    /// <paramref name="error"/>, with the start of the text.
    /// </summary>
    public static bool TryRead<T>(string json, [NotNullWhen(true)] out T? record, out string error) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            record = JsonSerializer.Deserialize<T>(json, Options) ?? new T();
        }
        catch (JsonException e)
        {
            record = null;
            error = $"the reply is not a {typeof(T).Name} in JSON ({e.Message}): \"{Excerpt(json)}\"";
            return false;
        }

        FillAbsent(record, depth: 0);
        error = "";
        return true;
    }

    /// <summary>True when <paramref name="json"/> is a JSON object whose member <paramref name="member"/> is an array.</summary>
    public static bool HasArray(string json, string member)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = Options.MaxDepth });
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(member, out JsonElement value)
                && value.ValueKind == JsonValueKind.Array;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // The serializer leaves a member alone when it is missing but stores null when the reply says null.
    private static void FillAbsent(object record, int depth)
    {
        if (depth > Options.MaxDepth)
        {
            return;
        }

        foreach (FieldInfo field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Type type = field.FieldType;
            object? value = field.GetValue(record);
            if (type == typeof(string))
            {
                if (value is null)
                {
                    field.SetValue(record, "");
                }
            }
            else if (type.IsArray)
            {
                Type element = type.GetElementType()!;
                if (value is not Array array)
                {
                    field.SetValue(record, Array.CreateInstance(element, 0));
                }
                else if (IsRecord(element))
                {
                    for (int i = 0; i < array.Length; i++)
                    {
                        object item = array.GetValue(i) ?? Activator.CreateInstance(element)!;
                        FillAbsent(item, depth + 1);
                        array.SetValue(item, i);
                    }
                }
            }
            else if (IsRecord(type))
            {
                object nested = value ?? Activator.CreateInstance(type)!;
                FillAbsent(nested, depth + 1);
                field.SetValue(record, nested);
            }
        }
    }

    private static bool IsRecord(Type type) => type.IsClass && type != typeof(string) && type.GetConstructor(Type.EmptyTypes) is not null;

    private static string Excerpt(string text)
    {
        string cut = text.Length > ExcerptLength ? text[..ExcerptLength] + "…" : text;
        return cut.ReplaceLineEndings(" ");
    }
}
