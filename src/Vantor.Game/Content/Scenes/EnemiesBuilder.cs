using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Content.Templates;
using Vantor.Game.Data;
using Vantor.Game.Enemies;

namespace Vantor.Game.Content.Scenes;

/// <summary>The enemy side of the game scene: the unit templates and the level's spawners that release them.</summary>
public sealed class EnemiesBuilder(GameAssets assets, MunitionTemplates munitions)
{
    /// <summary>Adds the level's spawners to the scene and returns the templates they release, by unit name.</summary>
    public IReadOnlyDictionary<string, Template> Build(World world, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(world);
        var sounds = assets.Sounds;
        var templates = new UnitTemplates(assets.Art, world.Physics.Layers, munitions, sounds.Engines[^1], sounds.Dive).All;
        foreach (var place in level.Spawners.spawners)
        {
            var enemies = place.enemies.Select(n => templates.TryGetValue(n, out var t)
                ? t
                : throw new GameDataException($"{level.SpawnersFile}: spawner \"{place.name}\" names no unit \"{n}\".")).ToArray();
            var obj = world.Spawn(new GameObject(place.name));
            obj.Transform.Position = new Vector3(place.x, place.y, 0);
            obj.AddComponent(new Spawner
            {
                timeInitial = place.timeInitial,
                timeMin = place.timeMin,
                timeInc = place.timeInc,
                timeCurrent = place.timeCurrent,
                enemies = enemies,
                alertMsg = place.alertMsg,
            });
        }
        return templates;
    }
}
