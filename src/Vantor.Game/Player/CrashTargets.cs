using Vantor.Engine;
using Vantor.Game.Data;
using Vantor.Game.Enemies;

namespace Vantor.Game.Player;

/// <summary>Tells what the plane touched in a crash, from the other side's body object.</summary>
public static class CrashTargets
{
    /// <summary>
    /// The kind of thing <paramref name="other"/> is. An aircraft counts as falling once it is out of health, not
    /// once it is dead: the same crash may already have marked it dead before the plane hears of the contact.
    /// </summary>
    public static CrashTarget Of(GameObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.GetComponent<EnemyPlane>() is { } fighter)
        {
            return fighter.stats.hp <= 0 ? CrashTarget.FallingFighter : CrashTarget.Fighter;
        }
        if (other.GetComponent<EnemyHelicopter>() is not null)
        {
            return CrashTarget.Helicopter;
        }
        // A vehicle's wheels are bodies of their own beside its body, under the unit's root.
        var unit = other.GetComponent<Enemy>() ?? other.Transform.Parent?.GameObject.GetComponentInChildren<Enemy>();
        if (unit is null)
        {
            return CrashTarget.None;
        }
        bool wreck = unit.isDead || unit.stats.hp <= 0;
        return unit.isShip
            ? wreck ? CrashTarget.ShipWreck : CrashTarget.Ship
            : wreck ? CrashTarget.VehicleWreck : CrashTarget.Vehicle;
    }
}
