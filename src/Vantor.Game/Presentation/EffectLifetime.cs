using Vantor.Engine;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Presentation;

/// <summary>
/// Removes an effect when it is over: once every emitter below it has stopped and its last
/// particle has died and every timed piece (<see cref="IEffectPart"/>) is done, and at the latest
/// <see cref="seconds"/> after it began.
/// </summary>
public sealed class EffectLifetime : Component
{
    public float seconds = 10f;
    // Kept from one use of a pooled effect to the next and filled afresh at each start.
    private readonly List<ParticleEmitter> emitters = [];
    private readonly List<IEffectPart> parts = [];

    public override void Start()
    {
        emitters.Clear();
        parts.Clear();
        gameObject.GetComponentsInChildren(emitters);
        gameObject.GetComponentsInChildren(parts);
        World.Destroy(gameObject, seconds);
    }

    public override void LateUpdate()
    {
        foreach (var emitter in emitters)
        {
            if (emitter.IsPlaying || emitter.ParticleCount > 0)
            {
                return;
            }
        }
        foreach (var part in parts)
        {
            if (!part.IsDone)
            {
                return;
            }
        }
        World.Destroy(gameObject);
    }
}
