using Vantor.Engine;
using Vantor.Engine.Timing;

namespace Vantor.Game.Presentation;

/// <summary>Sits on a one-shot sound object and removes it ten seconds after it starts; a longer clip is cut off.</summary>
public sealed class AudioPlayer : Component
{
    /// <summary>How long a one-shot lives, in seconds of game time.</summary>
    public const float Lifetime = 10f;

    public override void Start() => StartRoutine(RemoveLater());

    private IEnumerator<Wait?> RemoveLater()
    {
        yield return Wait.Seconds(Lifetime);
        World.Destroy(gameObject);
    }
}
