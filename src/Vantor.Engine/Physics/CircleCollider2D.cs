using nkast.Aether.Physics2D.Collision.Shapes;

namespace Vantor.Engine.Physics;

/// <summary>A circle; under a non-uniform scale it takes the larger of the two.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            var checkedValue = NonNegative(value);
            if (radius != checkedValue)
            {
                radius = checkedValue;
                ShapeChanged();
            }
        }
    }

    internal override void CreateShapes(in ColliderPlacement placement, List<Shape> shapes)
    {
        var scale = placement.AbsScale;
        shapes.Add(ShapeFactory.Circle(placement.Place(Offset), radius * MathF.Max(scale.X, scale.Y), Density));
    }
}
