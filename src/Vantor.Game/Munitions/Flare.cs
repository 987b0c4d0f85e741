using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Game.Presentation;

namespace Vantor.Game.Munitions;

/// <summary>
/// A decoy flare: a plain body under physics for 10 s. It has no logic of its own against missiles;
/// a missile that meets one detonates at it, and the flare flies on.
/// </summary>
public sealed class Flare : Component, ILaunchable
{
    public const float Lifetime = 10f;

    public Rigidbody2D rB = null!;
    public string sfxFire = "";

    /// <summary>Sends the flare along its own heading at <paramref name="speed"/>.</summary>
    public void SetVelocity(float speed)
    {
        var right = transform.Right;
        rB.Velocity = new Vector2(right.X, right.Y) * speed;
    }

    public override void Start()
    {
        World.Service<SfxManager>()?.Play(sfxFire, transform.Position2D);
        Invoke(nameof(Detonate), Detonate, Lifetime);
    }

    /// <summary>The end of its life: removed without sound or effect.</summary>
    public void Detonate() => World.Destroy(gameObject);
}
