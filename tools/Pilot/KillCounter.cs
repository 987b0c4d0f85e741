using Vantor.Engine;
using Vantor.Game.Enemies;

namespace Vantor.Pilot;

/// <summary>Counts the units destroyed in a run, by unit type, looking every few frames for units newly dead.</summary>
internal sealed class KillCounter
{
    private const int Every = 3;
    private readonly HashSet<Enemy> counted = [];

    public Dictionary<string, int> Kills { get; } = new(StringComparer.Ordinal);

    public void Look(World world, int frame)
    {
        if (frame % Every != 0)
        {
            return;
        }
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<Enemy>() is { isDead: true, reachedCity: false } unit && counted.Add(unit))
            {
                var type = unit.name.Length > 0 ? unit.name : unit.gameObject.Name;
                Kills[type] = Kills.GetValueOrDefault(type) + 1;
            }
        }
    }
}
