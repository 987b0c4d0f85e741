using Vantor.Engine;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Presentation;

/// <summary>
/// Lets the particles of an effect follow its object's size, as pictures do: when it starts, the
/// sizes, start discs, speeds and gravity of the emitters below it are multiplied by its scale.
/// </summary>
public sealed class EffectScale : Component
{
    private readonly List<ParticleEmitter> emitters = [];

    public override void Start()
    {
        float factor = transform.LossyScale.X;
        if (MathF.Abs(factor - 1) < 1e-4f)
        {
            return;
        }
        emitters.Clear();
        gameObject.GetComponentsInChildren(emitters);
        foreach (var emitter in emitters)
        {
            emitter.StartSize *= factor;
            emitter.EndSize *= factor;
            emitter.Radius *= factor;
            emitter.SpeedMin *= factor;
            emitter.SpeedMax *= factor;
            emitter.Gravity *= factor;
        }
    }
}
