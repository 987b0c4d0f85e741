using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;

namespace Vantor.Game.Munitions;

/// <summary>
/// Area damage of explosions, and the registry of ground and sea units. The ground blast pushes
/// and hurts registered units; the flak burst hurts only the player's plane. Both are centred half
/// a unit below the detonation and reach only targets strictly inside their radius.
/// </summary>
public sealed class ExplosionManager : Component
{
    public const float CentreDrop = 0.5f;
    public const float BlastReach = 20f;
    public const float FlakReach = 5f;
    public const float PushScale = 50f;

    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static ExplosionManager? self => World.Current?.Service<ExplosionManager>();

    /// <summary>The registry; the head-up display's vehicle counter shows its length, destroyed units included until a blast purges them.</summary>
    public List<Enemy> enemies = [];

    public override void Awake() => World.ClaimService(this);

    public void Register(Enemy unit) => enemies.Add(unit);

    /// <summary>The ground blast around a point: registered units within power / 20 lose power / d and are pushed away.</summary>
    public void Explode(Vector3 position, float power)
    {
        enemies.RemoveAll(static unit => !unit.Exists());
        var centre = Centre(position);
        float radius = power / BlastReach;
        foreach (var unit in enemies)
        {
            var offset = unit.transform.Position2D - centre;
            float d = offset.Length();
            if (!(d < radius))
            {
                continue;
            }
            var direction = d > 0.00001f ? offset / d : Vector2.Zero;
            unit.rB.AddForce((radius - d) * direction * PushScale);
            unit.health.TakeDamage(power / d);
        }
    }

    /// <summary>The flak burst around a point: the player's plane within power / 5 loses power / d.</summary>
    public void ExplodeFlak(Vector3 position, float power)
    {
        var control = World.Service<ControlManager>();
        if (control is null || !control.playerObj.Exists())
        {
            return;
        }
        float d = Vector2.Distance(control.playerObj!.Transform.Position2D, Centre(position));
        if (d < power / FlakReach)
        {
            control.playerScr.health.TakeDamage(power / d);
        }
    }

    private static Vector2 Centre(Vector3 position) => new(position.X, position.Y - CentreDrop);
}
