using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Presentation;

/// <summary>A soft halo that swells and dims slowly and evenly, to draw the eye to something worth taking.</summary>
public sealed class GlowBreath : Component
{
    public SpriteRenderer sprite = null!;
    public float size = 1.6f;
    /// <summary>How far the size and the brightness swing, as a share of them.</summary>
    public float depth = 0.15f;
    public float period = 1.4f;
    public Rgba color = Rgba.White.WithAlpha(0.5f);
    private float phase;

    public override void Start() => phase = CosmeticRandom.Range(0f, 1f);

    public override void Update()
    {
        phase = (phase + Clock.DeltaTime / period) % 1f;
#pragma warning disable RS0030 // A look: the swing sets only the glow's size and colour, which no run reads.
        float swing = MathF.Sin(phase * MathF.Tau);
#pragma warning restore RS0030
        float s = size * (1 + depth * swing);
        transform.LocalScale = new Vector3(s, s, 1);
        sprite.Color = color.WithAlpha(color.A * (1 + depth * 2 * swing) / (1 + depth * 2));
    }
}
