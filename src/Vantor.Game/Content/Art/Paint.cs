using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>What a shape is filled with: a colour for every point of the canvas.</summary>
public abstract class Paint
{
    /// <summary>The premultiplied colour at a point of the canvas, in pixels from its top-left corner.</summary>
    public abstract Vector4 At(float x, float y);

    public static Paint Solid(Rgba color) => new SolidPaint(color);

    public static Paint FromRgba(Rgba color) => new SolidPaint(color);

    public static implicit operator Paint(Rgba color) => new SolidPaint(color);

    internal static Vector4 Premultiply(Rgba c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Vector4(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
