using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Game.Content;
using Vantor.Game.Content.Templates;
using Vantor.Game.Data;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;
using Vantor.Game.Munitions;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Munitions;

/// <summary>
/// A run of the game scene with a plane that holds still where it is put, and ground units
/// placed by hand: an <see cref="Enemy"/> on a weightless dynamic body of the ground units' layer.
/// </summary>
internal sealed class Battle : IDisposable
{
    public Battle()
    {
        Game.Host.Load(SceneNames.Menu);
        Storage.self!.saveData.planeCurrent = 8;
        Game.Host.Load(SceneNames.Game);
        Game.Host.Step();
    }

    public GameFixture Game { get; } = new();

    /// <summary>The munitions the scene's builder hands on, turret and flak rounds included.</summary>
    public MunitionTemplates Munitions => new(GameFixture.Assets.Art, World.Physics.Layers);

    public World World => Game.World;

    public ControlManager Control => ControlManager.self!;

    public Vantor.Game.Player.Player Plane => Control.playerScr;

    public ExplosionManager Blasts => ExplosionManager.self!;

    public void Dispose() => Game.Dispose();

    /// <summary>Stops the plane where it is, level, so shots and blasts can be measured from it.</summary>
    public void FreezePlane(Vector2? at = null)
    {
        var plane = Plane;
        plane.stats.speed = plane.speedOrig = plane.speedMin = plane.speedMax = 0;
        if (at is { } p)
        {
            plane.transform.Position = new Vector3(p, 0);
        }
    }

    /// <summary>
    /// A ground unit with <paramref name="hp"/> at <paramref name="position"/>, made as a unit is: its row
    /// joins this scene's unit table, it takes its statistics and registers for blasts in its first
    /// frame, which this runs; it leaves the blast registry again unless <paramref name="register"/>.
    /// </summary>
    public Enemy Unit(Vector2 position, float hp = 100, bool register = true)
    {
        var row = new StatsObj { name = $"TestUnit{++units}", hp = hp };
        var table = StatsManager.self!;
        table.stats = [.. table.stats, row];
        var obj = new GameObject(row.name, "enemy") { Layer = World.Physics.Layers.IndexOf(GameLayers.GroundUnits) };
        obj.Transform.Position = new Vector3(position, 0);
        var body = obj.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Dynamic, GravityScale = 0, Mass = 1, FixedRotation = true });
        obj.AddComponent(new BoxCollider2D { Size = Vector2.One });
        var unit = obj.AddComponent(new Enemy { health = obj.AddComponent(new Health()), name = row.name, rB = body });
        World.Spawn(obj);
        Game.Host.Step();
        if (!register)
        {
            Blasts.enemies.Remove(unit);
        }
        return unit;
    }

    private int units;

    /// <summary>Clones a munition at a point with a heading and sends it off as a firer does.</summary>
    public Shell Fire(Template template, Vector2 at, float heading, float speed, bool weightless = false)
    {
        var shell = World.Instantiate(template, new Vector3(at, 0), heading).GetComponent<Shell>()!;
        if (weightless)
        {
            shell.rB.GravityScale = 0;
        }
        shell.SetVelocity(speed);
        return shell;
    }

    public int Count(string name) => World.Objects.Count(o => o.Name == name && !o.IsRemoved && !o.IsDestroyRequested);
}
