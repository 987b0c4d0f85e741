using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Presentation;

/// <summary>
/// A picture of an effect that grows and fades once: a blast's flash, its shockwave ring, a
/// rising fireball. After <see cref="delay"/> it goes from <see cref="startSize"/> to
/// <see cref="endSize"/> in world units (eased out, so it bursts and then slows) and from
/// <see cref="startColor"/> to <see cref="endColor"/> over <see cref="duration"/>, drifting and
/// turning as it goes, and then hides. Sizes are local, so the effect's own scale applies.
/// </summary>
public sealed class EffectPulse : Component, IEffectPart
{
    public SpriteRenderer sprite = null!;
    public float delay;
    public float duration = 0.3f;
    public float startSize = 0.5f;
    public float endSize = 1f;
    /// <summary>How hard the growth eases out: 1 is even, higher bursts faster and settles longer.</summary>
    public float ease = 2f;
    public Rgba startColor = Rgba.White;
    public Rgba endColor = Rgba.White.WithAlpha(0);
    /// <summary>How the colour runs: 1 is even, higher holds the start colour longer.</summary>
    public float fade = 1f;
    /// <summary>Movement in local units per second, taken along as it grows.</summary>
    public Vector2 drift;
    public float spin;
    /// <summary>
    /// When set, a pulse that starts while the screen's particles are past the world's fill budget stays hidden: in a
    /// mass of explosions the pictures of each would only pile up over one another.
    /// </summary>
    public bool yieldsToCrowd;
    private float elapsed;
    private bool done;

    public bool IsDone => done;

    public override void Awake()
    {
        if (yieldsToCrowd && World.Graphics.IsOverFillBudget(Clock.FrameCount))
        {
            sprite.Enabled = false;
            done = true;
            return;
        }
        Show(-delay / duration);
    }

    public override void Update()
    {
        if (done)
        {
            return;
        }
        elapsed += Clock.DeltaTime;
        Show((elapsed - delay) / duration);
    }

    private void Show(float t)
    {
        if (t < 0)
        {
            sprite.Enabled = false;
            return;
        }
        if (t >= 1)
        {
            sprite.Enabled = false;
            done = true;
            return;
        }
        sprite.Enabled = true;
#pragma warning disable RS0030 // A look: the easing sets only the effect's size and colour, which no run reads.
        float grown = 1 - MathF.Pow(1 - t, ease);
        float size = startSize + (endSize - startSize) * grown;
        transform.LocalScale = new Vector3(size, size, 1);
        sprite.Color = Rgba.Lerp(startColor, endColor, MathF.Pow(t, fade));
#pragma warning restore RS0030
        if (elapsed > delay)
        {
            float dt = Clock.DeltaTime;
            transform.LocalPosition += new Vector3(drift * dt, 0);
            transform.LocalRotationZ += spin * dt;
        }
    }
}
