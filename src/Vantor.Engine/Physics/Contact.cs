using System.Numerics;

namespace Vantor.Engine.Physics;

/// <summary>A contact that began between one of an object's colliders and another object's.</summary>
public readonly record struct Contact(GameObject Other, Collider2D? OtherCollider, Collider2D? Collider, Vector2 Point, Vector2 Normal)
{
    /// <summary>The tag of the other object, which munitions and crashes decide on.</summary>
    public string OtherTag => Other.Tag;
}
