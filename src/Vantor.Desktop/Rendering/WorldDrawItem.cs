using Vantor.Engine.Graphics;

namespace Vantor.Desktop.Rendering;

/// <summary>One sprite, particle emitter or world text to draw, with its sorting order and its place in the registry for stable ties.</summary>
internal readonly record struct WorldDrawItem(int Order, int Sequence, SpriteRenderer? Sprite, ParticleEmitter? Emitter, TextRenderer? Text = null)
{
    /// <summary>Lower sorting orders first; equal orders keep the registry's order, sprites before emitters before texts.</summary>
    public static int Compare(WorldDrawItem a, WorldDrawItem b)
    {
        int byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }
}
