using System.Numerics;

namespace Vantor.Engine.Physics;

/// <summary>
/// Where a collider's object sits in the frame of the body it belongs to: position in world units,
/// angle in radians, and the scale of the object (signed, so a mirrored object mirrors its offsets).
/// </summary>
internal readonly record struct ColliderPlacement(Vector2 Position, float Angle, Vector2 Scale)
{
    public Vector2 AbsScale => Vector2.Abs(Scale);

    /// <summary>A point given in the collider object's local units, in the body's frame.</summary>
    public Vector2 Place(Vector2 local) => Position + AetherMath.Rotate(local * Scale, Angle);
}
