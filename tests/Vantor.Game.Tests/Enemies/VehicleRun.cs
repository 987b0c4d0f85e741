using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Content.Templates;
using Vantor.Game.Data;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Enemies;

/// <summary>
/// A run of the game scene with its level spawners taken out and the plane held still out of harm's way,
/// so a test places exactly the vehicles it looks at.
/// </summary>
internal sealed class VehicleRun : IDisposable
{
    public const float RoadTop = -16f;

    public VehicleRun(int seed = 1, bool keepSpawners = false)
    {
        Game = new GameFixture(seed);
        Game.Host.Load(SceneNames.Menu);
        Storage.self!.saveData.planeCurrent = 8;
        Game.Host.Load(SceneNames.Game);
        foreach (var spawner in keepSpawners ? [] : World.FindComponents<Spawner>().ToList())
        {
            World.Destroy(spawner.gameObject);
        }
        Game.Host.Step();
        Templates = new VehicleTemplates(GameFixture.Assets.Art, World.Physics.Layers, new MunitionTemplates(GameFixture.Assets.Art, World.Physics.Layers)).All();
        Units = new UnitTemplates(GameFixture.Assets.Art, World.Physics.Layers, new MunitionTemplates(GameFixture.Assets.Art, World.Physics.Layers)).All;
        HoldPlane();
    }

    public GameFixture Game { get; }

    public World World => Game.World;

    public IReadOnlyDictionary<string, Template> Templates { get; }

    /// <summary>Every unit of the game, ships and aircraft included, by name.</summary>
    public IReadOnlyDictionary<string, Template> Units { get; }

    /// <summary>Clones any unit at a point and runs its first frame.</summary>
    public GameObject Spawn(string unit, Vector2 at)
    {
        var root = World.Instantiate(Units[unit], new Vector3(at, 0), 0);
        Game.Host.Step();
        return root;
    }

    public ControlManager Control => ControlManager.self!;

    public Vantor.Game.Player.Player Plane => Control.playerScr;

    /// <summary>Keeps the plane hanging where it started: it neither flies off nor dives.</summary>
    public void HoldPlane()
    {
        var p = Plane;
        p.stats.speed = p.speedOrig = p.speedMin = p.speedMax = 0;
        p.Enabled = false;
    }

    public void MovePlane(Vector3 to) => Control.playerObj!.Transform.Position = to;

    /// <summary>Clones a vehicle standing on the road at <paramref name="x"/> and returns its <see cref="Enemy"/> after its first frame.</summary>
    public Enemy Place(string unit, float x, float y = RoadTop)
    {
        var root = World.Instantiate(Templates[unit], new Vector3(x, y, 0), 0);
        Game.Host.Step();
        return root.GetComponentInChildren<Enemy>()!;
    }

    public void Dispose() => Game.Dispose();
}
