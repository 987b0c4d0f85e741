using Vantor.Engine;

namespace Vantor.Game.Content.Templates;

/// <summary>Removes its object a fixed time after it enters the scene.</summary>
public sealed class RemoveAfter : Component
{
    public float seconds = 5;

    public override void Start() => World.Destroy(gameObject, seconds);
}
