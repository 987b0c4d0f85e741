using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Content.Art;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;
using Vantor.Game.Munitions;
using Vantor.Game.Presentation.Scenery;

namespace Vantor.Game.Content.Templates;

/// <summary>
/// The enemy's aircraft, one design each: the fighter, which dresses itself at creation as a random player plane,
/// and the helicopters, a body with a main rotor spinning about its mast and a tail rotor. Each is a kinematic
/// body on the enemy-air layer with its capsule, model holder, sounds, smoke, bubbles and an hp bar kept level.
/// A new aircraft is a design here plus, for a helicopter, its row in the unit table.
/// </summary>
public sealed class AircraftTemplates
{
    public const string Fighter = "Fighter";
    public const string Helicopter = "Helicopter";
    public const string Gunship = "Gunship";

    /// <summary>The helicopters look up their rows; their cannon keeps its own stock, so the rows need no firing interval.</summary>
    public static IReadOnlyList<UnitNeed> Units { get; } = [new(Helicopter, Armed: false), new(Gunship, Armed: false)];

    /// <summary>Units that take their statistics from elsewhere: the fighter from a player plane's row.</summary>
    public static IReadOnlyList<string> RowlessUnits { get; } = [Fighter];

    private const int HelicopterOrder = 20;

    private readonly GameArt art;
    private readonly UnitParts parts;
    private readonly int airLayer;
    private readonly AudioClip? rotor;
    private readonly AudioClip? dive;

    public AircraftTemplates(GameArt art, CollisionLayers layers, MunitionTemplates munitions, AudioClip? rotorSound = null, AudioClip? diveSound = null, DesignTuning? tuning = null)
    {
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(munitions);
        this.art = art;
        parts = new UnitParts(art);
        airLayer = layers.IndexOf(GameLayers.EnemyAir);
        rotor = rotorSound;
        dive = diveSound;
        tuning ??= DesignTuning.Default;
        var fighter = tuning.Aircraft(Fighter);
        Designs =
        [
            new Design(Fighter, munitions.FighterRound) { TurnSpeed = fighter.turnSpeed, BurstLength = fighter.burstLength, CannonRange = fighter.cannonRange },
            Rotorcraft(tuning, Helicopter, munitions.RotorRound),
            Rotorcraft(tuning, Gunship, munitions.RotorRound),
        ];
    }

    public IReadOnlyList<Design> Designs { get; }

    /// <summary>A helicopter design, whose body picture bears its name.</summary>
    private static Design Rotorcraft(DesignTuning tuning, string name, Template ammo)
    {
        var row = tuning.Aircraft(name);
        return new Design(name, ammo) { Body = name, BurstLength = row.burstLength, CannonRange = row.cannonRange, Lerp = row.lerp };
    }

    public IReadOnlyDictionary<string, Template> All() => Designs.ToDictionary(d => d.Name, Make, StringComparer.Ordinal);

    public Template Make(Design design)
    {
        ArgumentNullException.ThrowIfNull(design);
        return new(design.Name, () => design.Body is null ? BuildFighter(design) : BuildHelicopter(design));
    }

    private GameObject BuildFighter(Design design)
    {
        var obj = new GameObject(design.Name, EnemyTags.Aircraft) { Layer = airLayer };
        var body = obj.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        var col = obj.AddComponent(new CapsuleCollider2D { Size = new Vector2(1.5f, 0.32f), Direction = CapsuleDirection2D.Horizontal });
        var engine = obj.AddComponent(new AudioSource { Loop = true, Volume = 0 });
        var diveSound = obj.AddComponent(new AudioSource { Clip = dive, Loop = true, Volume = 0, PlayOnAwake = dive is not null });
        var model = UnitParts.Child(obj, "Model", Vector3.Zero, EnemyTags.Aircraft);
        var smoke = UnitParts.Child(obj, "Smoke", new Vector3(-0.4f, 0, 0)).AddComponent(parts.Smoke(19));
        var bubbles = UnitParts.Child(obj, "Bubbles", Vector3.Zero).AddComponent(parts.Bubbles());
        var bar = parts.Bar(obj, new Vector3(0, 0.6f, 0), upright: true, width: 0.9f);
        var plane = obj.AddComponent(new EnemyPlane
        {
            health = obj.AddComponent(new Health()),
            rB = body,
            col = col,
            hpBar = bar,
            modelObj = model,
            engineSfx = engine,
            diveSfx = diveSound,
            damagePS = smoke,
            bubblesPS = bubbles,
            ammoPre = design.Ammo,
            turnSpeed = design.TurnSpeed,
            cannon = new WeaponObj { ready = true, max = design.BurstLength, qty = design.BurstLength, range = design.CannonRange },
        });
        model.AddComponent(new EnemyPlaneOrient { playerScr = plane });
        obj.AddComponent(new StrayRemoval { floor = -24f });
        return obj;
    }

