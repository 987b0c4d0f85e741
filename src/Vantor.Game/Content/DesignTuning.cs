/*
 * Loads the design numbers and refuses the file unless they are complete and in range. Load
 * deserializes the JSON and then runs Check, which compares the section keys with the static name
 * lists, tests each row, and ends with the flare and the weapons. The lookup methods lean on that
 * pass and do no checking themselves. Default keeps one loaded instance for all its callers, so a
 * change to its public fields is seen by each of them.
 */
using Vantor.Game.Data;

namespace Vantor.Game.Content;

/// <summary>
/// The numbers of the enemy aircraft's and the munitions' designs, as authored in "designs.json", one row
/// per design by its name. Read and checked once: a missing design, an unknown one, or a value out of range
/// is refused with the file, the section and the design named.
/// </summary>
public sealed class DesignTuning
{
    public const string ResourceName = "designs.json";

    /// <summary>The aircraft that steer by turnSpeed; the others are helicopters, which ease by lerp.</summary>
    public static IReadOnlyList<string> Fighters { get; } = ["Fighter"];

    /// <summary>
    /// These name lists drive the checks in both directions: a name added here makes its row
    /// required, and a name removed makes a leftover row an error.
    /// </summary>
    public static IReadOnlyList<string> Helicopters { get; } = ["Helicopter", "Gunship"];

    public static IReadOnlyList<string> Shells { get; } =
        ["Cannon", "Bomb", "Nuke", "TurretShell", "FlakShell", "ShipFlakShell", "FighterRound", "RotorRound", "GunboatRound"];

    public static IReadOnlyList<string> Missiles { get; } = ["PlayerMissile", "EnemyMissile", "ShipMissile"];

    /// <summary>
    /// Lazy runs the load once, even with several threads asking. If the load throws, the same
    /// exception is kept and thrown again on later reads of Default.
    /// </summary>
    private static readonly Lazy<DesignTuning> BuiltIn = new(LoadDefault);

    /// <summary>
    /// Starting empty lets a section left out of the file reach Check, which then names the first
    /// missing design.
    /// </summary>
    public Dictionary<string, AircraftRow> aircraft = [];
    public Dictionary<string, ShellRow> shells = [];
    public Dictionary<string, MissileRow> missiles = [];
    /// <summary>
    /// Null means the file has no flare; Check turns that into an error.
    /// </summary>
    public FlareRow? flare;
    public List<WeaponRow> weapons = [];

    /// <summary>The munition designs a weapon may clone: the shells, the missiles and the flare.</summary>
    public IEnumerable<string> Munitions => [.. Shells, .. Missiles, "Flare"];

    /// <summary>The game's own designs, read and checked on first use.</summary>
    public static DesignTuning Default => BuiltIn.Value;

    /// <summary>
    /// Reads the file afresh on each call, unlike Default, which shares one result.
    /// </summary>
    public static DesignTuning LoadDefault()
    {
        using var stream = GameContent.OpenData(ResourceName);
        return Load(stream, ResourceName);
    }

    /// <summary>Reads and checks one file; <paramref name="source"/> names it in every error.</summary>
    public static DesignTuning Load(Stream stream, string source)
    {
        var tuning = DataFile.Read<DesignTuning>(stream, source);
        // Must run before the object is handed out, since it also replaces null sections and
        // proves that the rows exist.
        tuning.Check(source);
        return tuning;
    }

    /// <summary>
    /// After Load each listed aircraft has a row, so only a name outside Fighters and Helicopters
    /// throws KeyNotFoundException here. The shell and missile lookups work alike.
    /// </summary>
    public AircraftRow Aircraft(string name) => aircraft[name];

    public ShellRow Shell(string name) => shells[name];

    public MissileRow Missile(string name) => missiles[name];

    /// <summary>
    /// The null-forgiving mark rests on Check, which refuses a file without a flare.
    /// </summary>
    public FlareRow Flare => flare!;

