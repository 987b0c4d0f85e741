using Vantor.Engine;
using Vantor.Game.Content.Templates;
using Vantor.Game.Presentation;

namespace Vantor.Game.Content.Scenes;

/// <summary>The game scene's visual effects: the manager with every effect, the score pop-up and the pickup.</summary>
public static class EffectsBuilder
{
    /// <summary>The kinds a pickup is drawn from: cannon shells and bombs are listed twice, so they come twice as often.</summary>
    public static readonly string[] PickupNames = ["Cannon", "Cannon", "Bomb", "Bomb", "Nuke", "Missile", "Flare", "Health"];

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
            pickupObj = PickupTemplate.Create(assets.Art, world.Physics.Layers.IndexOf(GameLayers.Pickups)),
            pickupNames = [.. PickupNames],
        };
        PoolSizes.Default.Warm(world,
        [
            .. manager.explodeCannonObjs, .. manager.explodeBombObjs, .. manager.explodeNukeObjs, .. manager.explodeFlakObjs,
            .. manager.explodeMissileObjs, .. manager.explodePlayerObjs, .. manager.explodeVehicleObjs, .. manager.explodeFireSmlObjs,
            manager.splashPlayerObj!, manager.splashCannonObj!, manager.splashBombObj!, manager.playerDeathObj!,
        ]);
        return world.Spawn(new GameObject("VfxManager")).AddComponent(manager);
    }
}
