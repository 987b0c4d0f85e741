using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>Runs <see cref="then"/> in the first frame in which the host has settled the game's settings, and goes.</summary>
public sealed class WhenSettled : Component
{
    public GameServices services = null!;
    public Action then = static () => { };

    public override void Update()
    {
        if (services.IsSettled)
        {
            then();
            World.Destroy(gameObject);
        }
    }
}
