using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Tests.Munitions;

/// <summary>The ground blast on registered units and the flak burst on the player's plane.</summary>
public sealed class ExplosionManagerTests : IDisposable
{
    private readonly Battle battle = new();

    public void Dispose() => battle.Dispose();

    // Detonations at (0, 0.5) centre their blast on the origin; units stand at (d, 0).
    private static readonly Vector3 Detonation = new(0, 0.5f, 0);

    public static TheoryData<float, float, float, bool> Blasts => new()
    {
        // power, distance from the centre, hp lost, pushed away
        { 100, 5, 0, false },       // exactly at the radius: outside
        { 100, 4.99f, 100 / 4.99f, true },
        { 100, 4, 25, true },
        { 100, 1, 100, true },
        { 100, 0, float.PositiveInfinity, false }, // unbounded damage, no direction to push in
        { 0, 0.5f, 0, false },      // no radius at all
        { -20, 0.5f, 0, false },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void A_ground_blast_hurts_by_power_over_distance_strictly_inside_a_twentieth_of_its_power(float power, float d, float lost, bool pushed)
    {
        var unit = battle.Unit(new Vector2(d, 0));

        battle.Blasts.Explode(Detonation, power);
        Assert.Equal(100 - lost, unit.stats.hp, 3);

        battle.Game.Host.Step(3); // at least one physics step
        Assert.Equal(pushed, unit.rB.Velocity.X > 0);
        Assert.Equal(0, unit.rB.Velocity.Y, 4);
    }

    [Fact]
    public void Two_blasts_add_up_and_the_push_grows_towards_the_centre()
    {
        // Sturdy enough to live through both blasts, so their bodies keep the same drag.
        var near = battle.Unit(new Vector2(-1, 0), hp: 1000);
        var far = battle.Unit(new Vector2(0, 4), hp: 1000);

        battle.Blasts.Explode(Detonation, 100);
        battle.Blasts.Explode(Detonation, 100);
        battle.Game.Host.Step(3);

        Assert.Equal((800f, 950f), (near.stats.hp, far.stats.hp));
        Assert.True(near.rB.Velocity.X < 0 && far.rB.Velocity.Y > 0);
        Assert.True(-near.rB.Velocity.X > 3 * far.rB.Velocity.Y); // pushes of 400 and 100 on equal bodies
    }

    [Fact]
    public void Units_outside_the_registry_and_the_players_plane_are_not_hurt_by_a_ground_blast()
    {
        battle.FreezePlane(new Vector2(0, 0));
        var stranger = battle.Unit(new Vector2(1, 0), register: false);
        float hp = battle.Plane.stats.hp;

        battle.Blasts.Explode(Detonation, 100);

        Assert.Equal((100f, hp), (stranger.stats.hp, battle.Plane.stats.hp));
    }

    [Fact]
    public void The_vehicle_counter_keeps_a_destroyed_unit_until_the_next_blast_purges_it()
    {
        var gone = battle.Unit(new Vector2(30, 0));
        battle.Unit(new Vector2(40, 0));
        battle.Game.Host.Step();
        Assert.Equal("2", battle.Control.textVehicles!.Value);

        battle.World.Destroy(gone.gameObject);
        battle.Game.Host.Step(2);
        Assert.Equal("2", battle.Control.textVehicles.Value);

        battle.Blasts.Explode(new Vector3(-30, 0, 0), 10);
        battle.Game.Host.Step();
        Assert.Equal("1", battle.Control.textVehicles.Value);
    }

    public static TheoryData<float, float> Bursts => new()
    {
        // distance from the centre to the plane with power 10 (radius 2), hp lost
        { 2, 0 },
        { 1.99f, 10 / 1.99f },
        { 0.5f, 20 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void A_flak_burst_hurts_the_plane_strictly_inside_a_fifth_of_its_power_and_never_pushes_it(float d, float lost)
    {
        battle.FreezePlane(new Vector2(0, d));
        float hp = battle.Plane.stats.hp;

        battle.Blasts.ExplodeFlak(Detonation, 10);

        Assert.Equal(hp - lost, battle.Plane.stats.hp, 3);
        Assert.Equal(new Vector2(0, d), battle.Plane.transform.Position2D);
    }

    [Fact]
    public void A_flak_burst_without_a_plane_does_nothing()
    {
        battle.Control.playerObj!.SetActive(false);
        battle.World.Destroy(battle.Control.playerObj);
        battle.Game.Host.Step();
        Assert.False(battle.Control.playerObj.Exists());

        battle.Blasts.ExplodeFlak(Detonation, 10);
    }
}
