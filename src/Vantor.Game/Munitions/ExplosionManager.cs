using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Enemies;

namespace Vantor.Game.Munitions;

/// <summary>Area damage of explosions, and the registry of ground and sea units.</summary>
public sealed class ExplosionManager : Component
{
    public static ExplosionManager? self;

    public List<Enemy> enemies = [];

    public override void Awake() => Singleton.Claim(ref self, this);

    public void Register(Enemy unit) => enemies.Add(unit);

    /// <summary>The ground blast around a point.</summary>
    public void Explode(Vector3 position, float power)
    {
        _ = position;
        _ = power;
    }

    /// <summary>The flak burst around a point.</summary>
    public void ExplodeFlak(Vector3 position, float power)
    {
        _ = position;
        _ = power;
    }
}
