using System.Numerics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The squadron marks painted on the aircraft: plain geometric badges, each centred on a point
/// of the aircraft's frame (x toward the nose, y down).
/// </summary>
internal static class Insignia
{
    /// <summary>A star of four long points.</summary>
    public static Shape FourStar(Vector2 centre, float radius) => Shape.Star(centre.X, centre.Y, radius, radius * 0.36f, 4);

    /// <summary>Chevrons pointing forward, one behind the other.</summary>
    public static Shape Chevrons(Vector2 centre, float height, int count, float thickness)
    {
        var shape = new Shape();
        float depth = height * 0.55f;
        float pitch = thickness * 1.9f;
        float start = centre.X + (count - 1) * pitch / 2f;
        for (int i = 0; i < count; i++)
        {
            float tip = start - i * pitch + depth / 2f;
            float h = height / 2f;
            shape.Add(Shape.SolidPolygon(
                new(tip - depth, centre.Y - h), new(tip - depth + thickness, centre.Y - h), new(tip + thickness, centre.Y),
                new(tip - depth + thickness, centre.Y + h), new(tip - depth, centre.Y + h), new(tip, centre.Y)));
        }
        return shape;
    }

    public static Shape Diamond(Vector2 centre, float rx, float ry) => Shape.SolidPolygon(
        new(centre.X + rx, centre.Y), new(centre.X, centre.Y + ry), new(centre.X - rx, centre.Y), new(centre.X, centre.Y - ry));

    /// <summary>Bars leaning back, side by side.</summary>
    public static Shape Bars(Vector2 centre, float width, float height, int count, float lean)
    {
        var shape = new Shape();
        float pitch = width * 1.8f;
        float start = centre.X - (count - 1) * pitch / 2f;
        for (int i = 0; i < count; i++)
        {
            float x = start + i * pitch;
            float h = height / 2f;
            shape.Add(Shape.SolidPolygon(new(x - width / 2 + lean, centre.Y - h), new(x + width / 2 + lean, centre.Y - h),
                new(x + width / 2 - lean, centre.Y + h), new(x - width / 2 - lean, centre.Y + h)));
        }
        return shape;
    }

    /// <summary>A zigzag flash pointing down and forward.</summary>
    public static Shape Bolt(Vector2 centre, float size)
    {
        float s = size / 2f;
        return Shape.SolidPolygon(
            new(centre.X - s * 0.2f, centre.Y - s), new(centre.X + s * 0.55f, centre.Y - s), new(centre.X + s * 0.1f, centre.Y - s * 0.15f),
            new(centre.X + s * 0.6f, centre.Y - s * 0.15f), new(centre.X - s * 0.1f, centre.Y + s), new(centre.X + s * 0.05f, centre.Y + s * 0.2f),
            new(centre.X - s * 0.55f, centre.Y + s * 0.2f));
    }

    /// <summary>A triangle pointing forward.</summary>
    public static Shape Arrow(Vector2 centre, float length, float height) => Shape.SolidPolygon(
        new(centre.X + length / 2, centre.Y), new(centre.X - length / 2, centre.Y + height / 2), new(centre.X - length / 2, centre.Y - height / 2));
}
