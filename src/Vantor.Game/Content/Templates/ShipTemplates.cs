using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Content.Art;
using Vantor.Game.Enemies;
using Vantor.Game.Munitions;

namespace Vantor.Game.Content.Templates;

/// <summary>
/// The enemy's ships, one design each: a hull body carrying the <see cref="Enemy"/> (as a ship), its engine at the bow,
/// its two buoyancy points and its weapons. A ship is made at the spawner's height, which becomes its waterline; the hull
/// picture hangs below the body so that the drawn waterline meets the sea while the body floats clear of the sinking line.
/// A new ship is a design here plus its row in the unit table.
/// </summary>
public sealed class ShipTemplates
{
    public const string Gunboat = "Gunboat";
    public const string MissileBoat = "MissileBoat";
    public const string Frigate = "Frigate";

    /// <summary>The unit names these templates carry, all armed, for the data check at start.</summary>
    public static IReadOnlyList<UnitNeed> Units { get; } = [new(Gunboat, Armed: true), new(MissileBoat, Armed: true), new(Frigate, Armed: true)];

    private const int HullOrder = 27;
    private const int MountOrder = 28;

    /// <summary>How far below the body its picture's waterline is drawn.</summary>
    public const float HullDrop = 0.5f;

    /// <summary>How far under the waterline the buoyancy points sit; a live hull floats with them there.</summary>
    public const float FloatDepth = 0.6f;

    /// <summary>Gravity on a ship's body, lighter than a vehicle's so the lift stays gentle.</summary>
    private const float ShipGravity = 0.5f;
    private const float Gravity = 9.81f;

    private readonly GameArt art;
    private readonly UnitParts parts;
    private readonly int shipLayer;

    public ShipTemplates(GameArt art, CollisionLayers layers, MunitionTemplates munitions)
    {
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(munitions);
        this.art = art;
        parts = new UnitParts(art);
        shipLayer = layers.IndexOf(GameLayers.Ships);
        Designs =
        [
            // A patrol boat with a quick-firing gun whose rounds burst beside the plane.
            new Design(Gunboat, GameArt.GunboatLayout, [UnitWeapon.Turret], munitions.GunboatRound) { Mass = 6, Force = 540 },
            // A missile boat: one launcher turns after the plane, the other is locked pointing up.
            new Design(MissileBoat, GameArt.MissileBoatLayout, [UnitWeapon.None, UnitWeapon.Launcher, UnitWeapon.StaticLauncher], munitions.ShipMissile)
            {
                Mass = 9,
                Force = 650,
                FixedAngle = 100,
            },
            // A flak cruiser: its big gun fills the sky with flak; the launcher on its stern is for show.
            new Design(Frigate, GameArt.FrigateLayout, [UnitWeapon.Turret, UnitWeapon.None], munitions.ShipFlakShell) { Mass = 16, Force = 960 },
        ];
    }

    public IReadOnlyList<Design> Designs { get; }

    public IReadOnlyDictionary<string, Template> All() => Designs.ToDictionary(d => d.Name, Make, StringComparer.Ordinal);

    public Template Make(Design design)
    {
        ArgumentNullException.ThrowIfNull(design);
        return new(design.Name, () => Build(design));
    }

