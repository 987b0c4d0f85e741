using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Enemies;
using Vantor.Game.Munitions;
using Vantor.Game.Tests.Enemies;

namespace Vantor.Game.Tests.Munitions;

/// <summary>One health for every unit kind and the player's plane: full at the start, a single death with its cause.</summary>
public sealed class HealthTests : IDisposable
{
    private readonly VehicleRun run = new();

    public void Dispose() => run.Dispose();

    public static TheoryData<string, float, float, bool> Kinds => new()
    {
        // unit ("Player" for the plane, which stays where it is), where it starts, whether its death is worth its score
        { "Tank", 20, VehicleRun.RoadTop, true },
        { "Frigate", 26, -16.35f, false },
        { "Fighter", 20, 8, false },
        { "Helicopter", 20, 8, false },
        { "Player", 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_starts_full_survives_a_wound_and_dies_once_at_exactly_zero(string kind, float x, float y, bool awards)
    {
        var (health, stats) = Make(kind, new Vector2(x, y));
        Assert.True(health.HpMax > 0);
        Assert.InRange(health.Hp, health.HpMax, health.HpMax + 0.1f); // the plane heals a little in each frame it flies
        Assert.Equal((false, DeathCause.None), (health.IsDead, health.Cause));
        var deaths = new List<UnitDeath>();
        health.Died += deaths.Add;

        health.TakeDamage(health.Hp / 2);
        run.Game.Host.Step();
        Assert.False(health.IsDead);
        Assert.Equal(health.Hp, stats.hp); // the health lowers the unit's own record, which everything else reads

        health.TakeDamage(health.Hp); // exactly 0 counts as dead
        run.Game.Host.Step();
        Assert.Equal((true, DeathCause.ShotDown), (health.IsDead, health.Cause));
        health.TakeDamage(50); // hits on the dead change nothing more
        run.Game.Host.Step(3);

        var death = Assert.Single(deaths);
        Assert.Equal((DeathCause.ShotDown, awards ? stats.score : 0), (death.Cause, death.Points));
        Assert.True(!awards || stats.score > 0);
        Assert.True(Vector2.Distance(health.transform.Position2D, death.Place) < 1, $"died at {death.Place}");
    }

    [Fact]
    public void A_reused_helicopter_starts_its_next_life_at_full_health_with_one_death_to_come()
    {
        var source = run.Units["Helicopter"];
        var pooled = new Template(source.Name, source.Build) { Pooled = true };
        var first = Fly(pooled);
        var health = first.GetComponent<Health>()!;
        health.TakeDamage(health.Hp * 2);
        run.Game.Host.RunSeconds(EnemyAircraft.RemovalDelay + 0.5);
        Assert.True(first.IsRemoved);

        var second = Fly(pooled);
        Assert.Same(first, second);
        var heli = second.GetComponent<EnemyHelicopter>()!;
        Assert.Equal((health.HpMax, false, DeathCause.None), (health.Hp, health.IsDead, health.Cause));
        Assert.Equal((1f, true, true), (heli.hpBar!.FillAmount, heli.col.Enabled, heli.modelObj.ActiveSelf));
        Assert.True(heli.hpBar.transform.Parent!.GameObject.ActiveSelf, "the bar stayed hidden from its last death");

        int deaths = 0;
        health.Died += _ => deaths++;
        health.TakeDamage(health.Hp);
        run.Game.Host.RunSeconds(EnemyAircraft.RemovalDelay + 0.5);
        Assert.Equal(1, deaths);
        Assert.True(second.IsRemoved);
    }

    private GameObject Fly(Template template)
    {
        var obj = run.World.Instantiate(template, new Vector3(20, 8, 0), 0);
        run.Game.Host.Step();
        return obj;
    }

    private (Health Health, Vantor.Game.Data.StatsObj Stats) Make(string kind, Vector2 at)
    {
        if (kind == "Player")
        {
            var plane = run.Plane;
            plane.Enabled = true; // held still, but noticing its health
            return (plane.health, plane.stats);
        }
        var root = run.Spawn(kind, at);
        var health = root.GetComponentInChildren<Health>()!;
        var owner = health.gameObject;
        var stats = owner.GetComponent<Enemy>()?.stats ?? owner.GetComponent<EnemyAircraft>()!.stats;
        return (health, stats);
    }
}
