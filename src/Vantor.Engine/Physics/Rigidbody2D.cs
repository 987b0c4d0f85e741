using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Vantor.Engine.Physics;

/// <summary>
/// Puts its object in the physics world as one body made of the colliders on the object and on
/// descendants that have no rigidbody of their own. A dynamic body moves its transform; a kinematic
/// body goes where game code puts its transform, and also moves by <see cref="Velocity"/> and
/// <see cref="AngularVelocity"/> when they are set. Disabling it takes the body and its colliders out
/// of the world, as <see cref="Simulated"/> does.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType;
    private Vector2 velocity;
    private float angularVelocity;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private float gravityScale = 1f;
    private float mass;
    private bool fixedRotation;
    private bool bullet;
    private bool simulated = true;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }
            KeepVelocity();
            bodyType = value;
            Body?.Physics.ChangeBodyType(this);
        }
    }

    /// <summary>World units per second; zero for a static body.</summary>
    public Vector2 Velocity
    {
        get => bodyType switch
        {
            RigidbodyType2D.Static => Vector2.Zero,
            RigidbodyType2D.Dynamic when Body is not null => Body.Body.LinearVelocity.ToNumerics(),
            _ => velocity,
        };
        set
        {
            velocity = value;
            if (bodyType == RigidbodyType2D.Dynamic && Body is not null)
            {
                Body.Body.LinearVelocity = value.ToAether();
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise; zero for a static body.</summary>
    public float AngularVelocity
    {
        get => bodyType switch
        {
            RigidbodyType2D.Static => 0f,
            RigidbodyType2D.Dynamic when Body is not null => Body.Body.AngularVelocity * AetherMath.RadiansToDegrees,
            _ => angularVelocity,
        };
        set
        {
            angularVelocity = value;
            if (bodyType == RigidbodyType2D.Dynamic && Body is not null)
            {
                Body.Body.AngularVelocity = value * AetherMath.DegreesToRadians;
            }
        }
    }

    /// <summary>How fast the body loses speed by itself, per second.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            linearDrag = Math.Max(0, value);
            Body?.Body.LinearDamping = linearDrag;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0, value);
            Body?.Body.AngularDamping = angularDrag;
        }
    }

    /// <summary>How much of the world's gravity acts on the body: 0 for none, 1 for all.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            Body?.Body.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>
    /// A positive value fixes the mass whatever the colliders' densities (inertia scaled to match);
    /// 0 goes back to the mass the colliders give. Reads the body's actual mass while it is in the world.
    /// </summary>
    public float Mass
    {
        get => bodyType == RigidbodyType2D.Dynamic && Body is not null ? Body.Body.Mass : mass;
        set
        {
            mass = value > 0 ? value : 0;
            ApplyMass();
        }
    }

    /// <summary>Stops the body from turning.</summary>
    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            if (Body is not null)
            {
                Body.Body.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    /// <summary>
    /// Sweeps the body's motion against every other body each step so that it cannot pass through thin
    /// things; for fast shells. Other bodies are not swept, which the world leaves off for speed.
    /// </summary>
    public bool Bullet
    {
        get => bullet;
        set
        {
            bullet = value;
            if (Body is not null)
            {
                Body.Body.IsBullet = value;
                Body.Body.IgnoreCCD = !value;
            }
        }
    }

    /// <summary>While false the body and its colliders are out of the physics world, and its transform is left alone.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value)
            {
                return;
            }
            simulated = value;
            if (Body is not null)
            {
                Body.Body.Enabled = value;
                Body.NeedsTeleport = value;
            }
        }
    }

    /// <summary>The world position of the centre of mass.</summary>
    public Vector2 WorldCenterOfMass => Body is not null ? Body.Body.WorldCenter.ToNumerics() : transform.Position2D;

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsInWorld => Body is not null;

    internal PhysicsBody? Body { get; set; }

    /// <summary>Colliders that belong to this body, whether or not it is in the world now.</summary>
    internal List<Collider2D> AttachedColliders { get; } = [];

    /// <summary>The body of the last use of a reused clone; read-only, so it outlives the clone's renewal.</summary>
    internal readonly SpareBody SpareBody = new();

    /// <summary>Set when the component is being removed, so colliders look past it for a new body.</summary>
    internal bool IsGoing { get; set; }

    internal Vector2 KinematicVelocity => velocity;

    internal float KinematicTurnRate => angularVelocity * AetherMath.DegreesToRadians;

    /// <summary>Pushes a dynamic body at its centre of mass, during the coming step or at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (PushableBody() is not { } body)
        {
            return;
        }
        if (mode == ForceMode2D.Force)
        {
            body.ApplyForce(force.ToAether(), body.WorldCenter);
        }
        else
        {
            body.ApplyLinearImpulse(force.ToAether());
        }
    }

    /// <summary>Pushes a dynamic body at a world point, which also turns it unless the point is its centre of mass.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (PushableBody() is not { } body)
        {
            return;
        }
        if (mode == ForceMode2D.Force)
        {
            body.ApplyForce(force.ToAether(), worldPoint.ToAether());
        }
        else
        {
            body.ApplyLinearImpulse(force.ToAether(), worldPoint.ToAether());
        }
    }

    /// <summary>Turns a dynamic body, counter-clockwise for a positive torque (newton-metres, or their impulse).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (PushableBody() is not { } body)
        {
            return;
        }
        if (mode == ForceMode2D.Force)
        {
            body.ApplyTorque(torque);
        }
        else
        {
            body.ApplyAngularImpulse(torque);
        }
    }

    public override void OnEnable() => World.Physics.CreateBody(this);

    public override void OnDisable() => World.Physics.DestroyBody(this);

    public override void OnDestroy() => World.Physics.ReleaseRigidbody(this);

    /// <summary>A reused rigidbody starts with no colliders of its own; enabling it claims them as a new one does.</summary>
    internal override void ResetForReuse() => AttachedColliders.Clear();

    /// <summary>Gives a new or changed library body this component's settings.</summary>
    internal void ApplySettings(AetherBody body)
    {
        body.LinearDamping = linearDrag;
        body.AngularDamping = angularDrag;
        body.FixedRotation = fixedRotation;
        body.IsBullet = bullet;
        body.IgnoreCCD = !bullet;
        body.IgnoreGravity = gravityScale != 1f;
        body.Enabled = simulated;
        if (bodyType == RigidbodyType2D.Dynamic)
        {
            body.LinearVelocity = velocity.ToAether();
            body.AngularVelocity = angularVelocity * AetherMath.DegreesToRadians;
        }
    }

    /// <summary>Recomputes the mass from the shapes, then applies the fixed mass if one is set.</summary>
    internal void ApplyMass()
    {
        if (Body?.Body is not { BodyType: AetherBodyType.Dynamic } body)
        {
            return;
        }
        body.ResetMassData();
        if (mass <= 0)
        {
            return;
        }
        float derived = body.Mass;
        float inertia = body.Inertia;
        body.Mass = mass;
        if (inertia > 0 && !fixedRotation)
        {
            body.Inertia = inertia * (mass / derived);
        }
    }

    /// <summary>Keeps a dynamic body's velocity in the component before the body goes or changes kind.</summary>
    internal void KeepVelocity()
    {
        if (bodyType == RigidbodyType2D.Dynamic && Body is not null)
        {
            velocity = Body.Body.LinearVelocity.ToNumerics();
            angularVelocity = Body.Body.AngularVelocity * AetherMath.RadiansToDegrees;
        }
    }

    private AetherBody? PushableBody() =>
        bodyType == RigidbodyType2D.Dynamic && simulated && Body is not null ? Body.Body : null;
}
