using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Timing;

namespace Vantor.TestRows;

/// <summary>
/// Puts 250 random enemies into the scene at once, standing in a row towards increasing x: the busiest scene, for
/// tests and benchmarks (the game itself has none).
/// </summary>
public sealed class TestSpawner : Component
{
    public Template[] enemies = [];

    public override void Start() => StartRoutine(Spawn());

    public IEnumerator<Wait?> Spawn()
    {
        int max = 250;
        float inc = 0.2f;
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
