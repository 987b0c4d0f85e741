using Vantor.Engine;

namespace Vantor.Game.Munitions;

/// <summary>Gives a template's clones a fixed lifetime: each removes itself 30 s after its first frame.</summary>
public sealed class KillScript : Component
{
    public const float Lifetime = 30f;

    public override void Start() => Invoke(nameof(Detonate), Detonate, Lifetime);

    public void Detonate() => World.Destroy(gameObject);
}
