using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Vantor.Engine.Physics;

/// <summary>Makes the library's shapes in a body's frame; sizes below the solver's slop are raised to it.</summary>
internal static class ShapeFactory
{
    /// <summary>The smallest half-size or radius a shape gets, so that degenerate sizes still make valid shapes.</summary>
    public const float MinExtent = 0.005f;

    public static PolygonShape Box(Vector2 center, Vector2 halfSize, float angle, float density)
    {
        var half = Vector2.Max(halfSize, new Vector2(MinExtent));
        var vertices = new Vertices(4)
        {
            Corner(center, -half.X, -half.Y, angle),
            Corner(center, half.X, -half.Y, angle),
            Corner(center, half.X, half.Y, angle),
            Corner(center, -half.X, half.Y, angle),
        };
        return new PolygonShape(vertices, density);
    }

    public static CircleShape Circle(Vector2 center, float radius, float density) =>
        new(MathF.Max(radius, MinExtent), density) { Position = center.ToAether() };

    private static nkast.Aether.Physics2D.Common.Vector2 Corner(Vector2 center, float x, float y, float angle) =>
        (center + AetherMath.Rotate(new Vector2(x, y), angle)).ToAether();
}
