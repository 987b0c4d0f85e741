/*
 * Makes the effect templates, hands them to one manager and fills their pools before the run
 * starts. Build needs the physics layers configured first, as the pickup template takes its
 * layer's index, and it draws the pickup kinds from the same weapon rows as that template.
 */
using Vantor.Engine;
using Vantor.Game.Content.Templates;
using Vantor.Game.Presentation;

namespace Vantor.Game.Content.Scenes;

/// <summary>The game scene's visual effects: the manager with every effect, the score pop-up and the pickup.</summary>
public static class EffectsBuilder
{
    /// <summary>The kinds a pickup is drawn from: each weapon's as often as its weight, in the weapons' order, then health once.</summary>
    public static string[] PickupNames(IReadOnlyList<WeaponRow> weapons)
    {
        ArgumentNullException.ThrowIfNull(weapons);
        var names = new List<string>();
        foreach (var weapon in weapons)
        {
            // Weights 2, 0 and 1 for weapons A, B and C give A, A, C and then health: A holds two
            // of four entries, and B is never in the list.
            for (int i = 0; i < weapon.pickupWeight; i++)
            {
                names.Add(weapon.name);
            }
        }
        // Added whatever the weights are, so the list is never empty.
        names.Add(Rewards.Pickup.Health);
        return [.. names];
    }

    public static VfxManager Build(World world, GameAssets assets)
    {
        var effects = new EffectTemplates(assets.Art);
        var manager = new VfxManager
        {
            explodeCannonObjs = effects.ExplodeCannon,
            explodeBombObjs = effects.ExplodeBomb,
            explodeNukeObjs = effects.ExplodeNuke,
            explodeFlakObjs = effects.ExplodeFlak,
            explodeMissileObjs = effects.ExplodeMissile,
            explodePlayerObjs = effects.ExplodePlayer,
            explodeVehicleObjs = effects.ExplodeVehicle,
            explodeFireSmlObjs = effects.ExplodeFireSml,
            splashPlayerObj = effects.SplashPlayer,
            splashCannonObj = effects.SplashCannon,
            splashBombObj = effects.SplashBomb,
            playerDeathObj = effects.PlayerDeath,
            scoreObj = ScoreTemplate.Create(),
            pickupObj = PickupTemplate.Create(assets.Art, world.Physics.Layers.IndexOf(GameLayers.Pickups), assets.Designs.weapons),
            pickupNames = PickupNames(assets.Designs.weapons),
        };
        // A template without a count in the pool sizes is passed over. The score pop-up and the
        // pickup are not in this list, so nothing is built ahead for them here.
        PoolSizes.Default.Warm(world,
        [
            .. manager.explodeCannonObjs, .. manager.explodeBombObjs, .. manager.explodeNukeObjs, .. manager.explodeFlakObjs,
            .. manager.explodeMissileObjs, .. manager.explodePlayerObjs, .. manager.explodeVehicleObjs, .. manager.explodeFireSmlObjs,
            manager.splashPlayerObj!, manager.splashCannonObj!, manager.splashBombObj!, manager.playerDeathObj!,
        ]);
        // Added once its fields are filled, so the manager enters the world complete.
        return world.Spawn(new GameObject("VfxManager")).AddComponent(manager);
    }
}
