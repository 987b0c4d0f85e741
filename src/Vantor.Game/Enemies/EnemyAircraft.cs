using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Engine.Timing;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Munitions;
using Vantor.Game.Presentation;

namespace Vantor.Game.Enemies;

/// <summary>
/// What the enemy's aircraft have in common: their health, bar and damage smoke, the sea that takes them, the
/// crash that blows them up out of sight and removes them 2 s later, and cannon bursts with a small random spread.
/// A kind says how it flies, where its shells point and what its death by hit points looks like.
/// </summary>
public abstract class EnemyAircraft : Component
{
    public const float CannonInterval = 0.05f;
    public const float CannonReload = 2f;
    public const float ShellSpeedBonus = 10f;
    public const float RemovalDelay = 2f;

    public StatsObj stats = new();
    public Health health = null!;
    public WorldBar? hpBar;
    public Rigidbody2D rB = null!;
    public GameObject modelObj = null!;
    public CapsuleCollider2D col = null!;
    public string sfxHit = "playerHit";
    public string vfxHit = "explodePlayer";
    public string vfxSplash = "splashPlayer";
    public AudioSource? engineSfx;
    public bool sinking;
    public ParticleEmitter? bubblesPS;
    public ParticleEmitter? damagePS;
    public Template? ammoPre;
    public WeaponObj cannon = new();
    protected float volumeRange = 15f;
    private bool active = true;

    /// <summary>Set once at death, either way; read from the health.</summary>
    public bool isDead => health.IsDead;

    public float HpMax => health.HpMax;

    /// <summary>Cleared when the aircraft blows up; it then no longer crashes into anything or looks for the sea.</summary>
    public bool Active => active;

    /// <summary>The blast its crash sets off around it; none for 0.</summary>
    protected virtual float CrashPower => 0;

    /// <summary>Whether a contact can still be its crash.</summary>
    protected abstract bool CanCrash { get; }

    private GameObject? BarHolder => hpBar?.transform.Parent?.GameObject;

    /// <summary>Anything but munitions and pickups is a crash, unless the aircraft is already in the sea.</summary>
    public override void OnContact(Contact contact)
    {
        Log.Debug("Player Contact");
        if (contact.OtherTag is "enemyAmmo" or "playerAmmo" or "pickup" || sinking || !CanCrash)
        {
            return;
        }
        Detonate();
        if (CrashPower > 0)
        {
            World.Service<ExplosionManager>()?.Explode(transform.Position, CrashPower);
        }
    }

    /// <summary>The contact death: gone from sight and silent at once, removed 2 s later.</summary>
    public void Detonate()
    {
        health.Die(DeathCause.Crashed, transform.Position2D);
        Vanish();
    }

    public void DestroyObject()
    {
        OnDestroying();
        World.Destroy(gameObject);
    }

    /// <summary>Starts a burst; the cannon is not ready again until the burst and its reload are over.</summary>
    public void FireCannon()
    {
        cannon.ready = false;
        StartRoutine(CannonFire());
    }

    /// <summary>Full health from its own record, its death steps listening, and its place among the missiles' targets.</summary>
    protected void BeginLife()
    {
        health.Begin(stats);
        health.Died += OnDied;
        World.Service<Targeting>()?.RegisterEnemyAircraft(gameObject);
    }

    /// <summary>The bar and the smoke follow the hit points.</summary>
    protected void ShowHealth()
    {
        health.ShowOn(hpBar);
        health.TrailSmoke(damagePS, sinking);
    }

    /// <summary>Notices hit points at or below 0: the death by hit points, once.</summary>
    protected void CheckShotDown() => health.CheckShotDown(transform.Position2D);

    /// <summary>The aircraft's own look of a death by hit points.</summary>
    protected abstract void ShotDown();

    /// <summary>Which way a shell leaves, given its spread in degrees.</summary>
    protected abstract float ShotHeading(float spread);

    /// <summary>What falls silent when it blows up or goes into the sea: its engine, and what a kind adds.</summary>
    protected virtual void StopSounds() => engineSfx?.Stop();

    /// <summary>What a kind lets go of as it goes into the sea, before its sounds stop.</summary>
    protected virtual void OnSea()
    {
    }

    protected virtual void OnDestroying()
    {
    }

    /// <summary>Into the sea: physics takes the wreck along its nose, the engine stops, a splash and bubbles.</summary>
    protected void EnterSea()
    {
        sinking = true;
        rB.BodyType = RigidbodyType2D.Dynamic;
        var nose = transform.Right;
        rB.Velocity = new Vector2(nose.X, nose.Y) * stats.speed;
        OnSea();
        StopSounds();
        var at = transform.Position2D;
        World.Service<SfxManager>()?.Play("splash", at);
        World.Service<VfxManager>()?.Play(vfxSplash, at);
        bubblesPS?.Play();
    }

    /// <summary>Out of sight and silent with its collider off, removed 2 s later.</summary>
    protected void Vanish()
    {
        var at = transform.Position2D;
        World.Service<SfxManager>()?.Play(sfxHit, at);
        World.Service<VfxManager>()?.Play(vfxHit, at);
        col.Enabled = false;
        StopSounds();
        active = false;
        modelObj.SetActive(false);
        Invoke(nameof(DestroyObject), DestroyObject, RemovalDelay);
    }

    private void OnDied(UnitDeath death)
    {
        BarHolder?.SetActive(false);
        if (death.Cause == DeathCause.ShotDown)
        {
            ShotDown();
        }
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
                float spread = Random.Range(-20, 20) / 10f;
                var shell = World.Instantiate(ammoPre, transform.Position, ShotHeading(spread));
                shell.GetComponent<ILaunchable>()?.SetVelocity(stats.speed + ShellSpeedBonus);
            }
            cannon.qty -= 1;
            yield return Wait.Seconds(CannonInterval);
        }
        yield return Wait.Seconds(CannonReload);
        cannon.ready = true;
        cannon.qty = cannon.max;
    }
}
