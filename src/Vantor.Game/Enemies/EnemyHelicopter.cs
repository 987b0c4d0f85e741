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
public sealed class EnemyHelicopter : Component, IDamageable
{
    public const float FiringCone = 15f;
    public const float SwingTolerance = 10f;
    public const float CannonInterval = 0.05f;
    public const float CannonReload = 2f;
    public const float ShellSpeedBonus = 10f;
    public const float RemovalDelay = 2f;
    public const float ClimbPitch = 0.6f;
    public const float DescendPitch = 0.4f;
    public const float LevelPitch = 0.5f;

    public string name = "";
    public StatsObj stats = new();
    private float hpMax;
    public WorldBar? hpBar;
    public Rigidbody2D rB = null!;
    private Vector2 dirVec;
    private Vector2 dirSpeed;
    public float dirLerp = 1f;
    private float rot = 90f;
    private float rotReq;
    private float rotLerp = 1f;
    public GameObject modelObj = null!;
    public CapsuleCollider2D col = null!;
    public bool isDead;
    public string sfxHit = "playerHit";
    public string vfxHit = "explodePlayer";
    public string vfxSplash = "splashPlayer";
    public AudioSource? engineSfx;
    private float volumeRange = 15f;
    public bool sinking;
    public ParticleEmitter? bubblesPS;
    public ParticleEmitter? damagePS;
    public Template? ammoPre;
    public WeaponObj cannon = new();

    public float HpMax => hpMax;

    /// <summary>The model's current yaw: 0 facing increasing x, 180 facing decreasing x.</summary>
    public float Yaw => rot;

    public float YawWanted => rotReq;

    public Vector2 Velocity => dirSpeed;

    private GameObject? BarHolder => hpBar?.transform.Parent?.GameObject;

    public override void Start()
    {
        var row = World.Service<StatsManager>()?.GetStats(name) ?? new StatsObj();
        stats.hp = row.hp;
        stats.speed = row.speed;
        stats.score = row.score;
        stats.rof = row.rof;
        stats.range = row.range;
        stats.fireSpeed = row.fireSpeed;
        hpMax = stats.hp;
        World.Service<Targeting>()?.RegisterEnemyAircraft(gameObject);
    }

    public void TakeDamage(float amount) => stats.hp -= amount;

    public override void Update()
    {
        var control = World.Service<ControlManager>()!;
        if (hpBar is not null && hpMax > 0)
        {
            hpBar.FillAmount = stats.hp / hpMax;
        }
        AircraftSmoke.Follow(damagePS, stats.hp, hpMax, sinking);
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
        if (!isDead && stats.hp <= 0)
        {
            Log.Debug("Here 1");
            isDead = true;
            BarHolder?.SetActive(false);
            var at = transform.Position2D;
            World.Service<SfxManager>()?.Play(sfxHit, at);
            World.Service<VfxManager>()?.Play(vfxHit, at);
            engineSfx?.Stop();
            damagePS?.Stop();
            modelObj.SetActive(false);
            col.Enabled = false;
            Log.Debug("Here 2");
            Invoke(nameof(DestroyObject), DestroyObject, RemovalDelay);
        }
    }

    public override void OnContact(Contact contact)
    {
        Log.Debug("Player Contact " + contact.OtherTag);
        if (contact.OtherTag is "enemyAmmo" or "playerAmmo" or "pickup" || sinking || isDead)
        {
            return;
        }
        Detonate();
    }

    /// <summary>The contact death: gone from sight and silent, no blast, removed 2 s later.</summary>
    public void Detonate()
    {
        isDead = true;
        BarHolder?.SetActive(false);
        var at = transform.Position2D;
        World.Service<SfxManager>()?.Play(sfxHit, at);
        World.Service<VfxManager>()?.Play(vfxHit, at);
        col.Enabled = false;
        engineSfx?.Stop();
        modelObj.SetActive(false);
        Invoke(nameof(DestroyObject), DestroyObject, RemovalDelay);
    }

    public void DestroyObject()
    {
        Log.Debug("Here 3");
        World.Destroy(gameObject);
    }

    public void FireCannon()
    {
        cannon.ready = false;
        StartRoutine(CannonFire());
    }

    private IEnumerator<Wait?> CannonFire()
    {
        for (int i = 0; i < cannon.max; i++)
        {
            if (isDead)
            {
                continue;
            }
            if (ammoPre is not null)
            {
                // Turned about the vertical for a leftward side, the spread about the depth axis reverses with it.
                float spread = Random.Range(-20, 20) / 10f;
                float heading = dirSpeed.X < 0 ? 180 - spread : spread;
                var shell = World.Instantiate(ammoPre, transform.Position, heading);
                shell.GetComponent<ILaunchable>()?.SetVelocity(stats.speed + ShellSpeedBonus);
            }
            cannon.qty -= 1;
            yield return Wait.Seconds(CannonInterval);
        }
        yield return Wait.Seconds(CannonReload);
        cannon.ready = true;
        cannon.qty = cannon.max;
    }

    private void EnterSea()
    {
        sinking = true;
        rB.BodyType = RigidbodyType2D.Dynamic;
        var right = transform.Right;
        rB.Velocity = new Vector2(right.X, right.Y) * stats.speed;
        engineSfx?.Stop();
        var at = transform.Position2D;
        World.Service<SfxManager>()?.Play("splash", at);
        World.Service<VfxManager>()?.Play(vfxSplash, at);
        damagePS?.Stop();
        bubblesPS?.Play();
    }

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
