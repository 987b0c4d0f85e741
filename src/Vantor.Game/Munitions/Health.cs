using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Game.Data;
using Vantor.Game.Enemies;

namespace Vantor.Game.Munitions;

/// <summary>
/// The hit points of a unit or of the player's plane, and its death. The points live in the owner's own
/// statistics record (its <c>stats.hp</c>), so everything that reads them there sees the same value; this
/// component holds the most, takes the damage and decides the death once, telling its cause to whoever listens.
/// </summary>
public sealed class Health : Component, IDamageable
{
    private StatsObj live = new();
    private float hpMax;
    private bool dead;
    private DeathCause cause;

    /// <summary>Raised once, at the first death; the owner's own death steps listen here too.</summary>
    public event Action<UnitDeath>? Died;

    /// <summary>The hit points at creation: the reference for the bar and the damage smoke.</summary>
    public float HpMax => hpMax;

    public float Hp => live.hp;

    /// <summary>At or below 0 hit points, dead or about to be noticed as dead.</summary>
    public bool IsSpent => live.hp <= 0;

    public bool IsDead => dead;

    /// <summary>How it died; <see cref="DeathCause.None"/> while alive.</summary>
    public DeathCause Cause => cause;

    /// <summary>
    /// Starts at full health from <paramref name="stats"/>, whose hit points become the most: alive, no cause.
    /// Every creation calls it, a pooled clone's next use included, so no unit starts with a past life's wounds.
    /// </summary>
    public void Begin(StatsObj stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        live = stats;
        hpMax = stats.hp;
        dead = false;
        cause = DeathCause.None;
    }

    /// <summary>Takes <paramref name="amount"/> off the hit points; hits on the dead still count and change nothing else.</summary>
    public void TakeDamage(float amount) => live.hp -= amount;

    /// <summary>Back to the most, alive or not: a death is never undone.</summary>
    public void Restore() => live.hp = hpMax;

    /// <summary>Adds <paramref name="points"/> while any are left, with no upper bound.</summary>
    public void Regenerate(float points)
    {
        if (live.hp > 0)
        {
            live.hp += points;
        }
    }

    /// <summary>The death by hit points, the first time they are found at or below 0.</summary>
    public bool CheckShotDown(Vector2 at, int points = 0) => !dead && live.hp <= 0 && Die(DeathCause.ShotDown, at, points);

    /// <summary>Dies of <paramref name="of"/> unless already dead; true when this was the death.</summary>
    public bool Die(DeathCause of, Vector2 at, int points = 0)
    {
        if (dead)
        {
            return false;
        }
        dead = true;
        cause = of;
        Died?.Invoke(new UnitDeath(this, of, at, points));
        return true;
    }

    /// <summary>The share of the most that is left on a unit's bar; a unit with no hit points to begin with shows none.</summary>
    public void ShowOn(WorldBar? bar)
    {
        if (bar is not null && hpMax > 0)
        {
            bar.FillAmount = live.hp / hpMax;
        }
    }

    /// <summary>Damage smoke trails below half health, and stops above half or in the sea.</summary>
    public void TrailSmoke(ParticleEmitter? smoke, bool sinking)
    {
        if (smoke is null)
        {
            return;
        }
        float half = 0.5f * hpMax;
        if (!smoke.IsPlaying && !sinking && live.hp < half)
        {
            smoke.Play();
        }
        if (smoke.IsPlaying && (live.hp > half || sinking))
        {
            smoke.Stop();
        }
    }
}
