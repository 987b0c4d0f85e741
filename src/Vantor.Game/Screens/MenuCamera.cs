using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>Sweeps its camera slowly to and fro along its own x axis, between about −30 and 30: the menu's backdrop.</summary>
public sealed class MenuCamera : Component
{
    public const float Bound = 30f;

    /// <summary>World units a second; the sign is the way it goes now.</summary>
    public float speed = 1.5f;

    public override void Update()
    {
        var right = Vector3.Transform(Vector3.UnitX, transform.Rotation);
        transform.Position += right * speed * Clock.DeltaTime;
        float x = transform.Position.X;
        if (x > Bound)
        {
            speed = -speed;
        }
        if (x < -Bound)
        {
            speed = -speed;
        }
    }
}
