using Vantor.Engine;
using Vantor.Game.Enemies;

namespace Vantor.Game.Mission;

/// <summary>The enemies the awareness aids look at: live ground and sea units, fighters and helicopters, found by their tags.</summary>
public static class EnemyScan
{
    public const string AircraftTag = "enemyAircraft";
    public const string HelicopterTag = "enemyHelicopter";

    /// <summary>True for an enemy that is there to be found: an aircraft, or a unit's body that is not dying.</summary>
    public static bool IsEnemy(GameObject obj, out bool aircraft)
    {
        // The tag first: it rules out most objects at once, before the walk up the parents.
        var tag = obj.Tag;
        aircraft = tag == AircraftTag || tag == HelicopterTag;
        if (!aircraft && tag != Enemy.BodyTag)
        {
            return false;
        }
        if (obj.IsRemoved || !obj.ActiveInHierarchy)
        {
            aircraft = false;
            return false;
        }
        return aircraft || obj.GetComponent<Enemy>() is { isDead: false };
    }
}
