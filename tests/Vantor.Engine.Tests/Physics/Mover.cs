using System.Numerics;

namespace Vantor.Engine.Tests.Physics;

/// <summary>Game code that moves its object by setting the transform each frame, turning back at ±<see cref="TurnAt"/> on x.</summary>
internal sealed class Mover : Component
{
    public Vector2 Velocity { get; set; }

    public float TurnAt { get; set; } = float.PositiveInfinity;

    public override void Update()
    {
        var next = transform.Position2D + Velocity * Clock.DeltaTime;
        if (MathF.Abs(next.X) > TurnAt)
        {
            Velocity = new Vector2(-Velocity.X, Velocity.Y);
        }
        transform.Position2D = next;
    }
}
