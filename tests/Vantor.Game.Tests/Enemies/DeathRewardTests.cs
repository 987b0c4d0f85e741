/*
 * Kills vehicles by setting their hit points to zero, lets the game run until they are removed,
 * then reads the scene for score, blast, fire and pickups. Each VehicleRun starts its own game, so
 * the score and pickup totals belong to the units placed in it. The first test follows one tank
 * closely, while the second measures a frequency over several seeds.
 */
using Vantor.Game.Rewards;

namespace Vantor.Game.Tests.Enemies;

/// <summary>What a destroyed vehicle leaves behind: its points with a pop-up, its blast and fire, and now and then a pickup.</summary>
public sealed class DeathRewardTests
{
    [Fact]
    public void A_destroyed_vehicle_shows_its_points_where_it_died_with_a_blast_and_fire()
    {
        using var run = new VehicleRun();
        var tank = run.Place("Tank", 20);
        tank.stats.hp = 0;
        run.Game.Host.Step();
        var root = tank.transform.Parent!.GameObject;
        Assert.True(run.Game.Host.RunUntil(() => root.IsRemoved, 1.1));
        var where = tank.transform.Position2D;

        var popUp = Assert.Single(run.World.FindComponents<Score>());
        Assert.Equal(tank.stats.score.ToString(System.Globalization.CultureInfo.InvariantCulture), popUp.textScore.Value);
        Assert.InRange(System.Numerics.Vector2.Distance(popUp.transform.Position2D, where), 0, 0.5f);
        Assert.Equal(tank.stats.score, run.Control.score);
        Assert.NotNull(run.World.Find("explodeVehicle"));
        Assert.Contains(run.World.Objects, o => o.Name.StartsWith("explodeFireSml", StringComparison.Ordinal) && !o.IsRemoved);
    }

    [Fact]
    public void About_one_destroyed_vehicle_in_three_drops_a_pickup()
    {
        int deaths = 0;
        int pickups = 0;
        // Eight seeds with 30 units each give 240 deaths, so the accepted band of 0.24 to 0.43
        // means 58 to 103 pickups.
        for (int seed = 1; seed <= 8; seed++)
        {
            using var run = new VehicleRun(seed);
            var units = Enumerable.Range(0, 30).Select(i => run.Place(i % 2 == 0 ? "Jeep" : "Truck", 0 + i * 0.7f)).ToList();
            units.ForEach(u => u.stats.hp = 0);
            // Outlasts the longest death wait of 0.99 seconds.
            run.Game.Host.RunSeconds(1.2);

            Assert.All(units, u => Assert.True(u.transform.Parent!.GameObject.IsRemoved));
            deaths += units.Count;
            pickups += run.World.FindComponents<Pickup>().Count();
            Assert.Equal(units.Sum(u => u.stats.score), run.Control.score);
        }

        Assert.InRange(pickups / (double)deaths, 0.24, 0.43);
    }
}
