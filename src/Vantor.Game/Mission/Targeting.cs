using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Presentation;

namespace Vantor.Game.Mission;

/// <summary>
/// The run's missile targeting: the registry of enemy aircraft, the lock on the nearest one in range above the
/// sea while missiles are in stock, its tone and its reticle.
/// </summary>
public sealed class Targeting : Component
{
    /// <summary>Where the reticle waits, out of view, while nothing is locked.</summary>
    public static readonly Vector3 ReticleParked = new(0, 1000, 0);

    /// <summary>How far from the player's plane the nearest scan starts; farther aircraft are never chosen.</summary>
    private const float NoAircraftDistance = 10000f;

    public GameObject? missileTargetObj;
    public GameObject? missileTargetLastObj;
    public GameObject? missileTargetReticleObj;
    public List<GameObject> enemyAircraft = [];
    public float missileTargetRange = 15f;

    /// <summary>The weapon whose stock the lock follows: the first homing one.</summary>
    private Weapon? homing;

    public override void Awake() => World.ClaimService(this);

    public override void Update()
    {
        if (World.Service<ControlManager>() is { isGame: true })
        {
            RefreshLock();
        }
    }

    /// <summary>Adds a fighter or helicopter to the aircraft a missile can lock on to; no duplicate test.</summary>
    public void RegisterEnemyAircraft(GameObject aircraft) => enemyAircraft.Add(aircraft);

    /// <summary>
    /// The nearest registered aircraft above the sea when it is closer than <see cref="missileTargetRange"/>,
    /// else none; among equally near ones the first registered wins. Destroyed entries are dropped first.
    /// </summary>
    public GameObject? GetEnemyAircraft()
    {
        enemyAircraft.RemoveAll(static a => !a.Exists());
        var control = World.Service<ControlManager>();
        if (control is null || !control.playerObj.Exists())
        {
            return null;
        }
        var from = control.playerObj!.Transform.Position2D;
        float sea = control.seaLevelObj.Transform.Position.Y;
        float best = NoAircraftDistance;
        GameObject? chosen = null;
        foreach (var aircraft in enemyAircraft)
        {
            var at = aircraft.Transform.Position2D;
            float d = Vector2.Distance(from, at);
            if (d < best && at.Y > sea)
            {
                if (d < missileTargetRange)
                {
                    chosen = aircraft;
                }
                best = d;
            }
        }
        return chosen;
    }

    /// <summary>
    /// While missiles are in stock: the lock follows the nearest aircraft, with a tone on every change and the
    /// reticle on it. A lock whose aircraft was destroyed counts as a lock lost, so that too sounds once.
    /// </summary>
    private void RefreshLock()
    {
        homing ??= World.Service<Armory>()?.FirstHoming;
        var control = World.Service<ControlManager>();
        if (control is not null && control.playerObj.Exists() && homing is { stock.qty: > 0 })
        {
            missileTargetObj = GetEnemyAircraft();
            if (!ReferenceEquals(missileTargetObj, missileTargetLastObj))
            {
                World.Service<SfxManager>()?.Play("targetAircraft", transform.Position2D);
            }
            ParkReticle(missileTargetObj.Exists() ? missileTargetObj!.Transform.Position : ReticleParked);
            missileTargetLastObj = missileTargetObj;
        }
        else
        {
            ParkReticle(ReticleParked);
        }
    }

    private void ParkReticle(Vector3 at)
    {
        if (missileTargetReticleObj is not null)
        {
            missileTargetReticleObj.Transform.Position = at;
        }
    }
}
