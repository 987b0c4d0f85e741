/*
 * Premultiplies its colour once, at construction, so sampling a point only returns the stored
 * vector.
 */
using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>One colour everywhere.</summary>
public sealed class SolidPaint(Rgba color) : Paint
{
    /// <summary>
    /// The colour as given, not premultiplied.
    /// </summary>
    public Rgba Color { get; } = color;

    internal Vector4 Premultiplied { get; } = Premultiply(color);

    public override Vector4 At(float x, float y) => Premultiplied;
}
