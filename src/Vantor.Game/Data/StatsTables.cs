using Vantor.Game.Content;

namespace Vantor.Game.Data;

/// <summary>
/// The unit table and the plane table as authored in the data file "stats.json", read once at
/// start and checked: 16 plane rows with unique names, engine sounds that exist, and sane numbers.
/// </summary>
public sealed class StatsTables
{
    public const string ResourceName = "stats.json";

    public StatsTables(StatsObj[] units, StatsObj[] planes)
    {
        Units = units;
        Planes = planes;
    }

    /// <summary>Ground vehicles, ships and helicopters, keyed by name.</summary>
    public StatsObj[] Units { get; }

    /// <summary>Plane types indexed by plane id.</summary>
    public StatsObj[] Planes { get; }

    /// <summary>The tables that ship with the game.</summary>
    public static StatsTables LoadDefault(int engineSoundCount)
    {
        using var stream = GameContent.OpenData(ResourceName);
        return Load(stream, ResourceName, engineSoundCount);
    }

    /// <summary>Reads and checks the tables; <paramref name="source"/> names the file in errors.</summary>
    public static StatsTables Load(Stream stream, string source, int engineSoundCount)
    {
        var file = DataFile.Read<File>(stream, source);
        var tables = new StatsTables(file.units ?? [], file.planes ?? []);
        tables.Check(source, engineSoundCount);
        return tables;
    }

    /// <summary>Rows that would make the game misbehave are refused with the file and the entry named.</summary>
    private void Check(string source, int engineSoundCount)
    {
        CheckRows(source, "units", Units);
        CheckRows(source, "planes", Planes);
        if (Planes.Length != StatsManager.PlaneCount)
        {
            throw new GameDataException($"{source}: \"planes\" has {Planes.Length} rows; the game flies {StatsManager.PlaneCount} plane types, ids 0 to {StatsManager.PlaneCount - 1}.");
        }
        for (int id = 0; id < Planes.Length; id++)
        {
            var plane = Planes[id];
            var entry = $"{source}: planes[{id}] \"{plane.name}\"";
            if (plane.speed <= 0 || plane.hp <= 0 || plane.capacity <= 0)
            {
                throw new GameDataException($"{entry}: speed, hp and capacity must be above 0.");
            }
            if (plane.engineId < 0 || plane.engineId >= engineSoundCount)
            {
                throw new GameDataException($"{entry}: engineId {plane.engineId} names no engine sound (there are {engineSoundCount}).");
            }
            if (plane.unlockScore < 0)
            {
                throw new GameDataException($"{entry}: unlockScore must not be negative.");
            }
        }
    }

    private static void CheckRows(string source, string table, StatsObj[] rows)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row is null || string.IsNullOrEmpty(row.name))
            {
                throw new GameDataException($"{source}: {table}[{i}] has no name.");
            }
            if (!seen.Add(row.name))
            {
                throw new GameDataException($"{source}: {table}[{i}] repeats the name \"{row.name}\".");
            }
            if (row.rof < 0 || row.range < 0 || row.fireSpeed < 0 || row.score < 0)
            {
                throw new GameDataException($"{source}: {table}[{i}] \"{row.name}\": rof, range, fireSpeed and score must not be negative.");
            }
        }
    }

    private sealed class File
    {
        public StatsObj[]? units { get; set; }

        public StatsObj[]? planes { get; set; }
    }
}
