using Vantor.Engine;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Presentation;

/// <summary>Starts an emitter of an effect some time after the effect began, as the smoke that follows a blast.</summary>
public sealed class EffectDelay : Component, IEffectPart
{
    public ParticleEmitter emitter = null!;
    public float delay = 0.2f;
    private bool begun;

    public bool IsDone => begun;

    public override void Start() => Invoke(nameof(Begin), Begin, delay);

    public void Begin()
    {
        begun = true;
        emitter.Play();
    }
}
