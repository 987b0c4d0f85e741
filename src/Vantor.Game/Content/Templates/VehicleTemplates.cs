using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Content.Art;
using Vantor.Game.Enemies;
using Vantor.Game.Munitions;

namespace Vantor.Game.Content.Templates;

/// <summary>
/// The ground vehicles, one design each, built from their pictures and layouts. A clone's root stands on the point of the
/// road under the vehicle: its children are the body (the <see cref="Enemy"/>, its box, picture, weapon mounts,
/// smoke and hp bar) and the wheels, each its own body on a motor hinge of the body's. A new vehicle is a design
/// here plus its row in the unit table.
/// </summary>
public sealed class VehicleTemplates
{
    public const string Jeep = "Jeep";
    public const string Truck = "Truck";
    public const string Tank = "Tank";
    public const string FlakTruck = "FlakTruck";
    public const string LauncherTruck = "LauncherTruck";
    public const string RocketTruck = "RocketTruck";

    /// <summary>The unit names these templates carry and whether each is armed, for the data check at start.</summary>
    public static IReadOnlyList<UnitNeed> Units { get; } =
        [new(Jeep, Armed: false), new(Truck, Armed: false), new(Tank, Armed: true), new(FlakTruck, Armed: true),
         new(LauncherTruck, Armed: true), new(RocketTruck, Armed: true)];

    private const int WheelOrder = 11;
    private const int BodyOrder = 12;
    private const int TurretOrder = 13;

    /// <summary>Clear border round every unit picture, in world units.</summary>
    private const float PictureMargin = 3f / 64f;

    /// <summary>How high above the body's picture the bar holder floats.</summary>
    private const float BarLift = 0.25f;

    private readonly GameArt art;
    private readonly UnitParts parts;
    private readonly int unitLayer;

    public VehicleTemplates(GameArt art, CollisionLayers layers, MunitionTemplates munitions)
    {
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(munitions);
        this.art = art;
        parts = new UnitParts(art);
        unitLayer = layers.IndexOf(GameLayers.GroundUnits);
        TurretShell = munitions.TurretShell;
        FlakShell = munitions.FlakShell;
        Designs =
        [
            new Design(Jeep, GameArt.JeepLayout),
            new Design(Truck, GameArt.TruckLayout),
            new Design(Tank, GameArt.TankLayout) { Weapon = UnitWeapon.Turret, Ammo = TurretShell },
            new Design(FlakTruck, GameArt.FlakTruckLayout) { Weapon = UnitWeapon.Turret, Ammo = FlakShell },
            new Design(LauncherTruck, GameArt.LauncherTruckLayout) { Weapon = UnitWeapon.Launcher, Ammo = munitions.EnemyMissile },
            // The same truck with its rails locked steeply up and back: it launches wherever the plane is.
            new Design(RocketTruck, GameArt.LauncherTruckLayout) { Weapon = UnitWeapon.StaticLauncher, Ammo = munitions.EnemyMissile, FixedAngle = 120 },
        ];
    }

    /// <summary>The tank's shell.</summary>
    public Template TurretShell { get; }

    /// <summary>The flak truck's shell, bursting near the plane.</summary>
    public Template FlakShell { get; }

    /// <summary>Every vehicle type's design.</summary>
    public IReadOnlyList<Design> Designs { get; }

    /// <summary>Every vehicle template by the unit name its <see cref="Enemy"/> looks up.</summary>
    public IReadOnlyDictionary<string, Template> All() => Designs.ToDictionary(d => d.Name, Make, StringComparer.Ordinal);

    public Template Make(Design design)
    {
        ArgumentNullException.ThrowIfNull(design);
        return new(design.Name, () => Build(design));
    }

    private GameObject Build(Design design)
    {
        var layout = design.Layout;
        var root = new GameObject(design.Name);
        var bodySprite = art.Get(layout.Body);
        var boxSize = bodySprite.Size - new Vector2(2 * PictureMargin);
        float lowestAxle = layout.Wheels.Count > 0 ? layout.Wheels.Min(w => w.Y) : -boxSize.Y / 2;
        var bodyAt = new Vector3(0, layout.WheelRadius - lowestAxle + 0.02f, 0);

        var body = UnitParts.Child(root, "Body", bodyAt, Enemy.BodyTag);
        body.Layer = unitLayer;
        var rb = body.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Dynamic, AngularDrag = 2 });
        var boxCentre = (new Vector2(0.5f) - bodySprite.Pivot) * bodySprite.Size;
        body.AddComponent(new BoxCollider2D { Size = boxSize, Offset = boxCentre, Friction = 0.4f, Density = 1 });
        body.AddComponent(new SpriteRenderer { Sprite = bodySprite, SortingOrder = BodyOrder });
        if (layout.Track is { } track)
        {
            UnitParts.Child(body, "Track", new Vector3(layout.TrackAt, 0))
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
                var idler = UnitParts.Child(body, "Wheel" + i, new Vector3(axle, 0));
                idler.AddComponent(new SpriteRenderer { Sprite = wheelSprite, SortingOrder = wheelOrder });
                idlers.Add(idler.AddComponent(new WheelIdler()));
                continue;
            }
            var wheel = UnitParts.Child(root, "Wheel" + i, bodyAt + new Vector3(axle, 0));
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

        GameObject? mount = null;
        foreach (var piece in layout.Mounts)
        {
            mount = UnitParts.Child(body, design.Weapon == UnitWeapon.None ? "Mount" : design.Weapon.ToString(), new Vector3(piece.At, 0));
            mount.AddComponent(new SpriteRenderer { Sprite = art.Get(piece.Piece), SortingOrder = TurretOrder });
        }
        if (mount is not null && design.Weapon == UnitWeapon.StaticLauncher)
        {
            mount.Transform.LocalRotationZ = design.FixedAngle;
        }

        var smoke = UnitParts.Child(body, "Smoke", new Vector3(0, boxSize.Y * 0.3f, 0)).AddComponent(parts.Smoke());
        var bar = parts.Bar(body, new Vector3(0, boxCentre.Y + boxSize.Y / 2 + BarLift, 0));

        body.AddComponent(new Enemy
        {
            health = body.AddComponent(new Health()),
            name = design.Name,
            hpBar = bar,
            rB = rb,
            turretObj = design.Weapon == UnitWeapon.Turret ? mount : null,
            launcherObj = design.Weapon == UnitWeapon.Launcher ? mount : null,
            staticLauncherObj = design.Weapon == UnitWeapon.StaticLauncher ? mount : null,
            ammoPre = design.Weapon == UnitWeapon.None ? null : design.Ammo,
            sfxHit = "vehicleHit",
            vfxHit = "explodeVehicle",
            vfxHitFire = "explodeFireSml",
            vfxSplash = "splashBomb",
            wheelMotors = [.. motors],
            damagePS = smoke,
        });
        return root;
    }

    /// <summary>What sets one vehicle type apart: its name (its row in the unit table), its pictures' layout and its weapon.</summary>
    public sealed record Design(string Name, UnitLayout Layout)
    {
        public UnitWeapon Weapon { get; init; }
        public Template? Ammo { get; init; }

        /// <summary>The angle a fixed launcher is locked at, degrees counter-clockwise from +x.</summary>
        public float FixedAngle { get; init; }
    }
}
