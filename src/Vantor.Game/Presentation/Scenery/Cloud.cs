using Vantor.Engine;

namespace Vantor.Game.Presentation.Scenery;

/// <summary>A cloud drifting along its own x at a speed of 0.1 to 0.5 either way, turning back beyond x = ±80.</summary>
public sealed class Cloud : Component
{
    public const float Edge = 80f;
    public const float SlowestDrift = 0.1f;
    public const float FastestDrift = 0.5f;

    private float speed;

    public float Speed => speed;

    public override void Start()
    {
        while (speed > -SlowestDrift && speed < SlowestDrift)
        {
            speed = Random.Range(-FastestDrift, FastestDrift);
        }
    }

    public override void Update()
    {
        transform.Position += transform.Right * (speed * Clock.DeltaTime);
        float x = transform.Position.X;
        if (x > Edge)
        {
            speed = -speed;
        }
        if (x < -Edge)
        {
            speed = -speed;
        }
    }
}
