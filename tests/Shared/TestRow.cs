using System.Numerics;
using Vantor.Engine;

namespace Vantor.TestRows;

/// <summary>The row of 250 units that tests and benchmarks add to a run to see it at its busiest.</summary>
public static class TestRow
{
    public const string Name = "TestSpawner";

    /// <summary>Where the row starts on the road: it stands from here 50 units toward the right edge.</summary>
    public const float StartX = 0;

    /// <summary>The number of units in the row unless told otherwise.</summary>
    public const int Count = 250;

    /// <summary>How far apart the row's units stand unless told otherwise.</summary>
    public const float Spacing = 0.2f;

    /// <summary>
    /// A row of <paramref name="count"/> random units of <paramref name="templates"/> from <paramref name="at"/>,
    /// <paramref name="spacing"/> apart; they join the scene a hundredth of a second later.
    /// </summary>
    public static TestSpawner Add(World world, IReadOnlyDictionary<string, Template> templates, Vector3 at, int count = Count, float spacing = Spacing)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(templates);
        var obj = world.Spawn(new GameObject(Name));
        obj.Transform.Position = at;
        return obj.AddComponent(new TestSpawner { enemies = [.. templates.Values], count = count, spacing = spacing });
    }
}
