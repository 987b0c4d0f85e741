/*
 * Supplies the shared pieces from which unit templates are put together. Child places an object
 * under a parent, Bar builds on it to make a complete hp bar, and the two emitter methods return
 * components that the caller must attach itself. The art is the only state, so one instance can
 * serve many units.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;
using Vantor.Game.Enemies;

namespace Vantor.Game.Content.Templates;

/// <summary>The pieces every enemy unit template is made of: child objects, the hp bar, damage smoke and bubbles.</summary>
internal sealed class UnitParts(GameArt art)
{
    /// <summary>
    /// The frame draws at this order and the fill one above it, so both numbers are taken.
    /// </summary>
    public const int BarOrder = 26;
    private const float BarWidth = 1.1f;
    private const float BarHeight = 0.12f;
    private const float BarBorder = 0.025f;

    /// <summary>
    /// Unlike the player's helper, this one does not inherit the parent's tag; a child that needs
    /// one must be given it, as the ship's hull is.
    /// </summary>
    public static GameObject Child(GameObject parent, string name, Vector3 position, string tag = "Untagged")
    {
        var child = new GameObject(name, tag);
        child.Transform.LocalPosition = position;
        // With worldPositionStays false, the position set above stays an offset from the parent
        // instead of being recomputed from world space.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>The hp bar: a holder with a dark frame and the fill in front of it; <paramref name="upright"/> keeps it level over a turning aircraft.</summary>
    public WorldBar Bar(GameObject owner, Vector3 at, bool upright = false, float width = BarWidth)
    {
        var holder = Child(owner, "HpBar", at);
        if (upright)
        {
            // The offset repeats the holder's own position, so both must come from the same value.
            holder.AddComponent(new KeepUpright { offset = at });
        }
        var plain = art.BarFill;
        var frame = Child(holder, "Frame", Vector3.Zero);
        frame.AddComponent(new SpriteRenderer { Sprite = plain, Color = new Rgba(0.08f, 0.08f, 0.1f, 0.85f), SortingOrder = BarOrder });
        var fill = Child(holder, "Fill", Vector3.Zero);
        fill.AddComponent(new SpriteRenderer { Sprite = plain, Color = Rgba.Hex("E0483C"), SortingOrder = BarOrder + 1 });
        // Dividing by the picture's size turns a wanted size into a scale. With the default width
        // the frame is 1.1 + 2 × 0.025 = 1.15 wide and 0.12 + 0.05 = 0.17 high, leaving an even
        // border round the fill.
        frame.Transform.LocalScale = new Vector3((width + 2 * BarBorder) / plain.Size.X, (BarHeight + 2 * BarBorder) / plain.Size.Y, 1);
        // The fill is not scaled here; the bar component receives the full size and the picture's
        // size for that.
        return fill.AddComponent(new WorldBar { width = width, height = BarHeight, pictureSize = plain.Size });
    }

    /// <summary>
    /// The size factor stretches the puffs but not their rate or speed: a ship's 1.4 gives puffs
    /// growing from 0.42 to 1.4. At 10 a second living up to 2 s, about 20 are alive at once, under
    /// the cap of 40.
    /// </summary>
    public ParticleEmitter Smoke(int order = 14, float size = 1) => new()
    {
        Sprite = art.SmokePuff,
        RatePerSecond = 10,
        LifetimeMin = 1.2f,
        LifetimeMax = 2f,
        SpeedMin = 0.3f,
        SpeedMax = 0.7f,
        Direction = 90,
        WorldDirection = true,
        Spread = 25,
        StartSize = 0.3f * size,
        EndSize = 1.0f * size,
        StartColor = new Rgba(0.22f, 0.22f, 0.24f, 0.7f),
        EndColor = new Rgba(0.5f, 0.5f, 0.52f, 0),
        Gravity = new Vector2(-0.2f, 0.2f),
        SortingOrder = order,
        MaxParticles = 40,
    };

    public ParticleEmitter Bubbles(int order = 40) => new()
    {
        Sprite = art.SoftDot,
        RatePerSecond = 14,
        LifetimeMin = 0.8f,
        LifetimeMax = 1.4f,
        SpeedMin = 0.5f,
        SpeedMax = 1.2f,
        Direction = 90,
        WorldDirection = true,
        Spread = 50,
        StartSize = 0.12f,
        EndSize = 0.2f,
        StartColor = new Rgba(0.85f, 0.95f, 1f, 0.8f),
        EndColor = new Rgba(0.85f, 0.95f, 1f, 0),
        SortingOrder = order,
        MaxParticles = 40,
    };
}