    private void Check(string source)
    {
        // An explicit null in the JSON overwrites the empty initial value, so it is put back here
        // and the key checks below have something to walk.
        aircraft ??= [];
        shells ??= [];
        missiles ??= [];
        // Unknown names are looked for before missing ones, so a misspelt "Figther" is reported as
        // itself and not as a missing "Fighter".
        Known(source, "aircraft", aircraft.Keys, [.. Fighters, .. Helicopters]);
        Known(source, "shells", shells.Keys, Shells);
        Known(source, "missiles", missiles.Keys, Missiles);
        foreach (var name in Fighters)
        {
            var row = Need(source, "aircraft", aircraft, name);
            // Only the steering field this kind uses is demanded; a fighter row may leave lerp
            // out, and a helicopter row turnSpeed.
            Above(source, "aircraft", name, "turnSpeed", row.turnSpeed);
            row.Check(source, name);
        }
        foreach (var name in Helicopters)
        {
            var row = Need(source, "aircraft", aircraft, name);
            Above(source, "aircraft", name, "lerp", row.lerp);
            row.Check(source, name);
        }
        foreach (var name in Shells)
        {
            var row = Need(source, "shells", shells, name);
            Above(source, "shells", name, "power", row.power);
            // Zero is a legal gravityScale, whereas power, mass and the hit box must be above it.
            NotNegative(source, "shells", name, "gravityScale", row.gravityScale);
            Above(source, "shells", name, "mass", row.mass);
            Above(source, "shells", name, "width", row.width);
            Above(source, "shells", name, "height", row.height);
        }
        foreach (var name in Missiles)
        {
            var row = Need(source, "missiles", missiles, name);
            Above(source, "missiles", name, "speed", row.speed);
            Above(source, "missiles", name, "power", row.power);
            Above(source, "missiles", name, "turnSpeed", row.turnSpeed);
            Above(source, "missiles", name, "mass", row.mass);
        }
        if (flare is null)
        {
            throw new GameDataException($"{source}: there is no \"flare\"; the game builds the player's flare from it.");
        }
        // The flare is a single record with no design name, so null is passed and the messages
        // show the section alone.
        NotNegative(source, "flare", null, "gravityScale", flare.gravityScale);
        NotNegative(source, "flare", null, "linearDrag", flare.linearDrag);
        Above(source, "flare", null, "mass", flare.mass);
        Above(source, "flare", null, "radius", flare.radius);
        CheckWeapons(source);
    }

    private void CheckWeapons(string source)
    {
        weapons ??= [];
        if (weapons.Count == 0)
        {
            throw new GameDataException($"{source}: there are no \"weapons\"; the plane needs at least one.");
        }
        // Ordinal comparison makes names case-sensitive: "Gun" and "gun" count as two weapons.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < weapons.Count; i++)
        {
            // A null entry in the list has no name to report, so the error gives its index,
            // counted from 0.
            var row = weapons[i] ?? throw new GameDataException($"{source}: weapons[{i}] is empty.");
            row.Check(source, i);
            if (!names.Add(row.name))
            {
                throw new GameDataException($"{source}: weapons \"{row.name}\" comes twice.");
            }
            // The munition must match a listed design exactly, including case. Munitions builds a
            // new collection on each read, which is fine at load time but costs allocations in a
            // busy loop.
            if (!Munitions.Contains(row.munition))
            {
                throw new GameDataException($"{source}: weapons \"{row.name}\": munition \"{row.munition}\" is no design the game builds (known: {string.Join(", ", Munitions)}).");
            }
        }
    }

    /// <summary>
    /// Throws at the first key that is not in the built list and prints the whole list, so the
    /// right spelling is in the message.
    /// </summary>
    private static void Known(string source, string section, IEnumerable<string> names, IReadOnlyList<string> built)
    {
        foreach (var name in names)
        {
            if (!built.Contains(name))
            {
                throw new GameDataException($"{source}: {section} \"{name}\" is no design the game builds (known: {string.Join(", ", built)}).");
            }
        }
    }

