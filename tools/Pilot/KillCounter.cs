/*
 * Tallies destroyed units by name while a run is flown: WorkerCommand passes Look to the run as a
 * callback and puts Kills into the run's record afterwards. One counter serves one run, since
 * neither the tally nor the set of counted units is ever reset.
 */
using Vantor.Engine;
using Vantor.Game.Enemies;

namespace Vantor.Pilot;

/// <summary>Counts the units destroyed in a run, by unit type, looking every few frames for units newly dead.</summary>
internal sealed class KillCounter
{
    private const int Every = 3;
    /// <summary>
    /// Units already tallied. A dead unit can still be in the world at later looks, and this keeps
    /// it from counting again.
    /// </summary>
    private readonly HashSet<object> counted = [];

    public Dictionary<string, int> Kills { get; } = new(StringComparer.Ordinal);

    private void Count(string type) => Kills[type] = Kills.GetValueOrDefault(type) + 1;

    public void Look(World world, int frame)
    {
        if (frame % Every != 0)
        {
            return;
        }
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            // Add comes last in the condition, so a unit enters the set only once it is dead.
            // Units that reached the city are not counted as kills.
            if (obj.GetComponent<Enemy>() is { isDead: true, reachedCity: false } unit && counted.Add(unit))
            {
                Count(unit.name.Length > 0 ? unit.name : obj.Name);
            }
            else if (obj.GetComponent<EnemyPlane>() is { isDead: true } fighter && counted.Add(fighter))
            {
                Count("Fighter");
            }
            else if (obj.GetComponent<EnemyHelicopter>() is { isDead: true } helicopter && counted.Add(helicopter))
            {
                Count("Helicopter");
            }
        }
    }
}
