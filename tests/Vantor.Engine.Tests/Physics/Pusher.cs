using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

/// <summary>Pushes its rigidbody with the same force every physics step.</summary>
internal sealed class Pusher : Component
{
    public Vector2 Force { get; set; }

    public override void FixedUpdate() => GetComponent<Rigidbody2D>()!.AddForce(Force);
}
