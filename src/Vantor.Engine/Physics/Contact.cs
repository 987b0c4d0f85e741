using System.Numerics;

namespace Vantor.Engine.Physics;

/// <summary>
/// A contact that began between one of an object's colliders and another object's.
/// <see cref="Other"/> is the other side's body object (its rigidbody's object, or the collider's own
/// object when it has none); <see cref="Normal"/> points from the other side towards this one.
/// </summary>
public readonly record struct Contact(GameObject Other, Collider2D? OtherCollider, Collider2D? Collider, Vector2 Point, Vector2 Normal)
{
    /// <summary>The tag of the other object, which munitions and crashes decide on.</summary>
    public string OtherTag => Other.Tag;
}
