using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Vantor.Engine.Physics;

/// <summary>
/// A rectangle with round ends, long along <see cref="Direction"/>: a box between two circles whose
/// diameter is the short side. When the long side is no longer than the short one it is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 size = new(0.5f, 1f);
    private CapsuleDirection2D direction;

    /// <summary>Width and height of the whole capsule, ends included, in the object's local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            var checkedValue = NonNegative(value);
            if (size != checkedValue)
            {
                size = checkedValue;
                ShapeChanged();
            }
        }
    }

    public CapsuleDirection2D Direction
    {
        get => direction;
        set
        {
            if (direction != value)
            {
                direction = value;
                ShapeChanged();
            }
        }
    }

    internal override void CreateShapes(in ColliderPlacement placement, List<Shape> shapes)
    {
        var scaled = size * placement.AbsScale;
        bool vertical = direction == CapsuleDirection2D.Vertical;
        float across = vertical ? scaled.X : scaled.Y;
        float along = vertical ? scaled.Y : scaled.X;
        var center = placement.Place(Offset);
        float straight = along - across;
        if (straight <= 2 * ShapeFactory.MinExtent)
        {
            shapes.Add(ShapeFactory.Circle(center, MathF.Max(along, across) * 0.5f, Density));
            return;
        }
        float radius = across * 0.5f;
        var half = vertical ? new Vector2(radius, straight * 0.5f) : new Vector2(straight * 0.5f, radius);
        var axis = AetherMath.Rotate(vertical ? Vector2.UnitY : Vector2.UnitX, placement.Angle) * (straight * 0.5f);
        shapes.Add(ShapeFactory.Box(center, half, placement.Angle, Density));
        // Half of each end circle lies inside the box, so the circles carry half the density to keep the mass right.
        shapes.Add(ShapeFactory.Circle(center + axis, radius, Density * 0.5f));
        shapes.Add(ShapeFactory.Circle(center - axis, radius, Density * 0.5f));
    }
}
