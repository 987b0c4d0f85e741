using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Timing;
using Vantor.Game.Mission;

namespace Vantor.Game.Presentation.Scenery;

/// <summary>A lamp that is dark for 1 s and lit for 0.1 s in turn, and stays dark once the run is over.</summary>
public sealed class Light : Component
{
    public const float DarkTime = 1f;
    public const float LitTime = 0.1f;

    public SpriteRenderer light = null!;

    public override void Start()
    {
        light.Enabled = false;
        StartRoutine(Blink());
    }

    private IEnumerator<Wait?> Blink()
    {
        yield return Wait.Seconds(DarkTime);
        if (World.Service<ControlManager>() is not { dead: true })
        {
            light.Enabled = true;
        }
        yield return Wait.Seconds(LitTime);
        light.Enabled = false;
        StartRoutine(Blink());
    }
}
