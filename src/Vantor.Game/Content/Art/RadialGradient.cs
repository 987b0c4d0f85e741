/*
 * Divides a point's offset from the centre by the radii, which turns the ellipse into a unit
 * circle, and looks up that distance in the ramp.
 */
using System.Numerics;

namespace Vantor.Game.Content.Art;

/// <summary>Colours that change from a centre (offset 0) out to an ellipse (offset 1), held beyond it.</summary>
public sealed class RadialGradient : Paint
{
    private readonly GradientRamp ramp;
    private readonly Vector2 centre;
    private readonly Vector2 inverseRadius;

    public RadialGradient(Vector2 centre, float radius, params ColorStop[] stops)
        : this(centre, new Vector2(radius, radius), stops)
    {
    }

    public RadialGradient(Vector2 centre, Vector2 radii, params ColorStop[] stops)
    {
        // A zero radius would make its inverse infinite, and At would get NaN on the centre line
        // (0 times infinity).
        if (radii.X <= 0 || radii.Y <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(radii), radii, "A radial gradient needs radii above 0.");
        }
        ramp = new GradientRamp(stops);
        this.centre = centre;
        inverseRadius = Vector2.One / radii;
    }

    public override Vector4 At(float x, float y)
    {
        float dx = (x - centre.X) * inverseRadius.X;
        float dy = (y - centre.Y) * inverseRadius.Y;
        // With centre (48, 48) and radius 48, the point (72, 48) gives dx 0.5, dy 0 and offset
        // 0.5; points outside the ellipse pass offsets above 1.
        return ramp.At(MathF.Sqrt(dx * dx + dy * dy));
    }
}
