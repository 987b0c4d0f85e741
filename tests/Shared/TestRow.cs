using System.Numerics;
using Vantor.Engine;

namespace Vantor.TestRows;

/// <summary>The row of 250 units that tests and benchmarks add to a run to see it at its busiest.</summary>
public static class TestRow
{
    public const string Name = "TestSpawner";

    /// <summary>Where the row starts on the road: it stands from here 50 units toward the right edge.</summary>
    public const float StartX = 0;

    /// <summary>A row of 250 random units of <paramref name="templates"/> from <paramref name="at"/>; they join the scene a hundredth of a second later.</summary>
    public static TestSpawner Add(World world, IReadOnlyDictionary<string, Template> templates, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(templates);
        var obj = world.Spawn(new GameObject(Name));
        obj.Transform.Position = at;
        return obj.AddComponent(new TestSpawner { enemies = [.. templates.Values] });
    }
}
