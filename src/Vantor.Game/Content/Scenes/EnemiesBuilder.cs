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
    public IReadOnlyDictionary<string, Template> Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var sounds = assets.Sounds;
        var templates = new UnitTemplates(assets.Art, world.Physics.Layers, munitions, sounds.Engines[^1], sounds.Dive).All;
        foreach (var place in assets.Spawners.spawners)
        {
            var enemies = place.enemies.Select(n => templates.TryGetValue(n, out var t)
                ? t
                : throw new GameDataException($"{SpawnerLayout.ResourceName}: spawner \"{place.name}\" names no unit \"{n}\".")).ToArray();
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
        // The 250-vehicle test row waits switched off at the road's start; a host switch turns it on for measuring.
        var vehicles = new VehicleTemplates(assets.Art, world.Physics.Layers, munitions).All();
        AddTestRow(world, vehicles, new Vector3(TestRowX, assets.Battlefield.roadTop, 0)).gameObject.SetActive(false);
        return templates;
    }

    /// <summary>The name of the switched-off test row every run carries.</summary>
    public const string TestRowName = "TestSpawner";

    /// <summary>Where the test row starts on the road: it stands from here 50 units toward the right edge.</summary>
    public const float TestRowX = 0;

    /// <summary>Turns on the run's test row: 250 vehicles join the road a hundredth of a second later. False when the scene has none.</summary>
    public static bool StartTestRow(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var obj in world.Objects)
        {
            if (obj.Name == TestRowName && obj.GetComponent<TestSpawner>() is not null && !obj.ActiveSelf)
            {
                obj.SetActive(true);
                return true;
            }
        }
        return false;
    }

    /// <summary>A row of 250 random units of <paramref name="templates"/> from <paramref name="at"/>, for measuring many at once.</summary>
    public static TestSpawner AddTestRow(World world, IReadOnlyDictionary<string, Template> templates, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(templates);
        var obj = world.Spawn(new GameObject(TestRowName));
        obj.Transform.Position = at;
        return obj.AddComponent(new TestSpawner { enemies = [.. templates.Values] });
    }
}
