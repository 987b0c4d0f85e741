using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Vantor.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the body of the nearest <see cref="Rigidbody2D"/> on its
/// object or an ancestor (placed where its object sits relative to that body), or, with none, to a static
/// body of its own. It is in the physics world while it is active and enabled; changing its shape or
/// offset at run time rebuilds it. The object's scale (absolute x and y) is applied when it is built.
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2 offset;
    private bool isTrigger;
    private float friction = 0.4f;
    private float restitution;
    private float density = 1f;
    private int shapeVersion;

    private protected Collider2D()
    {
    }

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset != value)
            {
                offset = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>A trigger reports contacts but never pushes or is pushed.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                MaterialChanged();
            }
        }
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = NonNegative(value);
            MaterialChanged();
        }
    }

    /// <summary>Bounciness: 0 keeps nothing of the speed into a contact, 1 keeps all of it.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = NonNegative(value);
            MaterialChanged();
        }
    }

    /// <summary>Mass per square unit; a dynamic body's mass is the sum over its colliders unless it sets its own.</summary>
    public float Density
    {
        get => density;
        set
        {
            var checkedValue = NonNegative(value);
            if (density != checkedValue)
            {
                density = checkedValue;
                ShapeChanged();
            }
        }
    }

    /// <summary>The rigidbody whose body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => Rigidbody;

    /// <summary>True while the collider's shapes are in the physics world.</summary>
    public bool IsInWorld => Body is not null;

    /// <summary>Tells colliders apart in contact bookkeeping; given when the collider first joins a world.</summary>
    internal int Id { get; set; }

    /// <summary>The body holding this collider's shapes, or null while it has none.</summary>
    internal PhysicsBody? Body { get; set; }

    internal Rigidbody2D? Rigidbody { get; set; }

    internal List<Fixture> Fixtures { get; } = [];

    internal ColliderPlacement Placement { get; set; }

    /// <summary>Counts changes of the shape settings, so shapes kept from an earlier use are known to fit or not.</summary>
    internal int ShapeVersion => shapeVersion;

    /// <summary>Shapes kept from the last use of a reused clone; read-only, so it outlives the clone's renewal.</summary>
    internal readonly SpareFixtures Spare = new();

    /// <summary>The object that stands for this collider's body in contacts and hits.</summary>
    internal GameObject BodyObject => Rigidbody?.gameObject ?? gameObject;

    public sealed override void OnEnable() => World.Physics.AttachCollider(this);

    public sealed override void OnDisable() => World.Physics.DetachCollider(this);

    /// <summary>A reused collider holds no shapes of the physics world it left.</summary>
    internal override void ResetForReuse() => Fixtures.Clear();

    /// <summary>Adds this collider's shapes, in the body's frame, to <paramref name="shapes"/>.</summary>
    internal abstract void CreateShapes(in ColliderPlacement placement, List<Shape> shapes);

    private protected void ShapeChanged()
    {
        shapeVersion++;
        Body?.Physics.RebuildCollider(this);
    }

    private protected void MaterialChanged() => Body?.Physics.RefreshMaterial(this);

    private protected static float NonNegative(float value, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(value))] string? name = null) =>
        value >= 0 ? value : throw new ArgumentOutOfRangeException(name, value, "The value must be 0 or more.");

    private protected static Vector2 NonNegative(Vector2 value, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(value))] string? name = null) =>
        value.X >= 0 && value.Y >= 0 ? value : throw new ArgumentOutOfRangeException(name, value, "Both sizes must be 0 or more.");
}
