using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;
using Vantor.Game.Screens;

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

    public static ExplosionManager? self;

    public List<Enemy> enemies = [];
    private bool isGame;

    public override void Awake() => Singleton.Claim(ref self, this);

    public override void Start() => isGame = World.ActiveScene == SceneNames.Game;

    /// <summary>The vehicle counter counts the registry, destroyed units included until a blast purges them.</summary>
    public override void Update()
    {
        if (isGame && ControlManager.self?.textVehicles is { } text)
        {
            text.Value = enemies.Count.ToString(CultureInfo.InvariantCulture);
        }
    }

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
            unit.stats.hp -= power / d;
        }
    }

    /// <summary>The flak burst around a point: the player's plane within power / 5 loses power / d.</summary>
    public void ExplodeFlak(Vector3 position, float power)
    {
        var control = ControlManager.self;
        if (control is null || !control.playerObj.Exists())
        {
            return;
        }
        float d = Vector2.Distance(control.playerObj!.Transform.Position2D, Centre(position));
        if (d < power / FlakReach)
        {
            control.playerScr.stats.hp -= power / d;
        }
    }

    private static Vector2 Centre(Vector3 position) => new(position.X, position.Y - CentreDrop);
}