    private GameObject BuildHelicopter(Design design)
    {
        var bodyName = design.Body!;
        var sprite = art.Get(bodyName);
        var obj = new GameObject(design.Name, EnemyTags.Helicopter) { Layer = airLayer };
        var body = obj.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        var col = obj.AddComponent(new CapsuleCollider2D { Size = new Vector2(sprite.Size.X * 0.8f, sprite.Size.Y * 0.55f), Direction = CapsuleDirection2D.Horizontal });
        var engine = obj.AddComponent(new AudioSource { Clip = rotor, Loop = true, Volume = 0, PlayOnAwake = rotor is not null });
        var model = UnitParts.Child(obj, "Model", Vector3.Zero, EnemyTags.Helicopter);
        model.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = HelicopterOrder });
        var mounts = GameArt.HelicopterRotors(bodyName);
        var main = UnitParts.Child(model, "MainRotor", new Vector3(mounts.MainRotor, 0));
        main.AddComponent(new SpriteRenderer { Sprite = art.RotorBlur, SortingOrder = HelicopterOrder + 1, Color = new Rgba(1, 1, 1, 0.85f) });
        main.AddComponent(new Spinner { y = true });
        var tail = UnitParts.Child(model, "TailRotor", new Vector3(mounts.TailRotor, 0.01f));
        tail.AddComponent(new SpriteRenderer { Sprite = art.TailRotor, SortingOrder = HelicopterOrder + 1 });
        tail.AddComponent(new Spinner { z = true });
        var smoke = UnitParts.Child(obj, "Smoke", new Vector3(0, 0.2f, 0)).AddComponent(parts.Smoke(19));
        var bubbles = UnitParts.Child(obj, "Bubbles", Vector3.Zero).AddComponent(parts.Bubbles());
        var bar = parts.Bar(obj, new Vector3(0, sprite.Size.Y * 0.5f + 0.35f, 0), width: 0.9f);
        obj.AddComponent(new EnemyHelicopter
        {
            health = obj.AddComponent(new Health()),
            name = design.Name,
            rB = body,
            col = col,
            hpBar = bar,
            modelObj = model,
            engineSfx = engine,
            damagePS = smoke,
            bubblesPS = bubbles,
            ammoPre = design.Ammo,
            dirLerp = design.Lerp,
            cannon = new WeaponObj { ready = true, max = design.BurstLength, qty = design.BurstLength, range = design.CannonRange },
        });
        obj.AddComponent(new StrayRemoval { floor = -24f });
        return obj;
    }

    /// <summary>
    /// What sets one aircraft type apart, its numbers from "designs.json". A fighter has no body picture: it takes
    /// a player plane's at creation.
    /// </summary>
    public sealed record Design(string Name, Template Ammo)
    {
        /// <summary>The helicopter's body picture; none for the fighter.</summary>
        public string? Body { get; init; }

        /// <summary>How fast a fighter turns, degrees per second.</summary>
        public float TurnSpeed { get; init; }

        public int BurstLength { get; init; }

        public float CannonRange { get; init; }

        /// <summary>How fast a helicopter's velocity eases toward the player, per second.</summary>
        public float Lerp { get; init; }
    }
}
