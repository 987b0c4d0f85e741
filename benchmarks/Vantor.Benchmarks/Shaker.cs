using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Physics;

namespace Vantor.Benchmarks;

/// <summary>Pushes its body to and fro each physics step, as game code steering a vehicle would.</summary>
internal sealed class Shaker : Component
{
    private Rigidbody2D? body;

    public float Phase { get; set; }

    public override void Awake() => body = GetComponent<Rigidbody2D>();

    public override void FixedUpdate() => body!.AddForce(new Vector2(PhysicsBenchmark.Push(Phase, Clock.FixedTime), 0));
}
