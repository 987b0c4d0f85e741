using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// Every picture of the game, drawn by code once at start and then looked up by name or
/// through the properties the game's code uses. Drawing is deterministic: the same build always
/// gives the same pixels.
/// </summary>
public sealed class GameArt
{
    private readonly Dictionary<string, Sprite> sprites;
    private readonly HashSet<string> tileable;

    private GameArt(Dictionary<string, Sprite> sprites, HashSet<string> tileable)
    {
        this.sprites = sprites;
        this.tileable = tileable;
    }

    /// <summary>The name of the splash screen's logo, the one picture the first frame needs.</summary>
    public const string LogoName = "Logo";

    /// <summary>Draws all the pictures; the pieces are independent, so they are drawn side by side.</summary>
    public static GameArt Create() => Create(null);

    /// <summary>
    /// Draws all the pictures but those already made (by name), which are taken as they are. Two workers
    /// are left free at least, so that the window and the backend's start keep going meanwhile.
    /// </summary>
    public static GameArt Create(IReadOnlyCollection<Sprite>? made)
    {
        var pieces = Catalogue();
        var built = new Sprite[pieces.Count];
        var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 2) };
        Parallel.For(0, pieces.Count, workers, i =>
        {
            var name = pieces[i].Name;
            built[i] = made?.FirstOrDefault(s => s.Name == name) ?? pieces[i].Build();
        });
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (int i = 0; i < pieces.Count; i++)
        {
            sprites.Add(pieces[i].Name, built[i]);
        }
        return new GameArt(sprites, pieces.Where(p => p.TilesHorizontally).Select(p => p.Name).ToHashSet(StringComparer.Ordinal));
    }

    /// <summary>The names of every picture, in the order they are listed.</summary>
    public IReadOnlyCollection<string> Names => sprites.Keys;

    public IEnumerable<Sprite> All => sprites.Values;

    /// <summary>Pictures that repeat seamlessly when laid side by side.</summary>
    public IReadOnlySet<string> Tileable => tileable;

    public Sprite Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sprites.TryGetValue(name, out var sprite))
        {
            return sprite;
        }
        var near = sprites.Keys.Where(k => k.Equals(name, StringComparison.OrdinalIgnoreCase)).ToList();
        var hint = near.Count > 0 ? $" Did you mean \"{near[0]}\"?" : "";
        throw new KeyNotFoundException($"The game's art has no picture \"{name}\".{hint} Pictures: {string.Join(", ", sprites.Keys)}.");
    }

    public Sprite Sky => Get("Sky");

    public Sprite Sun => Get("Sun");

    public IReadOnlyList<Sprite> Clouds => [Get("Cloud1"), Get("Cloud2"), Get("Cloud3"), Get("Cloud4")];

    public Sprite HillsFar => Get("HillsFar");

    public Sprite HillsNear => Get("HillsNear");

    public Sprite Land => Get("Land");

    public Sprite Road => Get("Road");

    public Sprite Sea => Get("Sea");

    public Sprite SeaSurface => Get("SeaSurface");

    public Sprite Beach => Get("Beach");

    public Sprite CitySkyline => Get("CitySkyline");

    public Sprite Button => Get("Button");

    public Sprite ButtonWide => Get("ButtonWide");

    public Sprite Panel => Get("Panel");

    public Sprite Dialog => Get("Dialog");

    public Sprite Bar => Get("Bar");

    public Sprite BarFill => Get("BarFill");

    public Sprite Knob => Get("Knob");

    public Sprite StickBase => Get("StickBase");

    public Sprite IconPlay => Get("IconPlay");

    public Sprite IconPause => Get("IconPause");

    public Sprite IconMenu => Get("IconMenu");

    public Sprite IconRestart => Get("IconRestart");

    public Sprite IconLeaderboard => Get("IconLeaderboard");

    public Sprite IconSfxOn => Get("IconSfxOn");

    public Sprite IconSfxOff => Get("IconSfxOff");

    public Sprite IconMusicOn => Get("IconMusicOn");

    public Sprite IconMusicOff => Get("IconMusicOff");

    public Sprite IconClose => Get("IconClose");

    public Sprite IconStar => Get("IconStar");

    public Sprite IconCheck => Get("IconCheck");

    public Sprite Logo => Get(LogoName);

    /// <summary>Draws only the splash screen's logo.</summary>
    public static Sprite CreateLogo() => LogoArt.Pieces().First(p => p.Name == LogoName).Build();

    /// <summary>The application icon, as the window and the packages show it.</summary>
    public Sprite AppIcon => Get("AppIcon");

    public Sprite SoftDot => Get("SoftDot");

    public Sprite Spark => Get("Spark");

    public Sprite SmokePuff => Get("SmokePuff");

    /// <summary>How many player planes there are; their ids run from 0.</summary>
    public const int PlaneCount = PlaneArt.Count;

    /// <summary>Where a plane's near wingtip is, in world units from its pivot: see <see cref="PlaneArt.WingTip"/>.</summary>
    public static Vector2 PlaneWingTip(int id) => PlaneArt.WingTip(id);

    /// <summary>A player plane by its id, 0 to 15, facing right.</summary>
    public Sprite Plane(int id)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(id, PlaneArt.Count);
        return Get(PlaneArt.Name(id));
    }

    public Sprite Helicopter => Get("Helicopter");

    public Sprite Gunship => Get("Gunship");

    public Sprite RotorBlur => Get("RotorBlur");

    public Sprite TailRotor => Get("TailRotor");

    /// <summary>Where the rotors of the "Helicopter" or "Gunship" body go: see <see cref="RotorMounts"/>.</summary>
    public static RotorMounts HelicopterRotors(string body) => AircraftArt.Mounts(body);

    public Sprite HeadingArrow => Get("HeadingArrow");

    public Sprite Reticle => Get("Reticle");

    public Sprite Radar => Get("Radar");

    public Sprite RadarBlip => Get("RadarBlip");

    public Sprite ExplosionFlash => Get("ExplosionFlash");

    public Sprite Fireball => Get("Fireball");

    public Sprite Shockwave => Get("Shockwave");

    public Sprite Debris => Get("Debris");

    public Sprite SplashDrop => Get("SplashDrop");

    public Sprite Bubble => Get("Bubble");

    public Sprite FireFlame => Get("FireFlame");

    public Sprite Flash => Get("Flash");

    public Sprite JeepBody => Get("JeepBody");

    public Sprite TruckBody => Get("TruckBody");

    public Sprite FlakTruckBody => Get("FlakTruckBody");

    public Sprite LauncherTruckBody => Get("LauncherTruckBody");

    public Sprite TankBody => Get("TankBody");

    public Sprite Wheel => Get("Wheel");

    public Sprite TankWheel => Get("TankWheel");

    public Sprite TankTrack => Get("TankTrack");

    public Sprite TankTurret => Get("TankTurret");

    public Sprite FlakTurret => Get("FlakTurret");

    public Sprite Launcher => Get("Launcher");

    /// <summary>Where the jeep's wheels go on its body, in world units from the body's pivot.</summary>
    public static UnitLayout JeepLayout => VehicleArt.Jeep;

    public static UnitLayout TruckLayout => VehicleArt.Truck;

    public static UnitLayout FlakTruckLayout => VehicleArt.FlakTruck;

    public static UnitLayout LauncherTruckLayout => VehicleArt.LauncherTruck;

    /// <summary>Where the tank's road wheels, track band and turret go on its hull.</summary>
    public static UnitLayout TankLayout => VehicleArt.Tank;

    public Sprite GunboatHull => Get("GunboatHull");

    public Sprite MissileBoatHull => Get("MissileBoatHull");

    public Sprite FrigateHull => Get("FrigateHull");

    public Sprite ShipTurret => Get("ShipTurret");

    public Sprite ShipLauncher => Get("ShipLauncher");

    /// <summary>Where the gunboat's gun sits, in world units from the pivot on its waterline.</summary>
    public static UnitLayout GunboatLayout => ShipArt.Gunboat;

    public static UnitLayout MissileBoatLayout => ShipArt.MissileBoat;

    public static UnitLayout FrigateLayout => ShipArt.Frigate;

    public Sprite LightningBolt => Get("LightningBolt");

    public Sprite RainStreak => Get("RainStreak");

    public Sprite StormCloud => Get("StormCloud");

    public Sprite Lighthouse => Get("Lighthouse");

    public Sprite LighthouseBeam => Get("LighthouseBeam");

    /// <summary>The lighthouse lamp's frames, from a spark to a full halo.</summary>
    public IReadOnlyList<Sprite> LighthouseLamp => [.. Enumerable.Range(0, SceneryArt.LampFrames).Select(i => Get(SceneryArt.LampName(i)))];

    /// <summary>Where the lighthouse's lamp is, in world units from the tower's foot.</summary>
    public static Vector2 LighthouseLampAt => SceneryArt.LampAt;

    public Sprite Shell => Get("Shell");

    public Sprite EnemyShell => Get("EnemyShell");

    public Sprite FlakShell => Get("FlakShell");

    public Sprite Bomb => Get("Bomb");

    public Sprite Nuke => Get("Nuke");

    public Sprite Missile => Get("Missile");

    public Sprite EnemyMissile => Get("EnemyMissile");

    public Sprite Flare => Get("Flare");

    public Sprite PickupCannon => Get("PickupCannon");

    public Sprite PickupBomb => Get("PickupBomb");

    public Sprite PickupNuke => Get("PickupNuke");

    public Sprite PickupMissile => Get("PickupMissile");

    public Sprite PickupFlare => Get("PickupFlare");

    public Sprite PickupHealth => Get("PickupHealth");

    public Sprite ParachuteCrate => Get("ParachuteCrate");

    public Sprite Speedometer => Get("Speedometer");

    public Sprite SpeedNeedle => Get("SpeedNeedle");

    public Sprite HpBarFrame => Get("HpBarFrame");

    public Sprite HpBarFill => Get("HpBarFill");

    public Sprite CityIcon => Get("CityIcon");

    public Sprite VehicleIcon => Get("VehicleIcon");

    public Sprite AlertBanner => Get("AlertBanner");

    public Sprite WeaponButton => Get("WeaponButton");

    public Sprite IconCannon => Get("IconCannon");

    public Sprite IconBomb => Get("IconBomb");

    public Sprite IconNuke => Get("IconNuke");

    public Sprite IconMissile => Get("IconMissile");

    public Sprite IconFlare => Get("IconFlare");

    public Sprite MarkerArrow => Get("MarkerArrow");

    public Sprite EdgeGlow => Get("EdgeGlow");

    public Sprite FocusFrame => Get("FocusFrame");

    public Sprite ThreatArrow => Get("ThreatArrow");

    /// <summary>The speed at the end of the speed dial's scale; its long ticks mark every hundred.</summary>
    public const float SpeedDialTopSpeed = HudArt.DialTopSpeed;

    /// <summary>How far from the speed dial's middle, in its pixels, the numbers of the long ticks go.</summary>
    public const float SpeedDialLabelRadius = HudArt.DialLabelRadius;

    /// <summary>How far inside the hit-point frame its fill sits, in the frame's pixels on each side.</summary>
    public const float HpBarFillInset = HudArt.HpFillInset;

    /// <summary>How far the speed needle turns for a speed, in degrees clockwise from straight up.</summary>
    public static float SpeedNeedleDegrees(float speed) => HudArt.NeedleDegrees(speed);

    /// <summary>The direction from the speed dial's middle to a speed's tick, in its pixels with y down.</summary>
    public static Vector2 SpeedDialDirection(float speed) => HudArt.DialDirection(speed);

    /// <summary>Every vehicle's and ship's layout, by the name of its body.</summary>
    public static IReadOnlyDictionary<string, UnitLayout> Layouts { get; } =
        VehicleArt.All.Concat(ShipArt.All).ToDictionary(l => l.Body, StringComparer.Ordinal);

    private static List<ArtPiece> Catalogue() =>
    [
        .. BackgroundArt.Pieces(),
        .. GroundArt.Pieces(),
        .. CityArt.Pieces(),
        .. InterfaceArt.Pieces(),
        .. IconArt.Pieces(),
        .. LogoArt.Pieces(),
        .. AppIconArt.Pieces(),
        .. EffectArt.Pieces(),
        .. PlaneArt.Pieces(),
        .. AircraftArt.Pieces(),
        .. VehicleArt.Pieces(),
        .. ShipArt.Pieces(),
        .. MunitionArt.Pieces(),
        .. PickupArt.Pieces(),
        .. HudArt.Pieces(),
        .. SceneryArt.Pieces(),
        .. AwarenessArt.Pieces(),
        .. ThreatArt.Pieces(),
    ];
}
