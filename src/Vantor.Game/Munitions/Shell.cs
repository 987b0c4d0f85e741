using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;
using Vantor.Game.Presentation;

namespace Vantor.Game.Munitions;

/// <summary>
/// The ballistic munition of every gun and dropped store. It flies under physics, takes its power
/// off the unit it strikes, then detonates: a ground blast when explosive, a flak burst when flak.
/// Flak also has a proximity fuse against the player's plane and a timed fuse. Below the sea level
/// it splashes and sinks without exploding.
/// </summary>
public sealed class Shell : Component, ILaunchable
{
    public const float FlakFuseDistance = 1f;
    public const float FlakCheckPeriod = 0.1f;
    public const float FlakFuseTime = 10f;
    public const float SinkingDrag = 1f;

    public const string NukeName = "Nuke";

    public string name = "";
    public BoxCollider2D? col;
    public SpriteRenderer? sprite;
    public Rigidbody2D rB = null!;
    public float power;
    public bool isExplosive;
    public bool isFlak;
    public string sfxFire = "";
    public string sfxHit = "";
    public string vfxHit = "";
    public string vfxSplash = "";
    private bool sinking;
    private bool struck;

    // Made once, so a reused shell arms its fuses without making delegates.
    private readonly Action checkFlak;
    private readonly Action detonate;

    public Shell()
    {
        checkFlak = CheckFlak;
        detonate = Detonate;
    }

    public bool Sinking => sinking;

    /// <summary>Sends the shell along its own heading at <paramref name="speed"/>.</summary>
    public void SetVelocity(float speed)
    {
        var right = transform.Right;
        rB.Velocity = new Vector2(right.X, right.Y) * speed;
    }

    /// <summary>Launch: the firing cues, and the fuses of a flak shell.</summary>
    public override void Start()
    {
        var at = transform.Position2D;
        PlayCue(sfxFire, at);
        if (name == NukeName)
        {
            PlayCue("nukeFire", at);
        }
        if (isFlak)
        {
            InvokeRepeating(nameof(CheckFlak), checkFlak, FlakCheckPeriod, FlakCheckPeriod);
            Invoke(nameof(Detonate), detonate, FlakFuseTime);
        }
    }

    public override void Update()
    {
        if (sinking || World.Service<ControlManager>() is not { } control || !control.seaLevelObj.Exists())
        {
            return;
        }
        if (transform.Position.Y < control.seaLevelObj.Transform.Position.Y)
        {
            sinking = true;
            rB.LinearDrag = SinkingDrag;
            var at = transform.Position2D;
            PlayCue("splash", at);
            World.Service<VfxManager>()?.Play(vfxSplash, at);
        }
    }

    /// <summary>The first contact only: it hits by the other's tag, then detonates unless the shell has sunk.</summary>
    public override void OnContact(Contact contact)
    {
        // Contacts that began in the same physics step all arrive, though the first one switches the collider off.
        if (struck)
        {
            return;
        }
        struck = true;
        if (col is not null)
        {
            col.Enabled = false;
        }
        if (VictimOf(contact.Other, contact.OtherTag) is { } victim)
        {
            victim.TakeDamage(power);
        }
        if (!sinking)
        {
            Detonate();
        }
    }

    /// <summary>The proximity fuse: strictly closer than <see cref="FlakFuseDistance"/> to the player's plane, in all three coordinates.</summary>
    public void CheckFlak()
    {
        var player = World.Service<ControlManager>()?.playerObj;
        if (player.Exists() && Vector3.Distance(transform.Position, player!.Transform.Position) < FlakFuseDistance)
        {
            Detonate();
        }
    }

    /// <summary>Blast, burst, cue and effect, then removal; a sinking shell is removed silently.</summary>
    public void Detonate()
    {
        if (!gameObject.Exists() || gameObject.IsDestroyRequested)
        {
            return;
        }
        if (!sinking)
        {
            var position = transform.Position;
            if (isExplosive)
            {
                World.Service<ExplosionManager>()?.Explode(position, power);
            }
            if (isFlak)
            {
                World.Service<ExplosionManager>()?.ExplodeFlak(position, power);
            }
            var at = transform.Position2D;
            PlayCue(sfxHit, at);
            World.Service<VfxManager>()?.Play(vfxHit, at);
            if (col is not null)
            {
                col.Enabled = false;
            }
            if (sprite is not null)
            {
                sprite.Enabled = false;
            }
        }
        CancelInvoke();
        World.Destroy(gameObject);
    }

    /// <summary>What a shell hurts: a ground or sea unit, a fighter or a helicopter; never the player's plane.</summary>
    private static IDamageable? VictimOf(GameObject other, string tag) => tag switch
    {
        Enemy.BodyTag or EnemyTags.Aircraft or EnemyTags.Helicopter => other.GetComponent<IDamageable>(),
        _ => null,
    };

    private void PlayCue(string key, Vector2 position) => World.Service<SfxManager>()?.Play(key, position);
}
