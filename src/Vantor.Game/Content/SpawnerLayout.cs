using System.Text.Json;
using Vantor.Game.Data;

namespace Vantor.Game.Content;

/// <summary>Where a level's spawners stand and how they release, as authored in "spawners.json".</summary>
public sealed class SpawnerLayout
{
    public const string ResourceName = "spawners.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public SpawnerPlace[] spawners = [];

    public static SpawnerLayout LoadDefault() => Load(GameContent.OpenData(ResourceName), ResourceName);

    public static SpawnerLayout Load(Stream stream, string source)
    {
        SpawnerLayout? layout;
        try
        {
            layout = JsonSerializer.Deserialize<SpawnerLayout>(stream, Options);
        }
        catch (JsonException e)
        {
            throw new GameDataException($"{source}: {e.Message}", e);
        }
        if (layout is null)
        {
            throw new GameDataException($"{source}: no spawners.");
        }
        foreach (var place in layout.spawners)
        {
            if (place.enemies.Length == 0)
            {
                throw new GameDataException($"{source}: spawner \"{place.name}\" has no enemies to release.");
            }
            if (place.timeCurrent <= 0 || place.timeMin <= 0 || place.timeInc < 0)
            {
                throw new GameDataException($"{source}: spawner \"{place.name}\" needs positive intervals.");
            }
        }
        return layout;
    }
}
