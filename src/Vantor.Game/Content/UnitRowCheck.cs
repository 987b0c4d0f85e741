using Vantor.Game.Data;

namespace Vantor.Game.Content;

/// <summary>
/// Checks at start that the unit table and the spawners fit the templates the game builds: every unit
/// has its row, an armed unit fires at an interval above 0, and every spawner releases known units (those
/// with a row, and those such as the fighter that take their statistics elsewhere).
/// </summary>
public static class UnitRowCheck
{
    /// <param name="spawnersFile">The spawners' file, named in the error of an unknown unit.</param>
    public static void Check(StatsTables stats, SpawnerLayout spawners, IReadOnlyList<UnitNeed> units, IReadOnlyList<string>? rowless = null,
        string spawnersFile = SpawnerLayout.ResourceName)
    {
        ArgumentNullException.ThrowIfNull(stats);
        ArgumentNullException.ThrowIfNull(spawners);
        ArgumentNullException.ThrowIfNull(units);
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var unit in units)
        {
            known.Add(unit.Name);
            int index = LastRow(stats.Units, unit.Name);
            if (index < 0)
            {
                throw new GameDataException($"{StatsTables.ResourceName}: \"units\" has no row \"{unit.Name}\"; the game builds that unit and needs its hp, speed and score.");
            }
            var row = stats.Units[index];
            if (unit.Armed && row.rof <= 0)
            {
                throw new GameDataException($"{StatsTables.ResourceName}: units[{index}] \"{unit.Name}\": rof must be above 0, as the unit carries a weapon.");
            }
        }
        known.UnionWith(rowless ?? []);
        for (int i = 0; i < spawners.spawners.Length; i++)
        {
            var place = spawners.spawners[i];
            foreach (var enemy in place.enemies)
            {
                if (!known.Contains(enemy))
                {
                    throw new GameDataException($"{spawnersFile}: spawners[{i}] \"{place.name}\" names no unit \"{enemy}\" (known: {string.Join(", ", known)}).");
                }
            }
        }
    }

    private static int LastRow(StatsObj[] rows, string name)
    {
        for (int i = rows.Length - 1; i >= 0; i--)
        {
            if (string.Equals(rows[i].name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
