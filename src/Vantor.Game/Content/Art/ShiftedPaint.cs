using System.Numerics;

namespace Vantor.Game.Content.Art;

/// <summary>Another paint seen from a canvas whose top-left corner lies at an offset on the canvas the paint was made for.</summary>
internal sealed class ShiftedPaint(Paint inner, Vector2 offset) : Paint
{
    public override Vector4 At(float x, float y) => inner.At(x + offset.X, y + offset.Y);

    /// <summary>The paint as seen from a canvas at the offset; one colour everywhere needs no shifting.</summary>
    public static Paint Of(Paint paint, Vector2 offset) => paint is SolidPaint || offset == Vector2.Zero ? paint : new ShiftedPaint(paint, offset);
}
