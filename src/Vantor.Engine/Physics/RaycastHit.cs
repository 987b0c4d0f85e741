using System.Numerics;

namespace Vantor.Engine.Physics;

/// <summary>
/// Where a ray met a collider. <see cref="GameObject"/> is the object of the collider's body
/// (its rigidbody's object, or the collider's own object when it has none).
/// </summary>
public readonly record struct RaycastHit(Collider2D Collider, GameObject GameObject, Vector2 Point, Vector2 Normal, float Distance, float Fraction);
