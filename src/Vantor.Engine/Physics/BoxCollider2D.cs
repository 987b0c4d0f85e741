/*
 * Describes a rectangle by local size and offset, and builds one physics box from them.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Vantor.Engine.Physics;

/// <summary>A rectangle aligned with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            var checkedValue = NonNegative(value);
            // Setting an equal size again skips ShapeChanged.
            if (size != checkedValue)
            {
                size = checkedValue;
                ShapeChanged();
            }
        }
    }

    /// <summary>
    /// The factory takes half extents: size (2, 1) at scale 3 gives (3, 1.5).
    /// </summary>
    internal override void CreateShapes(in ColliderPlacement placement, List<Shape> shapes) =>
        shapes.Add(ShapeFactory.Box(placement.Place(Offset), size * placement.AbsScale * 0.5f, placement.Angle, Density));
}
