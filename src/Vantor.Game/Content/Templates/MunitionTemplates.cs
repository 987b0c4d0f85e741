using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Content.Art;
using Vantor.Game.Munitions;

namespace Vantor.Game.Content.Templates;

/// <summary>
/// The shells of the battle, one template each: the player's cannon round, bomb and nuke, and the
/// rounds of enemy turrets and flak guns. A firer clones one at the muzzle with the firing rotation
/// and calls <see cref="Shell.SetVelocity"/> on the clone at once.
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
        FlakShell = Make(new Design("FlakShell", art.FlakShell, new Vector2(0.3f, 0.15f), EnemyAmmoTag, GameLayers.EnemyAmmo)
        {
            GravityScale = 0.2f,
            Bullet = true,
            Power = 10,
            Flak = true,
            SfxFire = "flakFire",
            SfxHit = "flakHit",
            VfxHit = "explodeFlak",
            VfxSplash = "splashCannon",
        });
    }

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
        return obj;
    });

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
