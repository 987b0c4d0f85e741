using Vantor.Engine;

namespace Vantor.Game.Enemies;

/// <summary>
/// Removes a wreck or a stray that nothing else removes: once a second it checks whether its object has sunk
/// below <see cref="floor"/> or left the battlefield's span, and then takes away <see cref="root"/>.
/// </summary>
public sealed class StrayRemoval : Component
{
    public const float CheckPeriod = 1f;

    public GameObject? root;
    public float floor = -20f;
    public float left = -140f;
    public float right = 140f;
    public float top = 60f;

    public override void Start()
    {
        // The battlefield's span is the level's ground.
        if (World.Service<Mission.RunLevel>() is { } level)
        {
            left = level.battlefield.groundLeft;
            right = level.battlefield.groundRight;
        }
        InvokeRepeating(nameof(Check), Check, CheckPeriod, CheckPeriod);
    }

    public void Check()
    {
        var p = transform.Position;
        if (p.Y < floor || p.X < left || p.X > right || p.Y > top)
        {
            World.Destroy(root ?? gameObject);
        }
    }
}
