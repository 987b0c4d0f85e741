using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Game.Data;

namespace Vantor.Game.Content;

/// <summary>
/// Reads the authored data files: JSON with comments and trailing commas allowed, public fields
/// filled by name, and an unknown member refused, so a typo in a file is an error, not a default.
/// </summary>
public static class DataFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads one record; <paramref name="source"/> names the file in the error of a malformed or empty one.</summary>
    public static T Read<T>(Stream stream, string source) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(stream, Options) ?? throw new GameDataException($"{source}: the file is empty.");
        }
        catch (JsonException e)
        {
            throw new GameDataException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>Reads one of the game's built-in data files.</summary>
    public static T ReadBuiltIn<T>(string fileName) where T : class
    {
        using var stream = GameContent.OpenData(fileName);
        return Read<T>(stream, fileName);
    }
}
