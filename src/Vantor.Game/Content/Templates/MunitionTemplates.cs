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
/// The templates are pooled: a removed munition is renewed and handed out again by the next clone.
/// </summary>
public sealed class MunitionTemplates
{
    public const string PlayerAmmoTag = "playerAmmo";
    public const string EnemyAmmoTag = "enemyAmmo";
    public const string FlareName = "Flare";
    private const int ShellOrder = 21;

    private readonly GameArt art;
    private readonly CollisionLayers layers;
    private readonly DesignTuning tuning;

    /// <summary>Builds the munitions with the numbers of <paramref name="designs"/>, the game's own "designs.json" unless given.</summary>
    public MunitionTemplates(GameArt art, CollisionLayers layers, DesignTuning? designs = null)
    {
        this.art = art;
        this.layers = layers;
        tuning = designs ?? DesignTuning.Default;
        Cannon = Make(ShellDesign("Cannon", art.Shell, PlayerAmmoTag, GameLayers.PlayerAmmo) with
        {
            Bullet = true,
            Explosive = true,
            SfxFire = "cannonFire",
            SfxHit = "cannonHit",
            VfxHit = "explodeCannon",
            VfxSplash = "splashCannon",
        });
        Bomb = Make(ShellDesign("Bomb", art.Bomb, PlayerAmmoTag, GameLayers.PlayerAmmo) with
        {
            Explosive = true,
            SfxFire = "bombFire",
            SfxHit = "bombHit",
            VfxHit = "explodeBomb",
            VfxSplash = "splashBomb",
        });
        Nuke = Make(ShellDesign(Shell.NukeName, art.Nuke, PlayerAmmoTag, GameLayers.PlayerAmmo) with
        {
            Explosive = true,
            SfxFire = "bombFire",
            SfxHit = "nukeHit",
            VfxHit = "explodeNuke",
            VfxSplash = "splashBomb",
        });
        TurretShell = Make(ShellDesign("TurretShell", art.EnemyShell, EnemyAmmoTag, GameLayers.EnemyAmmo) with
        {
            Bullet = true,
            SfxFire = "cannonFire",
            SfxHit = "cannonHit",
            VfxHit = "explodeCannon",
            VfxSplash = "splashCannon",
        });
        FlakShell = Make(Flak("FlakShell", GameLayers.EnemyAmmo));
        ShipFlakShell = Make(Flak("ShipFlakShell", GameLayers.SeaAmmo));
        FighterRound = Make(AirGun("FighterRound", GameLayers.EnemyAmmo));
        RotorRound = Make(AirGun("RotorRound", GameLayers.EnemyAmmo));
        GunboatRound = Make(AirGun("GunboatRound", GameLayers.SeaAmmo));
        PlayerMissile = MakeMissile(MissileOf("PlayerMissile", art.Missile, PlayerAmmoTag, GameLayers.PlayerAmmo, new Rgba(0.95f, 0.95f, 0.95f, 0.7f)));
        var enemyTrail = new Rgba(0.75f, 0.72f, 0.7f, 0.65f);
        EnemyMissile = MakeMissile(MissileOf("EnemyMissile", art.EnemyMissile, EnemyAmmoTag, GameLayers.EnemyMissiles, enemyTrail));
        ShipMissile = MakeMissile(MissileOf("ShipMissile", art.EnemyMissile, EnemyAmmoTag, GameLayers.SeaAmmo, enemyTrail));
        Flare = MakeFlare();
        All = [Cannon, Bomb, Nuke, TurretShell, FlakShell, ShipFlakShell, FighterRound, RotorRound, GunboatRound, PlayerMissile, EnemyMissile, ShipMissile, Flare];
    }

    /// <summary>Every munition template, each once.</summary>
    public IReadOnlyList<Template> All { get; }

    /// <summary>
    /// An enemy fighter's cannon round: a light shell with a proximity fuse, so a burst that passes close to
    /// the player's plane bursts on it; it hurts the plane only through that burst.
    /// </summary>
    public Template FighterRound { get; }

    /// <summary>A helicopter's cannon round, the fighter's round under its own name.</summary>
    public Template RotorRound { get; }

    /// <summary>A patrol boat's quick-firing round: the fighter's round, heavier, so it bursts wider when it comes up from below.</summary>
    public Template GunboatRound { get; }

