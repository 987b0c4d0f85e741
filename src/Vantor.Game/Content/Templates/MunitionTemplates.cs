using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Content.Art;
using Vantor.Game.Munitions;

namespace Vantor.Game.Content.Templates;

/// <summary>
/// The munitions of the battle, one template each: the player's cannon round, bomb, nuke, missile and
/// flare, and the rounds of enemy turrets, flak guns and aircraft cannon and the launchers' missiles.
/// A firer clones one at the muzzle with the firing rotation and at once calls <see cref="Shell.SetVelocity"/>
/// (or <see cref="Flare.SetVelocity"/>) or, for a missile, <see cref="Missile.Setup"/> with its target.
/// </summary>
public sealed class MunitionTemplates
{
    public const string PlayerAmmoTag = "playerAmmo";
    public const string EnemyAmmoTag = "enemyAmmo";
    private const int ShellOrder = 21;

    private readonly GameArt art;
    private readonly CollisionLayers layers;

    public MunitionTemplates(GameArt art, CollisionLayers layers)
    {
        this.art = art;
        this.layers = layers;
        Cannon = Make(new Design("Cannon", art.Shell, new Vector2(0.3f, 0.08f), PlayerAmmoTag, GameLayers.PlayerAmmo)
        {
            GravityScale = 0.1f,
            Bullet = true,
            Power = 5,
            Explosive = true,
            SfxFire = "cannonFire",
            SfxHit = "cannonHit",
            VfxHit = "explodeCannon",
            VfxSplash = "splashCannon",
        });
        Bomb = Make(new Design("Bomb", art.Bomb, new Vector2(0.5f, 0.16f), PlayerAmmoTag, GameLayers.PlayerAmmo)
        {
            Power = 40,
            Explosive = true,
            SfxFire = "bombFire",
            SfxHit = "bombHit",
            VfxHit = "explodeBomb",
            VfxSplash = "splashBomb",
        });
        Nuke = Make(new Design(Shell.NukeName, art.Nuke, new Vector2(0.8f, 0.24f), PlayerAmmoTag, GameLayers.PlayerAmmo)
        {
            Power = 250,
            Explosive = true,
            SfxFire = "bombFire",
            SfxHit = "nukeHit",
            VfxHit = "explodeNuke",
            VfxSplash = "splashBomb",
        });
        TurretShell = Make(new Design("TurretShell", art.EnemyShell, new Vector2(0.3f, 0.08f), EnemyAmmoTag, GameLayers.EnemyAmmo)
        {
            GravityScale = 0.2f,
            Bullet = true,
            Power = 5,
            SfxFire = "cannonFire",
            SfxHit = "cannonHit",
            VfxHit = "explodeCannon",
            VfxSplash = "splashCannon",
        });
        var flak = new Design("FlakShell", art.FlakShell, new Vector2(0.3f, 0.15f), EnemyAmmoTag, GameLayers.EnemyAmmo)
        {
            GravityScale = 0.2f,
            Bullet = true,
            Power = 13,
            Flak = true,
            SfxFire = "flakFire",
            SfxHit = "flakHit",
            VfxHit = "explodeFlak",
            VfxSplash = "splashCannon",
        };
        FlakShell = Make(flak);
        ShipFlakShell = Make(flak with { Name = "ShipFlakShell", Layer = GameLayers.SeaAmmo });
        FighterRound = Make(AirGun("FighterRound"));
        RotorRound = Make(AirGun("RotorRound"));
        GunboatRound = Make(AirGun("GunboatRound") with { GravityScale = 0.2f, Power = 10, Layer = GameLayers.SeaAmmo });
        PlayerMissile = MakeMissile(new MissileDesign("PlayerMissile", art.Missile, PlayerAmmoTag, GameLayers.PlayerAmmo)
        {
            Speed = 8,
            Power = 60,
            TurnSpeed = 150,
            TrailColor = new Rgba(0.95f, 0.95f, 0.95f, 0.7f),
        });
        var enemyMissile = new MissileDesign("EnemyMissile", art.EnemyMissile, EnemyAmmoTag, GameLayers.EnemyMissiles)
        {
            Speed = 4.6f,
            Power = 30,
            TurnSpeed = 55,
            TrailColor = new Rgba(0.75f, 0.72f, 0.7f, 0.65f),
        };
        EnemyMissile = MakeMissile(enemyMissile);
        ShipMissile = MakeMissile(enemyMissile with { Name = "ShipMissile", Layer = GameLayers.SeaAmmo });
        Flare = MakeFlare();
    }

