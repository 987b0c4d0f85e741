using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Presentation;

/// <summary>
/// A tongue of fire standing on its base: it flares up, licks and sways for <see cref="duration"/>
/// seconds, and dies down over the last <see cref="fadeOut"/> of them. Sizes are local world units.
/// </summary>
public sealed class FlameFlicker : Component, IEffectPart
{
    public SpriteRenderer sprite = null!;
    public float duration = 5f;
    public float fadeIn = 0.25f;
    public float fadeOut = 1.2f;
    public float width = 0.6f;
    public float height = 1.2f;
    /// <summary>How far the height licks up and down, as a share of it.</summary>
    public float flicker = 0.25f;
    /// <summary>How often the flame picks a new shape, per second.</summary>
    public float rate = 9f;
    /// <summary>How far it leans either way, in degrees.</summary>
    public float sway = 8f;
    private float elapsed;
    private float nextShape;
    private Vector3 shape;
    private Vector3 target;
    private bool done;

    public bool IsDone => done;

    public override void Awake() => transform.LocalScale = new Vector3(0, 0, 1);

    public override void Update()
    {
        if (done)
        {
            return;
        }
        float dt = Clock.DeltaTime;
        elapsed += dt;
        if (elapsed >= duration)
        {
            sprite.Enabled = false;
            done = true;
            return;
        }
        if (elapsed >= nextShape)
        {
            nextShape = elapsed + 1 / rate;
            target = new Vector3(CosmeticRandom.Range(-1f, 1f), CosmeticRandom.Range(-1f, 1f), CosmeticRandom.Range(-1f, 1f));
        }
        shape += (target - shape) * Math.Clamp(rate * 2 * dt, 0, 1);
        float life = Math.Min(Math.Clamp(elapsed / fadeIn, 0, 1), Math.Clamp((duration - elapsed) / fadeOut, 0, 1));
        float tall = height * life * (1 + flicker * shape.Y);
        float wide = width * (0.6f + 0.4f * life) * (1 + flicker * 0.4f * shape.X);
        transform.LocalScale = new Vector3(wide, tall, 1);
        transform.LocalRotationZ = sway * shape.Z;
        sprite.Color = Rgba.White.WithAlpha(0.6f + 0.4f * life);
    }
}
