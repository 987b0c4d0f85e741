using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Engine.Timing;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Munitions;
using Vantor.Game.Presentation;

namespace Vantor.Game.Enemies;

/// <summary>
/// A ground vehicle or ship advancing on the city. It sits on the unit's body, a child of the unit's
/// root: it copies its statistics, drives the wheels, aims and fires its weapons on timers, shows its
/// hit points and damage smoke, notices the sea and the city, and runs the unit's death.
/// </summary>
public sealed class Enemy : Component
{
    /// <summary>The tag of a unit's body, by which munitions find its <see cref="Enemy"/>.</summary>
    public const string BodyTag = "enemy";

    public const float WheelTorque = 10000f;
    public const float StoppedDrag = 10f;

    /// <summary>How long one frame's city alert keeps it lit.</summary>
    public const float CityAlertHold = 0.1f;

    public string name = "";
    public Health health = null!;
    public WorldBar? hpBar;
    public Rigidbody2D rB = null!;
    public GameObject? turretObj;
    public GameObject? launcherObj;
    public GameObject? staticLauncherObj;
    public Template? ammoPre;
    public string sfxHit = "";
    public string vfxHit = "";
    public string vfxHitFire = "";
    public string vfxSplash = "";
    private bool sinking;
    public bool isShip;
    public bool reachedCity;
    public HingeJoint2D[] wheelMotors = [];
    public ParticleEmitter? damagePS;
    public StatsObj stats = new();

    /// <summary>Set once, when the hit points first reach 0 or below; read from the health.</summary>
    public bool isDead => health.IsDead;

    // The level's lines, read at start: below the sea line the unit is in the water, left of the alert line the
    // city alert stays on, left of the city line it has reached the city. Without a level it meets none of them.
    private float seaLine = float.NegativeInfinity;
    private float cityAlertLine = float.NegativeInfinity;
    private float cityLine = float.NegativeInfinity;

    public bool Sinking => sinking;

    public float HpMax => health.HpMax;

    private Vector2 Position => transform.Position2D;

    private GameObject? BarHolder => hpBar?.transform.Parent?.GameObject;

    public override void Start()
    {
        if (World.Service<Storage>() is { hideUi: true })
        {
            BarHolder?.SetActive(false);
        }
        CopyStats();
        if (World.Service<RunLevel>() is { } level)
        {
            seaLine = level.battlefield.UnitSeaLine;
            cityAlertLine = level.battlefield.cityAlertLine;
            cityLine = level.battlefield.cityLine;
        }
        // The data check at start refuses an armed unit without a firing interval; one made at run time
        // anyway holds fire rather than failing its start and missing the blast list and its wheels.
        bool canFire = stats.rof > 0;
        if (!canFire && (turretObj is not null || launcherObj is not null || staticLauncherObj is not null))
        {
            Log.Error($"Enemy \"{name}\": rof {stats.rof} in its row, so its weapons hold fire.");
        }
        if (turretObj is not null && canFire)
        {
            InvokeRepeating(nameof(TargetTurret), TargetTurret, FirstCheckDelay(), stats.rof);
        }
        if (launcherObj is not null && canFire)
        {
            InvokeRepeating(nameof(TargetLauncher), TargetLauncher, FirstCheckDelay(), stats.rof);
        }
        if (staticLauncherObj is not null && canFire)
        {
            InvokeRepeating(nameof(TargetStaticLauncher), TargetStaticLauncher, FirstCheckDelay(), stats.rof);
        }
        World.Service<ExplosionManager>()?.Register(this);
        health.Begin(stats);
        health.Died += OnDied;
        float r = Random.Range(1f, 1.5f);
        foreach (var wheel in wheelMotors)
        {
            wheel.MaxMotorTorque = WheelTorque;
            wheel.MotorSpeed = -(r * stats.speed);
            wheel.UseMotor = true;
        }
    }

    public override void Update()
    {
        health.ShowOn(hpBar);
        if (!sinking)
        {
            if (transform.Position.Y < seaLine)
            {
                sinking = true;
                rB.LinearDrag = StoppedDrag;
                World.Service<SfxManager>()?.Play("splash", Position);
                PlayVfx(vfxSplash, Position);
            }
            if (!sinking)
            {
                Aim();
            }
        }
        // Nothing gives a unit its hit points back, so its smoke stops only in the sea.
        health.TrailSmoke(damagePS, sinking);
        // A ground unit is worth its score, awarded when its death routine ends; a ship awards nothing.
        health.CheckShotDown(Position, isShip ? 0 : stats.score);
        float x = transform.Position.X;
        if (x < cityAlertLine)
        {
            RaiseCityAlert();
        }
        if (!reachedCity && x < cityLine)
        {
            reachedCity = true;
            World.Service<RunState>()?.UnitReachedCity();
        }
        if (x < cityLine)
        {
            World.Destroy(Root);
        }
    }

