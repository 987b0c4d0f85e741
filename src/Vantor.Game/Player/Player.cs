using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Controls;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Munitions;
using Vantor.Game.Presentation;
using Vantor.Game.Replays;

namespace Vantor.Game.Player;

/// <summary>
/// The player's plane: dressed with the chosen model and its statistics at creation, then each
/// frame turned toward the heading the player's steering asks for, moved along its nose and made to trade speed for
/// height, with engine and dive sounds that fade with the camera's distance. It flies without
/// physics (a kinematic body) until the wreck falls into the sea.
/// </summary>
public sealed class Player : Component
{
    /// <summary>Collider offset along the nose by plane id, so the capsule sits on each model's fuselage.</summary>
    private static readonly float[] ColliderBack = [0.2f, 0.2f, 0.1f, 0.15f, 0.15f, 0.15f, 0.2f, 0.15f, 0.125f, 0.2f, 0.15f, 0.15f, 0.15f, 0.125f, 0.2f, 0.1f];

    private const int LongPlaneId = 9;
    private const float KeyLead = 5f;
    public const float CrashPower = 50f;
    public const float RemovalDelay = 2f;

    public StatsObj stats = new();
    public Health health = null!;
    public Rigidbody2D rB = null!;
    public float speedOrig;
    public float speedMin;
    public float speedMax;
    public float dirS;
    public float dirA;
    public float rads;
    public float plaA;
    public float plaAS;
    public float plaADelta;
    public int plaD;
    public float turnSpeedOrig;
    public float turnSpeed = 120f;

    /// <summary>How far ahead of the nose a turn of the "turn" steering commands, in degrees.</summary>
    public float turnLead = 10f;
    public Quaternion pRot = Quaternion.Identity;
    public GameObject targetObj = null!;
    public GameObject modelObj = null!;
    public CapsuleCollider2D col = null!;
    public bool active = true;
    public string sfxDeath = "playerDeath";
    public string vfxDeath = "playerDeath";
    public string sfxHit = "playerHit";
    public string vfxHit = "explodePlayer";
    public string vfxSplash = "splashPlayer";
    public AudioSource engineSfx = null!;
    public AudioSource diveSfx = null!;
    public float enginePitchInc;
    public float diveVolumeInc;
    public float volumeRange = 15f;
    public bool sinking;
    public GameObject heading = null!;
    public Vector2 headingVec;
    public ParticleEmitter? bubblesPS;
    public List<ParticleEmitter> tipTrailsPS = [];
    public ParticleEmitter? damagePS;

    // What the contact that destroys the plane touched, for the results screen.
    private CrashTarget crashedInto;

    /// <summary>The hit points at creation; a health pickup brings them back to this.</summary>
    public float hpMax => health.HpMax;

    /// <summary>Shot down or destroyed; never cleared. Read from the health.</summary>
    public bool isDead => health.IsDead;

    public override void Awake()
    {
        var control = World.Service<ControlManager>()!;
        int planeId = World.Service<Storage>()!.saveData.planeCurrent;
        DressModel(control, planeId);
        var statsManager = World.Service<StatsManager>()!;
        var row = statsManager.GetStatsPlanes(statsManager.planeNames[planeId]);
        CollectWingTips();
        PlaceCollider(planeId);
        TakeStatistics(row);
        World.Service<Armory>()?.SetCapacity(row.capacity);
        rads = 0.017453292f;
        speedOrig = stats.speed;
        speedMin = 0.8f * speedOrig;
        speedMax = 1.3f * speedOrig;
        enginePitchInc = diveVolumeInc = 1.5f / speedMax;
        turnSpeedOrig = turnSpeed;
        health.Begin(stats);
        StartEngine(control, row.engineId);
    }

    public override void Update()
    {
        var control = World.Service<ControlManager>()!;
        KeepHealth(control);
        CheckSeaEntry(control);
        if (!sinking)
        {
            Fly();
        }
        CheckShotDown();
    }

