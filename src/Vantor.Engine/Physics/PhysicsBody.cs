using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vantor.Engine.Physics;

/// <summary>
/// One body in the physics world and the object whose transform it follows or drives: a
/// <see cref="Rigidbody2D"/>'s body, or the static body of an object that has colliders but no rigidbody.
/// The fields keep the pose last seen on or written to the transform, so a step only touches what changed.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld Physics;
    public readonly Body Body;
    public readonly GameObject Host;
    public readonly Rigidbody2D? Rigidbody;

    /// <summary>Tells bodies apart in contact bookkeeping; a reused body gets a new one, as a new body would.</summary>
    public int Id;

    /// <summary>Colliders whose shapes are on this body.</summary>
    public readonly List<Collider2D> Colliders = [];

    /// <summary>The colliders on descendant objects, whose placement is checked each step.</summary>
    public readonly List<Collider2D> NestedColliders = [];

    /// <summary>Index in the physics world's body list.</summary>
    public int Index = -1;

    public Vector3 LastPosition;
    public Quaternion LastRotation;

    /// <summary>The transform's angle about z in radians when it was last read or written.</summary>
    public float LastAngle;

    public AetherVector2 LastBodyPosition;
    public float LastBodyAngle;

    /// <summary>Set when the body must be placed at its transform rather than driven there.</summary>
    public bool NeedsTeleport;

    /// <summary>For a kinematic body: where this step takes it, and whether the transform follows it there.</summary>
    public Vector2 Target;
    public float TargetAngle;
    public bool DrivesTransform;

    public PhysicsBody(PhysicsWorld physics, Body body, GameObject host, Rigidbody2D? rigidbody)
    {
        Physics = physics;
        Body = body;
        Host = host;
        Rigidbody = rigidbody;
    }

    /// <summary>Starts a use of the body: its id, its place in the body list and the pose it starts from; no colliders yet.</summary>
    public void Begin(int id, int index, Vector3 position, Quaternion rotation, float angle)
    {
        Id = id;
        Index = index;
        Colliders.Clear();
        NestedColliders.Clear();
        LastPosition = position;
        LastRotation = rotation;
        LastAngle = angle;
        LastBodyPosition = Body.Position;
        LastBodyAngle = angle;
        NeedsTeleport = false;
        Target = Vector2.Zero;
        TargetAngle = 0;
        DrivesTransform = false;
    }
}
