using Vantor.Engine;
using Vantor.Game.Content.Templates;
using Vantor.Game.Mission;
using Vantor.Game.Munitions;

namespace Vantor.Game.Content.Scenes;

/// <summary>
/// The game scene's weapons: the blast manager, the munition templates the weapon panel clones,
/// and the stocks a run starts with.
/// </summary>
public sealed class MunitionsBuilder(MunitionTemplates munitions)
{
    /// <summary>Starting stocks as (max, qty): a burst of 5 rounds, 3 bombs, 1 nuke, 2 missiles, bursts of 3 flares.</summary>
    public static readonly (int Max, int Qty) CannonStart = (5, 5);
    public static readonly (int Max, int Qty) BombStart = (3, 3);
    public static readonly (int Max, int Qty) NukeStart = (1, 1);
    public static readonly (int Max, int Qty) MissileStart = (2, 2);
    public static readonly (int Max, int Qty) FlareStart = (3, 3);

    public MunitionTemplates Munitions => munitions;

    public ExplosionManager Build(World world, ControlManager control)
    {
        var manager = world.Spawn(new GameObject("ExplosionManager")).AddComponent(new ExplosionManager());
        control.cannonPre = munitions.Cannon;
        control.bombPre = munitions.Bomb;
        control.nukePre = munitions.Nuke;
        control.missilePre = munitions.PlayerMissile;
        control.flarePre = munitions.Flare;
        Stock(control.cannon, CannonStart);
        Stock(control.bomb, BombStart);
        Stock(control.nuke, NukeStart);
        Stock(control.missile, MissileStart);
        Stock(control.flare, FlareStart);
        return manager;
    }

    private static void Stock(WeaponObj weapon, (int Max, int Qty) start) => (weapon.max, weapon.qty) = start;
}
