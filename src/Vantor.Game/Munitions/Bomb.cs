using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Presentation;

namespace Vantor.Game.Munitions;

/// <summary>An inert falling store from level data: it only shows an effect where it lands, and does no harm.</summary>
public sealed class Bomb : Component, ILaunchable
{
    public BoxCollider2D? col;
    public SpriteRenderer? sprite;
    public Rigidbody2D rB = null!;
    public string vfxHit = "";

    public void SetVelocity(float speed)
    {
        var right = transform.Right;
        rB.Velocity = new Vector2(right.X, right.Y) * speed;
    }

    public override void OnContact(Contact contact) => Detonate();

    /// <summary>The landing effect, then removal.</summary>
    public void Detonate()
    {
        World.Service<VfxManager>()?.Play(vfxHit, transform.Position2D);
        if (col is not null)
        {
            col.Enabled = false;
        }
        if (sprite is not null)
        {
            sprite.Enabled = false;
        }
        World.Destroy(gameObject);
    }
}
