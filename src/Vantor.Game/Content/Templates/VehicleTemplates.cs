using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Content.Art;
using Vantor.Game.Enemies;

namespace Vantor.Game.Content.Templates;

/// <summary>
/// The ground vehicles, built from their pictures and layouts. A clone's root stands on the point of the
/// road under the vehicle: its children are the body (the <see cref="Enemy"/>, its box, picture, turret,
/// smoke and hp bar) and the wheels, each its own body on a motor hinge of the body's.
/// </summary>
public sealed class VehicleTemplates
{
    public const string Jeep = "Jeep";
    public const string Truck = "Truck";
    public const string Tank = "Tank";
    public const string FlakTruck = "FlakTruck";

    /// <summary>The unit names these templates carry and whether each is armed, for the data check at start.</summary>
    public static IReadOnlyList<UnitNeed> Units { get; } =
        [new(Jeep, Armed: false), new(Truck, Armed: false), new(Tank, Armed: true), new(FlakTruck, Armed: true)];

    private const int WheelOrder = 11;
    private const int BodyOrder = 12;
    private const int TurretOrder = 13;
    private const int BarOrder = 26;

    /// <summary>Clear border round every unit picture, in world units.</summary>
    private const float PictureMargin = 3f / 64f;

    /// <summary>How high above the body's picture the bar holder floats.</summary>
    private const float BarLift = 0.25f;
    private const float BarWidth = 1.1f;
    private const float BarHeight = 0.12f;
    private const float BarBorder = 0.025f;

    private readonly GameArt art;
    private readonly int unitLayer;

    public VehicleTemplates(GameArt art, CollisionLayers layers, MunitionTemplates munitions)
    {
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(munitions);
        this.art = art;
        unitLayer = layers.IndexOf(GameLayers.GroundUnits);
        TurretShell = munitions.TurretShell;
        FlakShell = munitions.FlakShell;
    }

    /// <summary>The tank's shell.</summary>
    public Template TurretShell { get; }

    /// <summary>The flak truck's shell, bursting near the plane.</summary>
    public Template FlakShell { get; }

    /// <summary>Every vehicle template by the unit name its <see cref="Enemy"/> looks up.</summary>
    public IReadOnlyDictionary<string, Template> All() => new Dictionary<string, Template>(StringComparer.Ordinal)
    {
        [Jeep] = Vehicle(Jeep, GameArt.JeepLayout, null),
        [Truck] = Vehicle(Truck, GameArt.TruckLayout, null),
        [Tank] = Vehicle(Tank, GameArt.TankLayout, TurretShell),
        [FlakTruck] = Vehicle(FlakTruck, GameArt.FlakTruckLayout, FlakShell),
    };

    public Template Vehicle(string unitName, UnitLayout layout, Template? ammo) => new(unitName, () => Build(unitName, layout, ammo));

    private GameObject Build(string unitName, UnitLayout layout, Template? ammo)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var root = new GameObject(unitName);
        var bodySprite = art.Get(layout.Body);
        var boxSize = bodySprite.Size - new Vector2(2 * PictureMargin);
        float lowestAxle = layout.Wheels.Count > 0 ? layout.Wheels.Min(w => w.Y) : -boxSize.Y / 2;
        var bodyAt = new Vector3(0, layout.WheelRadius - lowestAxle + 0.02f, 0);