    /// <summary>Anything but enemy ammunition and pickups is a crash, unless the wreck is already in the sea.</summary>
    public override void OnContact(Contact contact)
    {
        Log.Debug("Player Contact");
        // A destroyed plane has no collider; contacts from the step that destroyed it still arrive.
        if (contact.OtherTag is "enemyAmmo" or "pickup" || sinking || !active)
        {
            return;
        }
        crashedInto = CrashTargets.Of(contact.Other);
        Detonate();
        World.Service<ExplosionManager>()?.Explode(transform.Position, CrashPower);
    }

    /// <summary>Destroys the plane: the run ends, the model and collider go, the object follows 2 s later.</summary>
    public void Detonate()
    {
        // Out of health before the crash means it was shot down, even before that was noticed.
        bool spent = health.IsSpent;
        World.Service<RunState>()!.PlaneDown(spent ? RunEnd.ShotDown : RunEnd.Crashed, crashedInto);
        var at = transform.Position2D;
        health.Die(spent ? DeathCause.ShotDown : DeathCause.Crashed, at);
        World.Service<SfxManager>()?.Play(sfxHit, at);
        World.Service<VfxManager>()?.Play(vfxHit, at);
        col.Enabled = false;
        engineSfx.Stop();
        diveSfx.Stop();
        active = false;
        modelObj.SetActive(false);
        Invoke(nameof(DestroyObject), DestroyObject, RemovalDelay);
    }

    public void DestroyObject() => World.Destroy(gameObject);

    /// <summary>Applies a collected pickup of kind <paramref name="name"/> to the weapon stocks or to health.</summary>
    public void Pickup(string name)
    {
        Log.Info("Pickup " + name);
        if (World.Service<Armory>() is { } armory && armory.Pickup(name))
        {
            return;
        }
        if (name == Rewards.Pickup.Health)
        {
            health.Restore();
        }
    }

    /// <summary>One point a second while alive, with no upper bound; the bar and the damage smoke follow.</summary>
    private void KeepHealth(ControlManager control)
    {
        health.Regenerate(Clock.DeltaTime);
        if (control.hpBar is not null)
        {
            control.hpBar.FillAmount = Math.Clamp(stats.hp / hpMax, 0f, 1f);
        }
        health.TrailSmoke(damagePS, sinking);
    }

    /// <summary>Below the sea level the wreck is handed to physics and the run ends.</summary>
    private void CheckSeaEntry(ControlManager control)
    {
        if (!active || sinking || !(transform.Position.Y < control.seaLevelObj.Transform.Position.Y))
        {
            return;
        }
        sinking = true;
        rB.BodyType = RigidbodyType2D.Dynamic;
        var nose = transform.Right;
        rB.Velocity = new Vector2(nose.X, nose.Y) * stats.speed;
        foreach (var trail in tipTrailsPS)
        {
            trail.Stop();
        }
        engineSfx.Stop();
        diveSfx.Stop();
        var at = transform.Position2D;
        World.Service<SfxManager>()?.Play("splash", at);
        World.Service<VfxManager>()?.Play(vfxSplash, at);
        bubblesPS?.Play();
        World.Service<RunState>()!.PlaneDown(health.IsSpent ? RunEnd.ShotDown : RunEnd.Sea);
    }

    /// <summary>Out of health: the plane dives at half its turn rate; the run goes on until it hits something or the sea.</summary>
    private void CheckShotDown()
    {
        var at = transform.Position2D;
        if (health.CheckShotDown(at))
        {
            World.Service<SfxManager>()?.Play(sfxDeath, at);
            World.Service<VfxManager>()?.Play(vfxDeath, at);
            turnSpeed /= 2;
        }
    }

    private void DressModel(ControlManager control, int planeId)
    {
        var model = World.Instantiate(control.planePres[planeId], modelObj.Transform.Position, 0);
        model.Transform.SetParent(modelObj.Transform, worldPositionStays: true);
        model.Transform.LocalPosition = Vector3.Zero;
    }