    /// <summary>Its death by hit points: the bar goes, the body slows, and the death routine starts.</summary>
    private void OnDied(UnitDeath death)
    {
        BarHolder?.SetActive(false);
        rB.LinearDrag = StoppedDrag;
        StartRoutine(Detonate());
    }

    /// <summary>The death: a short random wait, then a ground unit's reward, effects and removal; a ship stays as a wreck.</summary>
    public IEnumerator<Wait?> Detonate()
    {
        yield return Wait.Seconds(Random.Range(0, 100) / 100f);
        if (isShip)
        {
            yield break;
        }
        var at = Position;
        if (Random.Range(0, 3) == 0)
        {
            AddPickup(at);
        }
        World.Service<SfxManager>()?.Play(sfxHit, at);
        PlayVfx(vfxHit, at);
        PlayVfx(vfxHitFire, at);
        World.Service<RunState>()?.UnitDestroyed(stats.score, at);
        World.Destroy(Root);
    }

    public void TargetTurret()
    {
        if (sinking || PlayerObj() is not { } player || turretObj is null || Heading(turretObj) >= 180)
        {
            return;
        }
        if (Vector3.Distance(turretObj.Transform.Position, player.Transform.Position) < stats.range)
        {
            FireTurret();
        }
    }

    public void TargetLauncher()
    {
        if (sinking || PlayerObj() is not { } player || launcherObj is null || Heading(launcherObj) >= 180)
        {
            return;
        }
        if (Vector3.Distance(launcherObj.Transform.Position, player.Transform.Position) < stats.range)
        {
            FireMissile(launcherObj);
        }
    }

    public void TargetStaticLauncher()
    {
        if (sinking || PlayerObj() is not { } player || staticLauncherObj is null)
        {
            return;
        }
        if (Vector3.Distance(staticLauncherObj.Transform.Position, player.Transform.Position) < stats.range)
        {
            FireMissile(staticLauncherObj);
        }
    }

    private GameObject Root => transform.Parent?.GameObject ?? gameObject;

    private GameObject? PlayerObj()
    {
        var control = World.Service<ControlManager>();
        return control.Exists() && control!.playerObj.Exists() ? control.playerObj : null;
    }

    private static float Heading(GameObject weapon)
    {
        float a = weapon.Transform.RotationZ % 360f;
        return a < 0 ? a + 360f : a;
    }

    private float FirstCheckDelay() => Random.Range(2f, stats.rof);

    private void CopyStats()
    {
        var table = World.Service<StatsManager>();
        if (table is not null && !table.HasStats(name))
        {
            Log.Error($"Enemy \"{name}\": no row in the unit table, so it starts with 0 hp.");
        }
        var row = table?.GetStats(name) ?? new StatsObj();
        stats.hp = row.hp;
        stats.speed = row.speed;
        stats.score = row.score;
        stats.rof = row.rof;
        stats.range = row.range;
        stats.fireSpeed = row.fireSpeed;
    }

    private void Aim()
    {
        if (PlayerObj() is not { } player)
        {
            return;
        }
        var target = player.Transform.Position;
        if (turretObj is not null)
        {
            turretObj.Transform.RotationZ = Transform.AngleOf(target - turretObj.Transform.Position);
        }
        if (launcherObj is not null)
        {
            launcherObj.Transform.RotationZ = Transform.AngleOf(target - launcherObj.Transform.Position);
        }
    }

    private void FireTurret()
    {
        if (ammoPre is null || turretObj is null)
        {
            return;
        }
        var shell = World.Instantiate(ammoPre, turretObj.Transform.Position, turretObj.Transform.RotationZ);
        shell.GetComponent<Shell>()?.SetVelocity(stats.fireSpeed);
    }

    /// <summary>A missile from the launcher's muzzle, along the launcher, homing on the player's plane.</summary>
    private void FireMissile(GameObject launcher)
    {
        if (ammoPre is null || PlayerObj() is not { } player)
        {
            return;
        }
        var missile = World.Instantiate(ammoPre, launcher.Transform.Position, launcher.Transform.RotationZ);
        missile.GetComponent<IHoming>()?.Setup(player);
    }

    /// <summary>Keeps the city alert blinking a moment longer.</summary>
    private void RaiseCityAlert()
    {
        if (World.Service<ControlManager>() is { } control)
        {
            control.cityAlertTmr = Clock.Time + CityAlertHold;
        }
    }

    private void PlayVfx(string key, Vector2 at) => World.Service<VfxManager>()?.Play(key, at);

    private void AddPickup(Vector2 at) => World.Service<VfxManager>()?.AddPickup(at);
}
