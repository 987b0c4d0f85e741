using Vantor.Engine;
using Vantor.Game.Content.Templates;
using Vantor.Game.Mission;
using Vantor.Game.Munitions;

namespace Vantor.Game.Content.Scenes;

/// <summary>
/// The game scene's weapons: the blast manager, and the player's weapons of the designs with the munition
/// templates they clone and the stocks a run starts with.
/// </summary>
public sealed class MunitionsBuilder(MunitionTemplates munitions)
{
    public MunitionTemplates Munitions => munitions;

    public ExplosionManager Build(World world, ControlManager control)
    {
        var manager = world.Spawn(new GameObject("ExplosionManager")).AddComponent(new ExplosionManager());
        var armory = control.Armory;
        armory.Arm(munitions.Designs.weapons);
        foreach (var weapon in armory.weapons)
        {
            weapon.munition = munitions.Named(weapon.Row.munition);
        }
        return manager;
    }
}