    /// <summary>
    /// A key whose value is null counts as missing, so callers can use the returned row without a
    /// null test.
    /// </summary>
    private static T Need<T>(string source, string section, Dictionary<string, T> rows, string name) where T : class =>
        rows.TryGetValue(name, out var row) && row is not null
            ? row
            : throw new GameDataException($"{source}: {section} has no design \"{name}\"; the game builds it and needs its numbers.");

    /// <summary>
    /// Gives shells "Bomb" for a named row and just "flare", in quotes, when there is no name.
    /// </summary>
    private static string Where(string section, string? name) => name is null ? $"\"{section}\"" : $"{section} \"{name}\"";

    private static void Above(string source, string section, string? name, string field, float value)
    {
        // NaN is the mark of a field the file never set, so it is tested first and reported as
        // absent, not as out of range.
        if (float.IsNaN(value))
        {
            throw new GameDataException($"{source}: {Where(section, name)} has no {field}.");
        }
        // Refuses 0, negatives and infinity: a Bomb power of -5 ends in "power must be above 0 (it
        // is -5)". The invariant culture keeps the decimal point the same on every machine.
        if (!(value > 0) || float.IsInfinity(value))
        {
            throw new GameDataException($"{source}: {Where(section, name)}: {field} must be above 0 (it is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}).");
        }
    }

    private static void NotNegative(string source, string section, string? name, string field, float value)
    {
        if (float.IsNaN(value))
        {
            throw new GameDataException($"{source}: {Where(section, name)} has no {field}.");
        }
        // Differs from Above only in letting 0 through. NaN has already been caught, so a plain
        // less-than is enough.
        if (value < 0 || float.IsInfinity(value))
        {
            throw new GameDataException($"{source}: {Where(section, name)}: {field} must not be negative (it is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}).");
        }
    }

    /// <summary>An enemy aircraft: its cannon's burst and range, and how it steers (turnSpeed for a fighter, lerp for a helicopter).</summary>
    public sealed class AircraftRow
    {
        public float turnSpeed = float.NaN;
        /// <summary>
        /// An int has no NaN, so a burstLength left out stays 0 and is reported as not being above
        /// 0.
        /// </summary>
        public int burstLength;
        public float cannonRange = float.NaN;
        public float lerp = float.NaN;

        /// <summary>
        /// Covers what both kinds of aircraft share; the caller tests turnSpeed or lerp first.
        /// </summary>
        internal void Check(string source, string name)
        {
            if (burstLength <= 0)
            {
                throw new GameDataException($"{source}: aircraft \"{name}\": burstLength must be above 0 (it is {burstLength}).");
            }
            Above(source, "aircraft", name, "cannonRange", cannonRange);
        }
    }

    /// <summary>A shell: the damage and blast of its hit, how much gravity pulls it, its mass and hit box.</summary>
    public sealed class ShellRow
    {
        /// <summary>
        /// NaN serves as the initial value because 0 could not mark absence: a gravityScale of 0 is
        /// valid. A new field needs the same start and its own line in Check, or a missing value
        /// would slip through as NaN.
        /// </summary>
        public float power = float.NaN;
        public float gravityScale = float.NaN;
        public float mass = float.NaN;
        public float width = float.NaN;
        public float height = float.NaN;
    }

    /// <summary>A homing missile: its speed, damage, turn rate and mass.</summary>
    public sealed class MissileRow
    {
        public float speed = float.NaN;
        public float power = float.NaN;
        public float turnSpeed = float.NaN;
        public float mass = float.NaN;
    }

    /// <summary>The player's decoy flare's body.</summary>
    public sealed class FlareRow
    {
        /// <summary>
        /// Gravity scale and drag may be 0, while mass and radius must be above it.
        /// </summary>
        public float gravityScale = float.NaN;
        public float linearDrag = float.NaN;
        public float mass = float.NaN;
        public float radius = float.NaN;
    }
}
