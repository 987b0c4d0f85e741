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
/// An enemy helicopter: its velocity eases straight toward the player while its model swings to face
/// left or right, and it fires sideways bursts once the swing has settled and the player lies within 15°
/// of the side it faces and within range. It dies at 0 hp or on any contact but munitions and pickups,
/// and is removed 2 s later; below the sea it sinks. It awards nothing.
/// </summary>
public sealed class EnemyHelicopter : EnemyAircraft
{
    public const float FiringCone = 15f;
    public const float SwingTolerance = 10f;
    public const float ClimbPitch = 0.6f;
    public const float DescendPitch = 0.4f;
    public const float LevelPitch = 0.5f;

    public string name = "";
    private Vector2 dirVec;
    private Vector2 dirSpeed;
    public float dirLerp = 1f;
    private float rot = 90f;
    private float rotReq;
    private float rotLerp = 1f;

    /// <summary>The model's current yaw: 0 facing increasing x, 180 facing decreasing x.</summary>
    public float Yaw => rot;

    public float YawWanted => rotReq;

    public Vector2 Velocity => dirSpeed;

    // A helicopter dies at once either way, with its collider off.
    protected override bool CanCrash => !isDead;

    public override void Start()
    {
        var row = World.Service<StatsManager>()?.GetStats(name) ?? new StatsObj();
        stats.hp = row.hp;
        stats.speed = row.speed;
        stats.score = row.score;
        stats.rof = row.rof;
        stats.range = row.range;
        stats.fireSpeed = row.fireSpeed;
        BeginLife();
    }

    public override void Update()
    {
        var control = World.Service<ControlManager>()!;
        ShowHealth();
        if (!sinking)
        {
            if (transform.Position.Y < control.seaLevelObj.Transform.Position.Y)
            {
                EnterSea();
            }
            else
            {
                Hover(control);
            }
        }
        CheckShotDown();
    }

    /// <summary>Shot down, a helicopter goes at once as in a crash, its smoke with it, but with no blast.</summary>
    protected override void ShotDown()
    {
        Log.Debug("Here 1");
        damagePS?.Stop();
        Vanish();
        Log.Debug("Here 2");
    }

    // Turned about the vertical for a leftward side, the spread about the depth axis reverses with it.
    protected override float ShotHeading(float spread) => dirSpeed.X < 0 ? 180 - spread : spread;

    protected override void OnSea() => damagePS?.Stop();

    protected override void OnDestroying() => Log.Debug("Here 3");

    private void Hover(ControlManager control)
    {
        var here = transform.Position2D;
        if (engineSfx is not null)
        {
            float d = Vector2.Distance(here, control.cameraObj.Transform.Position2D);
            engineSfx.Volume = World.Service<Storage>()?.saveData.sfx == true ? MathF.Max(0, (volumeRange - d) / volumeRange) : 0;
        }
        if (control.playerObj.Exists())
        {
            var toPlayer = control.playerObj!.Transform.Position2D - here;
            float length = toPlayer.Length();
            dirVec = length > 1e-5f ? toPlayer / length * stats.speed : Vector2.Zero;
            float swing = rotReq - rot;
            if (cannon.ready && swing > -SwingTolerance && swing < SwingTolerance)
            {
                var right = transform.Right;
                var facing = new Vector2(right.X, right.Y);
                if (dirSpeed.X < 0)
                {
                    facing = -facing;
                }
                float g = HeadingLaw.AngleBetween(Transform.AngleOf(new Vector3(facing, 0)), Transform.AngleOf(new Vector3(toPlayer, 0)));
                if (g < FiringCone && length < cannon.range)
                {
                    FireCannon();
                }
            }
        }
        else
        {
            dirVec = Vector2.Zero;
        }
        if (engineSfx is not null)
        {
            engineSfx.Pitch = dirVec.Y > 0 ? ClimbPitch : dirVec.Y < 0 ? DescendPitch : LevelPitch;
        }
        float dt = Clock.DeltaTime;
        dirSpeed += (dirVec - dirSpeed) * Math.Clamp(dirLerp * dt, 0f, 1f);
        transform.Position += transform.TransformDirection(new Vector3(dirSpeed * dt, 0));
        rotReq = dirSpeed.X < 0 ? 180 : 0;
        rot += (rotReq - rot) * Math.Clamp(rotLerp * dt, 0f, 1f);
        modelObj.Transform.LocalRotation = Transform.AboutAxis(Vector3.UnitY, rot);
    }
}
