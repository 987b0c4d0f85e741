/*
 * Flies one enemy fighter from creation to its end in a crash or in the sea. Awake dresses it in a
 * random plane model and derives its speed limits and sound scales from that model's row; Update
 * then runs each frame. Until the plane sinks, Fly picks a wanted heading, turns the actual
 * heading toward it, moves along the nose and adjusts the speed, which also drives the sounds. A
 * death by hit points comes back through ShotDown and leaves the plane flying, now forced into a
 * dive, until it touches something or meets the water.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Engine.Timing;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Munitions;
using Vantor.Game.Player;
using Vantor.Game.Presentation;

namespace Vantor.Game.Enemies;

/// <summary>
/// An enemy fighter with the look and weakened statistics of a random player plane. Each frame it
/// steers at the player by the aircraft's heading law, breaks away when closer than 5, climbs out
/// from the sea, fires bursts when the player is in its cone and range, and trades speed for height.
/// Shot down it dives with half its turn rate; any contact but munitions and pickups blows it up with
/// a blast; below the sea it sinks. It awards nothing.
/// </summary>
public sealed class EnemyPlane : EnemyAircraft
{
    public const float BreakAwayDistance = 5f;
    public const float AvoidTime = 2f;
    public const float ClimbOutBand = 5f;
    public const float ClimbRight = 20f;
    public const float ClimbLeft = 160f;
    public const float DiveHeading = 270f;
    public const float FiringCone = 15f;
    public const float CrashBlast = 50f;
    public static readonly Vector3 ModelCloneAt = new(-20, -12, 0);

    private float speedOrig;
    private float speedMin;
    private float speedMax;
    private float dirS;
    private float dirA;
    private float rads;
    private float plaA;
    private float plaADelta;
    /// <summary>
    /// Clock time until which the wanted heading is held. Steering, new bursts and the sea
    /// climb-out all wait for it; the dive of a dead plane does not.
    /// </summary>
    private float avoidTmr;
    /// <summary>
    /// Turn state kept between frames by the heading law, which gets it by reference;
    /// EnemyPlaneOrient reads it to roll the model.
    /// </summary>
    public int plaD;
    public float turnSpeed = 90f;
    public string sfxDeath = "playerDeath";
    public string vfxDeath = "playerDeath";
    public AudioSource? diveSfx;
    private float enginePitchInc;
    private float diveVolumeInc;
    public List<ParticleEmitter> tipTrailsPS = [];

    /// <summary>The model index drawn at creation, never 2 or 9.</summary>
    public int Model { get; private set; } = -1;

    public float SpeedOrig => speedOrig;

    public float SpeedMin => speedMin;

    public float SpeedMax => speedMax;

    public float AvoidUntil => avoidTmr;

    public float DesiredHeading => dirA;

    public float Heading => plaA;

    protected override float CrashPower => CrashBlast;

    // A fighter shot down still blows up on what it strikes.
    protected override bool CanCrash => Active;

    /// <summary>Creation: a random model and its row, weakened; registration for the missile lock; the engine sound.</summary>
    public override void Awake()
    {
        var control = World.Service<ControlManager>()!;
        int a;
        do
        {
            a = Random.Range(0, control.planePres.Count);
        }
        while (a == 2 || a == 9);
        Model = a;
        var model = World.Instantiate(control.planePres[a], ModelCloneAt, 0);
        // Parenting keeps the clone's world position, so the local position must be zeroed
        // afterwards to bring it onto the model holder.
        model.Transform.SetParent(modelObj.Transform, worldPositionStays: true);
        model.Transform.LocalPosition = Vector3.Zero;
        var statsManager = World.Service<StatsManager>();
        // One index picks both prefab and name, so planePres and planeNames must keep the same
        // order.
        var row = statsManager?.GetStatsPlanes(statsManager.planeNames[a]) ?? new StatsObj();
        foreach (var child in model.Transform.Children)
        {
            if (child.GameObject.Name == "WingTips" && child.GameObject.GetComponent<ParticleEmitter>() is { } trail)
            {
                tipTrailsPS.Add(trail);
            }
        }
        if (ColliderOffset(a) is { } offset)
        {
            col.Offset = offset;
        }
        stats.hp = row.hp / 5;
        // A row speed of 500 gives 4, with limits 3.2 and 5.2. The limits are taken here because
        // stats.speed becomes the live speed once the plane flies.
        stats.speed = row.speed / 100 * 0.8f;
        stats.score = row.score;
        stats.rof = row.rof;
        stats.range = row.range;
        stats.fireSpeed = row.fireSpeed;
        rads = 0.017453292f;
        speedOrig = stats.speed;
        speedMin = 0.8f * stats.speed;
        speedMax = 1.3f * stats.speed;
        // Scaled so that speed times this value is 2 at top speed: engine pitch 2 there, and dive
        // volume factor 2 - 1 = 1.
        enginePitchInc = diveVolumeInc = 2 / (1.3f * stats.speed);
        // Must follow the copying of the row, since health starts from these stats.
        BeginLife();
        if (engineSfx is not null)
        {
            // An id outside the list leaves the source's own clip in place.
            if (row.engineId >= 0 && row.engineId < control.engineSfxs.Count)
            {
                engineSfx.Clip = control.engineSfxs[row.engineId];
            }
            engineSfx.Loop = true;
            engineSfx.Play();
        }
    }

    /// <summary>The collider's offset along the fuselage for each model; others keep the template's.</summary>
    public static Vector2? ColliderOffset(int model) => model switch
    {
        0 or 1 or 6 or 14 => new Vector2(-0.2f, 0.02f),
        8 or 13 => new Vector2(-0.125f, 0.02f),
        15 => new Vector2(-0.1f, 0.02f),
        3 or 4 or 5 or 7 or 10 or 11 or 12 => new Vector2(-0.15f, 0.02f),
        _ => null,
    };

    public override void Update()
    {
        var control = World.Service<ControlManager>()!;
        ShowHealth();
        float sea = control.seaLevelObj.Transform.Position.Y;
        // Active keeps a plane that has already blown up, hidden but not yet removed, from
        // splashing as well.
        if (Active && !sinking && transform.Position.Y < sea)
        {
            EnterSea();
        }
        // Tested again because EnterSea may just have set it; from then on the body moves the
        // plane, not Fly.
        if (!sinking)
        {
            Fly(control, sea);
        }
        CheckShotDown();
    }

    /// <summary>Shot down: its cues, and half the turn rate for the dive.</summary>
    protected override void ShotDown()
    {
        var at = transform.Position2D;
        World.Service<SfxManager>()?.Play(sfxDeath, at);
        World.Service<VfxManager>()?.Play(vfxDeath, at);
        turnSpeed /= 2;
    }

    protected override float ShotHeading(float spread) => transform.RotationZ + spread;

    protected override void StopSounds()
    {
        base.StopSounds();
        diveSfx?.Stop();
    }

    protected override void OnSea()
    {
        foreach (var trail in tipTrailsPS)
        {
            trail.Stop();
        }
    }

    private void Fly(ControlManager control, float sea)
    {
        PlaySounds(control);
        float now = Clock.Time;
        var player = control.playerObj;
        if (player.Exists() && now > avoidTmr)
        {
            var me = transform.Position;
            var them = player!.Transform.Position;
            // Adding 180 turns the direction from player to plane into the one toward the player,
            // on a 0 to 360 scale: a player straight above gives -90 + 180 = 90.
            dirA = RunMath.Atan2(me.Y - them.Y, me.X - them.X) * 180f / MathF.PI + 180f;
            if (Vector3.Distance(me, them) < BreakAwayDistance)
            {
                dirA = 90;
                // Also skips the climb-out below in this same frame, so the vertical break-away
                // stands.
                avoidTmr = now + AvoidTime;
            }
            if (cannon.ready)
            {
                // Aim is judged on the real line to the player, not on dirA, which may just have
                // become 90.
                var toPlayer = new Vector2(them.X - me.X, them.Y - me.Y);
                var nose = transform.Right;
                float g = HeadingLaw.AngleBetween(Transform.AngleOf(new Vector3(toPlayer, 0)), Transform.AngleOf(nose));
                if (g < FiringCone && toPlayer.Length() < cannon.range)
                {
                    FireCannon();
                }
            }
        }
        if (transform.Position.Y < sea + ClimbOutBand && now > avoidTmr)
        {
            // Keeps the side it was heading for: 300 becomes 20, 200 becomes 160. Exactly 90 or
            // 270 stays as it is.
            if (dirA < 90 || dirA > 270)
            {
                dirA = ClimbRight;
            }
            else if (dirA > 90 && dirA < 270)
            {
                dirA = ClimbLeft;
            }
            avoidTmr = now + AvoidTime;
        }
        // Comes after the other choices so that it overrides them all, even a held heading.
        if (isDead)
        {
            dirA = DiveHeading;
        }
        float rate = HeadingLaw.TurnRate(ref dirA, plaA, turnSpeed, ref plaD, out plaADelta);
        float dt = Clock.DeltaTime;
        plaA = HeadingLaw.WrapOnce(plaA + rate * dt);
        transform.RotationZ = plaA;
        // Uses the rotation set just above, so the step follows this frame's heading.
        transform.Position += transform.Right * (stats.speed * dt);
        // The remainder keeps its sign in C#, so -30 is lifted to 330. The sine is 1 in a vertical
        // climb and -1 in a vertical dive.
        float heading = transform.RotationZ % 360f;
        dirS = RunMath.Sin((heading < 0 ? heading + 360f : heading) * rads);
        stats.speed = SpeedLaw.Step(stats.speed, dirS, speedMin, speedMax, speedOrig, dt);
    }

    private void PlaySounds(ControlManager control)
    {
        if (engineSfx is null)
        {
            return;
        }
        engineSfx.Pitch = enginePitchInc * stats.speed;
        float d = Vector2.Distance(transform.Position2D, control.cameraObj.Transform.Position2D);
        // Fades linearly to 0 at volumeRange from the camera. At 7.5 of 15 this is 0.25, and the
        // engine plays at 0.125.
        float v = MathF.Max(0, (volumeRange - d) / volumeRange * 0.5f);
        bool sfx = World.Service<Storage>()?.saveData.sfx == true;
        engineSfx.Volume = sfx ? v * 0.5f : 0;
        if (diveSfx is not null)
        {
            // Silent up to half of top speed, then rising: with a top speed of 5.2, the factor is
            // 0 at 2.6 and about 0.54 at 4.
            diveSfx.Volume = sfx ? v * MathF.Max(stats.speed * diveVolumeInc - 1, 0) * 0.5f : 0;
        }
    }
}
