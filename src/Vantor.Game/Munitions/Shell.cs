using Vantor.Engine;
using Vantor.Engine.Physics;

namespace Vantor.Game.Munitions;

/// <summary>The ballistic munition of every gun and dropped store.</summary>
public sealed class Shell : Component
{
    public string name = "";
    public Rigidbody2D rB = null!;
    public float power;
    public bool isExplosive;
    public bool isFlak;

    /// <summary>Sends the shell along its own heading at <paramref name="speed"/>.</summary>
    public void SetVelocity(float speed)
    {
        var right = transform.Right;
        rB.Velocity = new System.Numerics.Vector2(right.X, right.Y) * speed;
    }
}
