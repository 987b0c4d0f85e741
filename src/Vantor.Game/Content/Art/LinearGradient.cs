using System.Numerics;

namespace Vantor.Game.Content.Art;

/// <summary>Colours that change along the line from a start point to an end point, held beyond both ends.</summary>
public sealed class LinearGradient : Paint
{
    private readonly GradientRamp ramp;
    private readonly Vector2 start;
    private readonly Vector2 step;

    public LinearGradient(Vector2 start, Vector2 end, params ColorStop[] stops)
    {
        ramp = new GradientRamp(stops);
        this.start = start;
        var along = end - start;
        float lengthSquared = along.LengthSquared();
        step = lengthSquared > 0 ? along / lengthSquared : Vector2.Zero;
    }

    /// <summary>A gradient from the top row <paramref name="top"/> down to <paramref name="bottom"/>.</summary>
    public static LinearGradient Vertical(float top, float bottom, params ColorStop[] stops) =>
        new(new Vector2(0, top), new Vector2(0, bottom), stops);

    /// <summary>A gradient from the column <paramref name="left"/> to <paramref name="right"/>.</summary>
    public static LinearGradient Horizontal(float left, float right, params ColorStop[] stops) =>
        new(new Vector2(left, 0), new Vector2(right, 0), stops);

    public override Vector4 At(float x, float y) => ramp.At((x - start.X) * step.X + (y - start.Y) * step.Y);
}