    /// <summary>A shell's design with its numbers from its row of "designs.json".</summary>
    private Design ShellDesign(string name, Sprite sprite, string tag, string layer)
    {
        var row = tuning.Shell(name);
        return new Design(name, sprite, new Vector2(row.width, row.height), tag, layer)
        {
            GravityScale = row.gravityScale,
            Power = row.power,
            Mass = row.mass,
        };
    }

    /// <summary>A flak gun's round, on land or at sea.</summary>
    private Design Flak(string name, string layer) => ShellDesign(name, art.FlakShell, EnemyAmmoTag, layer) with
    {
        Bullet = true,
        Flak = true,
        SfxFire = "flakFire",
        SfxHit = "flakHit",
        VfxHit = "explodeFlak",
        VfxSplash = "splashCannon",
    };

    private MissileDesign MissileOf(string name, Sprite sprite, string tag, string layer, Rgba trail)
    {
        var row = tuning.Missile(name);
        return new MissileDesign(name, sprite, tag, layer)
        {
            Speed = row.speed,
            Power = row.power,
            TurnSpeed = row.turnSpeed,
            Mass = row.mass,
            TrailColor = trail,
        };
    }

    /// <summary>A light proximity-fused round of an enemy gun that shoots at the plane.</summary>
    private Design AirGun(string name, string layer) => ShellDesign(name, art.EnemyShell, EnemyAmmoTag, layer) with
    {
        Bullet = true,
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

    /// <summary>The designs the templates were built from, the player's weapons among them.</summary>
    public DesignTuning Designs => tuning;

    /// <summary>The template of a munition design by its name in the designs file, for the weapons that clone it.</summary>
    public Template Named(string design) => design switch
    {
        "Cannon" => Cannon,
        "Bomb" => Bomb,
        "Nuke" => Nuke,
        "TurretShell" => TurretShell,
        "FlakShell" => FlakShell,
        "ShipFlakShell" => ShipFlakShell,
        "FighterRound" => FighterRound,
        "RotorRound" => RotorRound,
        "GunboatRound" => GunboatRound,
        "PlayerMissile" => PlayerMissile,
        "EnemyMissile" => EnemyMissile,
        "ShipMissile" => ShipMissile,
        "Flare" => Flare,
        _ => throw new ArgumentException($"No munition design is named \"{design}\".", nameof(design)),
    };

    private Template Make(Design design) => new(design.Name, () =>
    {
        var obj = new GameObject(design.Name, design.Tag) { Layer = layers.IndexOf(design.Layer) };
        var body = obj.AddComponent(new Rigidbody2D
        {
            BodyType = RigidbodyType2D.Dynamic,
            GravityScale = design.GravityScale,
            Bullet = design.Bullet,
            Mass = design.Mass,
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
    })
    { Pooled = true };

    private Template MakeMissile(MissileDesign design) => new(design.Name, () =>
    {
        var obj = new GameObject(design.Name, design.Tag) { Layer = layers.IndexOf(design.Layer) };
        var body = obj.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic, Mass = design.Mass });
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
    })
    { Pooled = true };

    private Template MakeFlare()
    {
        var row = tuning.Flare;
        return new(FlareName, () => BuildFlare(row)) { Pooled = true };
    }

    private GameObject BuildFlare(DesignTuning.FlareRow row)
    {
        var obj = new GameObject(FlareName, PlayerAmmoTag) { Layer = layers.IndexOf(GameLayers.Flares) };
        var body = obj.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Dynamic, GravityScale = row.gravityScale, LinearDrag = row.linearDrag, Mass = row.mass });
        obj.AddComponent(new CircleCollider2D { Radius = row.radius });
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
    }

    /// <summary>What sets one missile template apart from the other.</summary>
    private sealed record MissileDesign(string Name, Sprite Sprite, string Tag, string Layer)
    {
        public float Speed { get; init; }
        public float Power { get; init; }
        public float TurnSpeed { get; init; }
        public float Mass { get; init; }
        public Rgba TrailColor { get; init; } = Rgba.White;
    }

    /// <summary>What sets one shell template apart from the others.</summary>
    private sealed record Design(string Name, Sprite Sprite, Vector2 Size, string Tag, string Layer)
    {
        public float GravityScale { get; init; }
        public bool Bullet { get; init; }
        public float Power { get; init; }
        public float Mass { get; init; }
        public bool Explosive { get; init; }
        public bool Flak { get; init; }
        public string SfxFire { get; init; } = "";
        public string SfxHit { get; init; } = "";
        public string VfxHit { get; init; } = "";
        public string VfxSplash { get; init; } = "";
    }
}