    /// <summary>
    /// An enemy fighter's cannon round: a light shell with a proximity fuse, so a burst that passes close to
    /// the player's plane bursts on it; it hurts the plane only through that burst.
    /// </summary>
    public Template FighterRound { get; }

    /// <summary>A helicopter's cannon round, the fighter's round under its own name.</summary>
    public Template RotorRound { get; }

    /// <summary>A patrol boat's quick-firing round: the fighter's round, heavier, so it bursts wider when it comes up from below.</summary>
    public Template GunboatRound { get; }

    /// <summary>A light proximity-fused round of an enemy gun that shoots at the plane.</summary>
    private Design AirGun(string name) => new(name, art.EnemyShell, new Vector2(0.3f, 0.08f), EnemyAmmoTag, GameLayers.EnemyAmmo)
    {
        GravityScale = 0.05f,
        Bullet = true,
        Power = 8,
        Flak = true,
        SfxFire = "cannonFire",
        SfxHit = "cannonHit",
        VfxHit = "explodeCannon",
        VfxSplash = "splashCannon",
    };

    /// <summary>The player's homing missile, launched at the locked aircraft.</summary>
    public Template PlayerMissile { get; }

    /// <summary>A launcher's homing missile, fired at the player's plane: slower and wider-turning, so it can be outflown.</summary>
    public Template EnemyMissile { get; }

    /// <summary>A missile boat's missile: the launchers' missile, rising from the water.</summary>
    public Template ShipMissile { get; }

    /// <summary>A flak cruiser's round: the flak truck's, rising from the water.</summary>
    public Template ShipFlakShell { get; }

    /// <summary>The player's decoy flare: a glowing body that falls for 10 s in the way of enemy missiles.</summary>
    public Template Flare { get; }

    /// <summary>The player's cannon round: fast, nearly straight, a small blast.</summary>
    public Template Cannon { get; }

    /// <summary>The player's bomb: falls under full gravity, a blast of radius 2.</summary>
    public Template Bomb { get; }

    /// <summary>The nuke: named "Nuke" for its extra launch cue, a blast of radius 12.5.</summary>
    public Template Nuke { get; }

    /// <summary>A ground or sea turret's round: direct hits only, it never hurts the player.</summary>
    public Template TurretShell { get; }

    /// <summary>A flak gun's round: proximity and timed fuses, its burst hurts the player.</summary>
    public Template FlakShell { get; }

    private Template Make(Design design) => new(design.Name, () =>
    {
        var obj = new GameObject(design.Name, design.Tag) { Layer = layers.IndexOf(design.Layer) };
        var body = obj.AddComponent(new Rigidbody2D
        {
            BodyType = RigidbodyType2D.Dynamic,
            GravityScale = design.GravityScale,
            Bullet = design.Bullet,
            Mass = 0.1f,
        });
        var col = obj.AddComponent(new BoxCollider2D { Size = design.Size });
        var sprite = obj.AddComponent(new SpriteRenderer { Sprite = design.Sprite, SortingOrder = ShellOrder });
        obj.AddComponent(new Shell
        {
            name = design.Name,
            col = col,
            sprite = sprite,
            rB = body,
            power = design.Power,
            isExplosive = design.Explosive,
            isFlak = design.Flak,
            sfxFire = design.SfxFire,
            sfxHit = design.SfxHit,
            vfxHit = design.VfxHit,
            vfxSplash = design.VfxSplash,
        });
        // Nothing else removes a shell that never touches anything, or one that has sunk.
        obj.AddComponent(new KillScript());
        return obj;
    });