        var body = Child(root, "Body", bodyAt, Enemy.BodyTag);
        body.Layer = unitLayer;
        var rb = body.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Dynamic, AngularDrag = 2 });
        var boxCentre = (new Vector2(0.5f) - bodySprite.Pivot) * bodySprite.Size;
        body.AddComponent(new BoxCollider2D { Size = boxSize, Offset = boxCentre, Friction = 0.4f, Density = 1 });
        body.AddComponent(new SpriteRenderer { Sprite = bodySprite, SortingOrder = BodyOrder });
        if (layout.Track is { } track)
        {
            Child(body, "Track", new Vector3(layout.TrackAt, 0))
                .AddComponent(new SpriteRenderer { Sprite = art.Get(track), SortingOrder = BodyOrder + 1 });
        }

        var motors = new List<HingeJoint2D>();
        var wheelSprite = layout.Wheel is { } wheelPicture ? art.Get(wheelPicture) : null;
        int wheelOrder = layout.Track is null ? WheelOrder : BodyOrder + 2;
        Transform? driver = null;
        var idlers = new List<WheelIdler>();
        for (int i = 0; i < layout.Wheels.Count; i++)
        {
            var axle = layout.Wheels[i];
            bool driven = i == 0 || i == layout.Wheels.Count - 1;
            if (!driven)
            {
                var idler = Child(body, "Wheel" + i, new Vector3(axle, 0));
                idler.AddComponent(new SpriteRenderer { Sprite = wheelSprite, SortingOrder = wheelOrder });
                idlers.Add(idler.AddComponent(new WheelIdler()));
                continue;
            }
            var wheel = Child(root, "Wheel" + i, bodyAt + new Vector3(axle, 0));
            wheel.Layer = unitLayer;
            var wheelBody = wheel.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Dynamic });
            wheel.AddComponent(new CircleCollider2D { Radius = layout.WheelRadius, Friction = 1, Density = 1 });
            wheel.AddComponent(new SpriteRenderer { Sprite = wheelSprite, SortingOrder = wheelOrder });
            driver ??= wheel.Transform;
            // The joint sits on the body and turns it against the wheel, so a negative speed turns the wheel
            // counter-clockwise under the body and the vehicle rolls towards the city.
            motors.Add(body.AddComponent(new HingeJoint2D { ConnectedBody = wheelBody, Anchor = axle }));
        }
        idlers.ForEach(idler => idler.driver = driver!);

        GameObject? turret = null;
        foreach (var mount in layout.Mounts)
        {
            turret = Child(body, "Turret", new Vector3(mount.At, 0));
            turret.AddComponent(new SpriteRenderer { Sprite = art.Get(mount.Piece), SortingOrder = TurretOrder });
        }

        var smoke = Child(body, "Smoke", new Vector3(0, boxSize.Y * 0.3f, 0)).AddComponent(Smoke());
        var bar = Bar(body, new Vector3(0, boxCentre.Y + boxSize.Y / 2 + BarLift, 0));

        body.AddComponent(new Enemy
        {
            name = unitName,
            hpBar = bar,
            rB = rb,
            turretObj = ammo is null ? null : turret,
            ammoPre = ammo,
            sfxHit = "vehicleHit",
            vfxHit = "explodeVehicle",
            vfxHitFire = "explodeFireSml",
            vfxSplash = "splashBomb",
            wheelMotors = [.. motors],
            damagePS = smoke,
        });
        return root;
    }

    /// <summary>The hp bar: a holder with a dark frame and the fill in front of it.</summary>
    private WorldBar Bar(GameObject body, Vector3 at)
    {
        var holder = Child(body, "HpBar", at);
        var frame = Child(holder, "Frame", Vector3.Zero);
        frame.AddComponent(new SpriteRenderer { Sprite = Plain(), Color = new Rgba(0.08f, 0.08f, 0.1f, 0.85f), SortingOrder = BarOrder });
        var fill = Child(holder, "Fill", Vector3.Zero);
        fill.AddComponent(new SpriteRenderer { Sprite = Plain(), Color = Rgba.Hex("E0483C"), SortingOrder = BarOrder + 1 });
        frame.Transform.LocalScale = new Vector3((BarWidth + 2 * BarBorder) / Plain().Size.X, (BarHeight + 2 * BarBorder) / Plain().Size.Y, 1);
        return fill.AddComponent(new WorldBar { width = BarWidth, height = BarHeight, pictureSize = Plain().Size });
    }

    /// <summary>A flat picture to tint: the bar pictures without their rounded frame.</summary>
    private Sprite Plain() => art.BarFill;

    private ParticleEmitter Smoke() => new()
    {
        Sprite = art.SmokePuff,
        RatePerSecond = 10,
        LifetimeMin = 1.2f,
        LifetimeMax = 2f,
        SpeedMin = 0.3f,
        SpeedMax = 0.7f,
        Direction = 90,
        WorldDirection = true,
        Spread = 25,
        StartSize = 0.3f,
        EndSize = 1.0f,
        StartColor = new Rgba(0.22f, 0.22f, 0.24f, 0.7f),
        EndColor = new Rgba(0.5f, 0.5f, 0.52f, 0),
        Gravity = new Vector2(-0.2f, 0.2f),
        SortingOrder = 14,
        MaxParticles = 40,
    };

    private static GameObject Child(GameObject parent, string name, Vector3 position, string tag = "Untagged")
    {
        var child = new GameObject(name, tag);
        child.Transform.LocalPosition = position;
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
