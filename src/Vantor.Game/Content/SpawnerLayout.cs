/*
 * Reads a level's spawner list from JSON and refuses timings that would break the release loop.
 * LoadDefault opens the built-in resource and hands it to Load, which parses the stream and then
 * passes each place through CheckPlace. Malformed JSON and broken rules both surface as
 * GameDataException prefixed with the source name, and the first bad place stops the load.
 * CheckPlace relies on SettledInterval to foresee where the shrinking interval ends.
 */
using System.Text.Json;
using Vantor.Game.Data;

namespace Vantor.Game.Content;

/// <summary>Where a level's spawners stand and how they release, as authored in "spawners.json".</summary>
public sealed class SpawnerLayout
{
    public const string ResourceName = "spawners.json";

    /// <summary>
    /// The data classes expose public fields, which the serializer ignores unless IncludeFields is
    /// set. Disallow turns a misspelt key into a JsonException instead of a silent default.
    /// </summary>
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
        // Only the JSON literal null lands here; an empty object or list gives zero spawners and
        // passes.
        if (layout is null)
        {
            throw new GameDataException($"{source}: no spawners.");
        }
        for (int i = 0; i < layout.spawners.Length; i++)
        {
            CheckPlace(source, i, layout.spawners[i]);
        }
        return layout;
    }

    /// <summary>A spawner must have something to release and wait a positive time between releases, always.</summary>
    private static void CheckPlace(string source, int index, SpawnerPlace place)
    {
        var entry = $"{source}: spawners[{index}] \"{place.name}\"";
        if (place.enemies.Length == 0)
        {
            throw new GameDataException($"{entry} has no enemies to release.");
        }
        if (place.timeInitial < 0 || place.timeCurrent <= 0 || place.timeMin <= 0 || place.timeInc < 0)
        {
            throw new GameDataException($"{entry}: timeCurrent and timeMin must be above 0, timeInitial and timeInc not negative.");
        }
        // Positive inputs alone are not enough: 3 shrinking by 3 with a floor of 1 takes one step
        // and lands on 0.
        double settled = SettledInterval(place.timeCurrent, place.timeMin, place.timeInc);
        if (settled <= 0)
        {
            throw new GameDataException(
                $"{entry}: the interval would shrink from timeCurrent {Number(place.timeCurrent)} by timeInc {Number(place.timeInc)} to {Number(settled)}, " +
                "releasing a unit every frame; it must stay above 0.");
        }
    }

    /// <summary>Where the interval comes to rest: it shrinks by the step while above the floor, so it may end up to one step below it.</summary>
    public static double SettledInterval(double timeCurrent, double timeMin, double timeInc)
    {
        // Already at the floor or never shrinking, so no step is taken; this also keeps a zero
        // timeInc out of the division.
        if (timeCurrent <= timeMin || timeInc <= 0)
        {
            return timeCurrent;
        }
        // From 5 with floor 2 and step 2, 1.5 rounds up to 2 steps, settling at 1.
        double steps = Math.Ceiling((timeCurrent - timeMin) / timeInc);
        return timeCurrent - steps * timeInc;
    }

    private static string Number(double value) => value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