    private void CollectWingTips()
    {
        var model = modelObj.Transform.Children[^1];
        foreach (var child in model.Children)
        {
            if (child.GameObject.Name == "WingTips" && child.GameObject.GetComponent<ParticleEmitter>() is { } trail)
            {
                tipTrailsPS.Add(trail);
            }
        }
    }

    private void PlaceCollider(int planeId)
    {
        if (planeId >= 0 && planeId < ColliderBack.Length)
        {
            col.Offset = new Vector2(-ColliderBack[planeId], 0.02f);
        }
        if (planeId == LongPlaneId)
        {
            col.Size = new Vector2(2f, 0.3f);
            turnSpeed /= 2;
            World.Service<CameraManager>()!.zoomOffset = 4;
        }
    }

    private void TakeStatistics(StatsObj row)
    {
        stats.hp = row.hp;
        stats.speed = row.speed / 100f;
        stats.score = row.score;
        stats.rof = row.rof;
        stats.range = row.range;
        stats.fireSpeed = row.fireSpeed;
    }

    private void StartEngine(ControlManager control, int engineId)
    {
        if (engineId >= 0 && engineId < control.engineSfxs.Count)
        {
            engineSfx.Clip = control.engineSfxs[engineId];
        }
        engineSfx.Loop = true;
        engineSfx.Play();
    }

    private void Fly()
    {
        var control = World.Service<ControlManager>()!;
        PlaySounds(control);
        ReadSteering(control);
        ReadKeys();
        dirA = HeadingLaw.WrapOnce(dirA);
        if (isDead)
        {
            dirA = 270;
        }
        PointHeadingIndicator();
        var rate = HeadingLaw.TurnRate(ref dirA, plaA, turnSpeed, ref plaD, out plaADelta);
        plaAS = rate;
        float dt = Clock.DeltaTime;
        plaA = HeadingLaw.WrapOnce(plaA + rate * dt);
        transform.RotationZ = plaA;
        pRot = transform.Rotation;
        transform.Position += transform.Right * (stats.speed * dt);
        dirS = RunMath.Sin(transform.RotationZ * rads);
        stats.speed = SpeedLaw.Step(stats.speed, dirS, speedMin, speedMax, speedOrig, dt);
    }

    private void PlaySounds(ControlManager control)
    {
        var camera = control.cameraObj.Transform.Position2D;
        float d = Vector2.Distance(transform.Position2D, camera);
        float k = 0.5f * (volumeRange - d) / volumeRange;
        bool sfx = World.Service<Storage>()!.saveData.sfx;
        engineSfx.Pitch = enginePitchInc * stats.speed;
        engineSfx.Volume = sfx ? 0.5f * k : 0;
        diveSfx.Volume = sfx ? 0.5f * k * MathF.Max(0, stats.speed * diveVolumeInc - 1) : 0;
    }

    /// <summary>The steering asked for this frame, unless the run has ended: a heading to fly, a turn of the nose or a hold.</summary>
    private void ReadSteering(ControlManager control)
    {
        var intent = RunIntentions.Steer(World);
        if (control.dead || intent.Commanded(plaA, turnLead) is not float command)
        {
            return;
        }
        dirA = command;
        float r = command * rads;
        headingVec = new Vector2(RunMath.Cos(r), RunMath.Sin(r));
    }

    private void ReadKeys()
    {
        bool left = RunIntentions.Has(World, GameAction.TurnLeft);
        bool right = RunIntentions.Has(World, GameAction.TurnRight);
        if (!left && !right)
        {
            return;
        }
        if (left)
        {
            dirA = plaA + KeyLead;
        }
        if (right)
        {
            dirA = plaA - KeyLead;
        }
        var nose = modelObj.Transform.Right;
        headingVec = new Vector2(nose.X, nose.Y);
    }

    private void PointHeadingIndicator()
    {
        if (headingVec != Vector2.Zero)
        {
            heading.Transform.RotationZ = Transform.AngleOf(new Vector3(headingVec, 0));
        }
    }
}
