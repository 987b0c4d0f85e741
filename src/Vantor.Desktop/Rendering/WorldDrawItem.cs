using Vantor.Engine.Graphics;

namespace Vantor.Desktop.Rendering;

/// <summary>One sprite, particle emitter or world text to draw, with its sorting order and its place in the registry for stable ties.</summary>
internal readonly record struct WorldDrawItem(int Order, int Sequence, SpriteRenderer? Sprite, ParticleEmitter? Emitter, TextRenderer? Text = null)
{
    /// <summary>
    /// The item's place in the draw: lower sorting orders first, equal orders in the registry's order (sprites before
    /// emitters before texts); the order fills the high half of the number and the place the low half.
    /// </summary>
    public static long SortKey(int order, int sequence) => ((long)order << 32) | (uint)sequence;
}
