using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;
using Vantor.Game.Player;
using Vantor.Game.Presentation;

namespace Vantor.Game.Munitions;

/// <summary>
/// The homing missile of both sides. Each frame it turns toward the bearing of the target it was
/// given at launch, by the aircraft's heading law, and flies on along its nose at its speed. Its
/// first contact or its 10 s fuse detonates it with a ground blast; below the sea level it stops
/// steering and sinks as a falling body, still blasting when its fuse ends it.
/// </summary>
public sealed class Missile : Component, IHoming
{
    public const float FuseTime = 10f;

    public Rigidbody2D rB = null!;
    public CapsuleCollider2D? col;
    public float speed;
    public float power;
    public float dirS;
    public float dirA;
    public float rads;
    public float plaA;
    public float plaAS;
    public float plaADelta;
    public int plaD;
    public float turnSpeed;
    private bool isDead;
    public string sfxFire = "";
    public string sfxHit = "";
    public string vfxHit = "";
    public string vfxSplash = "";
    private GameObject? targetObj;
    public bool sinking;
    public ParticleEmitter? trailsPS;
    private bool struck;

    // Made once, so a reused missile sets its fuse without making a delegate.
    private readonly Action detonate;

    public Missile() => detonate = Detonate;

    public bool IsDead => isDead;

    public GameObject? Target => targetObj;

    /// <summary>The object to home on, for the missile's whole life.</summary>
    public void Setup(GameObject target) => targetObj = target;

    /// <summary>Launch: the cue, the heading taken from the launch rotation, a turn rate raised by 0 to 9, and the fuse.</summary>
    public override void Start()
    {
        World.Service<SfxManager>()?.Play(sfxFire, transform.Position2D);
        rads = 0.017453292f;
        plaA = Heading();
        turnSpeed += Random.Range(0, 100) / 10;
        Invoke(nameof(Detonate), detonate, FuseTime);
    }

    public override void Update()
    {
        if (isDead)
        {
            return;
        }
        if (!sinking && World.Service<ControlManager>() is { } control && control.seaLevelObj.Exists()
            && transform.Position.Y < control.seaLevelObj.Transform.Position.Y)
        {
            Splash();
        }
        if (sinking)
        {
            return;
        }
        if (targetObj.Exists())
        {
            var me = transform.Position2D;
            var target = targetObj!.Transform.Position2D;
            dirA = RunMath.Atan2(me.Y - target.Y, me.X - target.X) * 180f / MathF.PI + 180f;
        }
        float turn = HeadingLaw.TurnRate(ref dirA, plaA, turnSpeed, ref plaD, out plaADelta);
        plaAS = turn;
        float dt = Clock.DeltaTime;
        plaA = HeadingLaw.WrapOnce(plaA + turn * dt);
        transform.RotationZ = plaA;
        transform.Position += transform.Right * (speed * dt);
        dirS = RunMath.Sin(Heading() * rads);
    }

    /// <summary>The first contact hurts what it struck by its tag and detonates; a sinking missile only detonates on a unit.</summary>
    public override void OnContact(Contact contact)
    {
        // Contacts that began in the same physics step all arrive, though the first one switches the collider off.
        if (struck || isDead)
        {
            return;
        }
        struck = true;
        Log.Info("Missile Contact " + power.ToString(CultureInfo.InvariantCulture));
        if (col is not null)
        {
            col.Enabled = false;
        }
        if (VictimOf(contact.Other, contact.OtherTag) is { } victim)
        {
            victim.TakeDamage(power);
            Detonate();
        }
        else if (!sinking)
        {
            Detonate();
        }
    }

    /// <summary>Cue and effect unless sunk, the ground blast in every case, then removal.</summary>
    public void Detonate()
    {
        if (isDead)
        {
            return;
        }
        isDead = true;
        var at = transform.Position2D;
        if (!sinking)
        {
            World.Service<SfxManager>()?.Play(sfxHit, at);
            World.Service<VfxManager>()?.Play(vfxHit, at);
        }
        World.Service<ExplosionManager>()?.Explode(transform.Position, power);
        CancelInvoke();
        World.Destroy(gameObject);
    }

    private void Splash()
    {
        Log.Info("Missile splash");
        sinking = true;
        rB.BodyType = RigidbodyType2D.Dynamic;
        var nose = transform.Right;
        rB.Velocity = new Vector2(nose.X, nose.Y) * speed;
        trailsPS?.Stop();
        var at = transform.Position2D;
        World.Service<SfxManager>()?.Play("splash", at);
        World.Service<VfxManager>()?.Play(vfxSplash, at);
    }

    private float Heading()
    {
        float a = transform.RotationZ % 360f;
        return a < 0 ? a + 360f : a;
    }

    private static IDamageable? VictimOf(GameObject other, string tag) => tag switch
    {
        "Player" or Enemy.BodyTag or EnemyTags.Aircraft or EnemyTags.Helicopter => other.GetComponent<IDamageable>(),
        _ => null,
    };
}