    private Template MakeMissile(MissileDesign design) => new(design.Name, () =>
    {
        var obj = new GameObject(design.Name, design.Tag) { Layer = layers.IndexOf(design.Layer) };
        var body = obj.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic, Mass = 0.2f });
        var size = design.Sprite.Size;
        var col = obj.AddComponent(new CapsuleCollider2D { Size = new Vector2(size.X * 0.9f, MathF.Max(size.Y * 0.6f, 0.08f)), Direction = CapsuleDirection2D.Horizontal });
        obj.AddComponent(new SpriteRenderer { Sprite = design.Sprite, SortingOrder = ShellOrder });
        var trail = new GameObject("Trail");
        trail.Transform.LocalPosition = new Vector3(-size.X / 2, 0, 0);
        var emitter = trail.AddComponent(new ParticleEmitter
        {
            Sprite = art.SmokePuff,
            PlayOnAwake = true,
            RatePerSecond = 0,
            RatePerUnit = 8,
            LifetimeMin = 0.6f,
            LifetimeMax = 1.1f,
            SpeedMin = 0,
            SpeedMax = 0.15f,
            Spread = 360,
            StartSize = 0.12f,
            EndSize = 0.5f,
            StartColor = design.TrailColor,
            EndColor = design.TrailColor.WithAlpha(0),
            Gravity = new Vector2(0, 0.15f),
            SortingOrder = ShellOrder - 1,
            MaxParticles = 50,
        });
        trail.Transform.SetParent(obj.Transform, worldPositionStays: false);
        obj.AddComponent(new Missile
        {
            rB = body,
            col = col,
            speed = design.Speed,
            power = design.Power,
            turnSpeed = design.TurnSpeed,
            sfxFire = "missileFire",
            sfxHit = "missileHit",
            vfxHit = "explodeMissile",
            vfxSplash = "splashCannon",
            trailsPS = emitter,
        });
        // A sunk missile that touches nothing more ends at its fuse; this only catches the unforeseen.
        obj.AddComponent(new KillScript());
        return obj;
    });

    private Template MakeFlare() => new("Flare", () =>
    {
        var obj = new GameObject("Flare", PlayerAmmoTag) { Layer = layers.IndexOf(GameLayers.Flares) };
        var body = obj.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Dynamic, GravityScale = 0.15f, LinearDrag = 0.8f, Mass = 0.05f });
        obj.AddComponent(new CircleCollider2D { Radius = 0.28f });
        obj.AddComponent(new SpriteRenderer { Sprite = art.Flare, SortingOrder = ShellOrder });
        obj.AddComponent(new ParticleEmitter
        {
            Sprite = art.SoftDot,
            PlayOnAwake = true,
            RatePerSecond = 30,
            LifetimeMin = 0.4f,
            LifetimeMax = 0.8f,
            SpeedMin = 0,
            SpeedMax = 0.2f,
            Spread = 360,
            StartSize = 0.35f,
            EndSize = 0.1f,
            StartColor = new Rgba(1f, 0.85f, 0.45f, 0.8f),
            EndColor = new Rgba(1f, 0.5f, 0.2f, 0),
            Gravity = new Vector2(0, 0.3f),
            SortingOrder = ShellOrder - 1,
            Additive = true,
            MaxParticles = 40,
        });
        obj.AddComponent(new Flare { rB = body, sfxFire = "flareFire" });
        return obj;
    });

    /// <summary>What sets one missile template apart from the other.</summary>
    private sealed record MissileDesign(string Name, Sprite Sprite, string Tag, string Layer)
    {
        public float Speed { get; init; }
        public float Power { get; init; }
        public float TurnSpeed { get; init; }
        public Rgba TrailColor { get; init; } = Rgba.White;
    }

    /// <summary>What sets one shell template apart from the others.</summary>
    private sealed record Design(string Name, Sprite Sprite, Vector2 Size, string Tag, string Layer)
    {
        public float GravityScale { get; init; } = 1f;
        public bool Bullet { get; init; }
        public float Power { get; init; }
        public bool Explosive { get; init; }
        public bool Flak { get; init; }
        public string SfxFire { get; init; } = "";
        public string SfxHit { get; init; } = "";
        public string VfxHit { get; init; } = "";
        public string VfxSplash { get; init; } = "";
    }
}
