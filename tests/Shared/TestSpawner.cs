using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Timing;

namespace Vantor.TestRows;

/// <summary>
/// Puts a row of random enemies (250 unless told) into the scene at once, standing in a row towards increasing x: the busiest scene, for
/// tests and benchmarks (the game itself has none).
/// </summary>
public sealed class TestSpawner : Component
{
    public Template[] enemies = [];

    /// <summary>How many units the row holds.</summary>
    public int count = TestRow.Count;

    /// <summary>How far apart the units stand, in world units.</summary>
    public float spacing = TestRow.Spacing;

    public override void Start() => StartRoutine(Spawn());

    public IEnumerator<Wait?> Spawn()
    {
        int max = count;
        float inc = spacing;
        float x = 0;
        yield return Wait.Seconds(0.01f);
        var origin = transform.Position;
        for (int n = 0; n < max; n++)
        {
            var template = enemies[Random.Range(0, enemies.Length)];
            World.Instantiate(template, new Vector3(origin.X + x, origin.Y, origin.Z), 0);
            x += inc;
        }
        Log.Error("Done!");
    }
}