    private GameObject Build(Design design)
    {
        var root = new GameObject(design.Name);
        var hullSprite = art.Get(design.Layout.Body);
        var size = hullSprite.Size;
        var body = UnitParts.Child(root, "Hull", Vector3.Zero, Enemy.BodyTag);
        body.Layer = shipLayer;
        var rb = body.AddComponent(new Rigidbody2D
        {
            BodyType = RigidbodyType2D.Dynamic,
            GravityScale = ShipGravity,
            LinearDrag = 1.2f,
            AngularDrag = 4,
            Mass = design.Mass,
        });
        // The box covers the hull from just under its waterline to its deck.
        float above = size.Y * (1 - hullSprite.Pivot.Y) * 0.75f;
        body.AddComponent(new BoxCollider2D { Size = new Vector2(size.X * 0.9f, above + 0.3f), Offset = new Vector2(0, (above - 0.3f) / 2 - HullDrop) });
        var picture = UnitParts.Child(body, "Picture", new Vector3(0, -HullDrop, 0));
        picture.AddComponent(new SpriteRenderer { Sprite = hullSprite, SortingOrder = HullOrder });

        GameObject? turret = null, launcher = null, fixedLauncher = null;
        for (int i = 0; i < design.Layout.Mounts.Count; i++)
        {
            var piece = design.Layout.Mounts[i];
            var weapon = i < design.Weapons.Count ? design.Weapons[i] : UnitWeapon.None;
            var mount = UnitParts.Child(body, weapon == UnitWeapon.None ? "Mount" : weapon.ToString(), new Vector3(piece.At + new Vector2(0, -HullDrop), 0));
            mount.AddComponent(new SpriteRenderer { Sprite = art.Get(piece.Piece), SortingOrder = MountOrder });
            switch (weapon)
            {
                case UnitWeapon.Turret:
                    turret = mount;
                    break;
                case UnitWeapon.Launcher:
                    launcher = mount;
                    break;
                case UnitWeapon.StaticLauncher:
                    mount.Transform.LocalRotationZ = design.FixedAngle;
                    fixedLauncher = mount;
                    break;
                default:
                    // An unarmed mount points its barrel forward and up, as if stowed.
                    mount.Transform.LocalRotationZ = 160;
                    break;
            }
        }

        var smoke = UnitParts.Child(body, "Smoke", new Vector3(0, above * 0.6f, 0)).AddComponent(parts.Smoke(MountOrder + 1, 1.4f));
        var bar = parts.Bar(body, new Vector3(0, above + 0.35f, 0), width: 1.4f);
        var enemy = body.AddComponent(new Enemy
        {
            health = body.AddComponent(new Health()),
            name = design.Name,
            hpBar = bar,
            rB = rb,
            turretObj = turret,
            launcherObj = launcher,
            staticLauncherObj = fixedLauncher,
            ammoPre = design.Ammo,
            isShip = true,
            sfxHit = "vehicleHit",
            vfxHit = "explodeVehicle",
            vfxHitFire = "explodeFireSml",
            vfxSplash = "splashBomb",
            damagePS = smoke,
        });

        // The engine sits just ahead of the bow, outside the hull's box, so its clear-way probe sees
        // what lies ahead of the ship rather than the ship's own length.
        float bow = -size.X * 0.45f;
        var engine = UnitParts.Child(body, "Engine", new Vector3(bow - 0.15f, -0.05f, 0));
        var wave = engine.AddComponent(BowWave());
        engine.AddComponent(new ShipEngine
        {
            rB = rb,
            force = design.Force,
            distance = 1.2f,
            bowBubblesPS = wave,
            enemyScr = enemy,
            probeLayers = 1 << shipLayer,
        });

        var left = UnitParts.Child(body, "FloatLeft", new Vector3(-size.X * 0.32f, -FloatDepth, 0));
        var right = UnitParts.Child(body, "FloatRight", new Vector3(size.X * 0.32f, -FloatDepth, 0));
        // Each point holds half the weight over a cycle in which its lift acts for one physics step of five.
        float lift = design.Mass * Gravity * ShipGravity / 2 / FloatDepth * (Floater.Period / 0.02f);
        body.AddComponent(new Floater
        {
            floatLeft = left,
            floatRight = right,
            rB = rb,
            buoyancyLeft = lift,
            buoyancyRight = lift,
            enemyScr = enemy,
        });
        body.AddComponent(new StrayRemoval { root = root, floor = -21f });
        return root;
    }

    private ParticleEmitter BowWave() => new()
    {
        Sprite = art.SoftDot,
        RatePerSecond = 28,
        LifetimeMin = 0.4f,
        LifetimeMax = 0.9f,
        SpeedMin = 0.3f,
        SpeedMax = 0.9f,
        Direction = 135,
        WorldDirection = true,
        Spread = 40,
        StartSize = 0.16f,
        EndSize = 0.32f,
        StartColor = new Rgba(0.92f, 0.97f, 1f, 0.85f),
        EndColor = new Rgba(0.92f, 0.97f, 1f, 0),
        Gravity = new Vector2(0.3f, -1.2f),
        SortingOrder = HullOrder + 4,
        MaxParticles = 50,
    };

    /// <summary>What sets one ship type apart: its name (its row in the unit table), its pictures, what each mount is, its munition and its hull.</summary>
    public sealed record Design(string Name, UnitLayout Layout, IReadOnlyList<UnitWeapon> Weapons, Template Ammo)
    {
        public float Mass { get; init; } = 8;

        /// <summary>The engine's push, before it is scaled by the physics step.</summary>
        public float Force { get; init; } = 300;

        public float FixedAngle { get; init; } = 90;
    }
}
