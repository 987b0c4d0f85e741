/*
 * Flies enemy fighters through the game scene and checks how they choose a heading, fire, crash
 * and sink. VehicleRun supplies the scene; a test first parks the player's plane with MovePlane,
 * then spawns a fighter and advances the host by frames or seconds. That order matters because a
 * fighter picks its first heading as it is spawned, from where the player is at that moment.
 * Distances are chosen so that one behaviour acts at a time.
 */
using System.Numerics;
using Vantor.Game.Data;
using Vantor.Game.Enemies;
using Vantor.Game.Munitions;
using Vantor.Game.Player;

namespace Vantor.Game.Tests.Enemies;

/// <summary>Enemy fighters in the game scene with the player's plane held still.</summary>
public sealed class FighterTests : IDisposable
{
    private readonly VehicleRun run = new();

    public void Dispose() => run.Dispose();

    private EnemyPlane Fighter(Vector2 at) => run.Spawn("Fighter", at).GetComponent<EnemyPlane>()!;

    /// <summary>
    /// Read from the scene, so heights in these tests stay relative to the water if the level is
    /// moved.
    /// </summary>
    private float Sea => run.Control.seaLevelObj.Transform.Position.Y;

    [Fact]
    public void Fighters_dress_as_any_plane_but_2_and_9_with_a_fifth_of_its_hp_and_register_for_the_lock()
    {
        var models = new HashSet<int>();
        // Each spawn picks a model, so many are needed to see the spread; asking for 10 different
        // ones leaves room for some that sixty spawns happen to miss.
        for (int i = 0; i < 60; i++)
        {
            var f = Fighter(new Vector2(40, 10));
            models.Add(f.Model);
            var plane = StatsManager.self!.GetStatsPlanesById(f.Model);
            Assert.Equal(plane.hp / 5, f.HpMax, 3);
            // A plane with speed 300 gives a fighter 300 / 100 * 0.8 = 2.4, free to vary between
            // 1.92 and 3.12.
            Assert.Equal((plane.speed / 100 * 0.8f, 0.8f * f.SpeedOrig, 1.3f * f.SpeedOrig), (f.SpeedOrig, f.SpeedMin, f.SpeedMax));
            Assert.Contains(f.gameObject, run.Control.enemyAircraft);
            // Removed before the next spawn, so sixty fighters never share the sky and affect each
            // other.
            run.World.Destroy(f.gameObject);
        }
        Assert.DoesNotContain(2, models);
        Assert.DoesNotContain(9, models);
        Assert.True(models.Count >= 10, $"only models {string.Join(",", models)}");
    }

    [Fact]
    public void Closer_than_five_to_the_player_a_fighter_turns_straight_up_and_holds_for_two_seconds()
    {
        run.MovePlane(new Vector3(0, 0, 0));
        // Four units from the player, inside the limit of five. No frame has run when the heading
        // is read, so the break-away is decided during the spawn.
        var f = Fighter(new Vector2(-4, 0));
        double start = run.Game.Host.Now;
        Assert.Equal(90f, f.DesiredHeading);
        Assert.Equal(start + EnemyPlane.AvoidTime, f.AvoidUntil, 2);

        // Stops just short of the two-second hold; the further 0.2 s below carries the run to 2.1
        // s, past its end.
        run.Game.Host.RunSeconds(1.9);
        // The break-away still holds though the player is near; settled, the command lies on the heading.
        Assert.InRange(f.DesiredHeading, 87f, 93f);
        Assert.InRange(f.Heading, 87f, 93f);
        run.Game.Host.RunSeconds(0.2);
        Assert.NotEqual(90f, f.DesiredHeading);
    }

    [Theory]
    [InlineData(10f, 20f)]   // player to the right: climb out at 20°
    [InlineData(-10f, 160f)] // player to the left: climb out at 160°
    public void Near_the_sea_a_fighter_climbs_out_to_the_side_it_was_heading(float playerDx, float climb)
    {
        // The player is ten units away at the same height, too far for the break-away, so the sea
        // alone causes the climb. The two angles mirror each other: 180 - 20 = 160.
        run.MovePlane(new Vector3(playerDx, Sea + 3, 0));
        var f = Fighter(new Vector2(0, Sea + 3));

        Assert.Equal(climb, f.DesiredHeading, 1);
        run.Game.Host.RunSeconds(1.5);
        // Still held on the climb (settled on it, the command lies within the dead band of it).
        Assert.InRange(f.DesiredHeading, climb - 3, climb + 3);
        Assert.True(f.transform.Position.Y > Sea + 3, "it did not climb");
    }

    [Fact]
    public void A_fighter_fires_a_burst_at_a_player_in_its_cone_and_range_and_not_at_one_behind_it()
    {
        run.MovePlane(new Vector3(30, 8, 0));
        var f = Fighter(new Vector2(22, 8)); // heading 0 at creation, the player 8 ahead
        run.Game.Host.Step();
        Assert.False(f.cannon.ready);
        // Long enough for the whole burst to leave, short enough that its first rounds still exist
        // to be counted.
        run.Game.Host.RunSeconds(0.3);
        Assert.Equal(f.cannon.max, run.World.Objects.Count(o => o.Name == "FighterRound"));

        // Also eight units from the player, but facing away, so the firing cone and not the range
        // is what holds its fire.
        var g = Fighter(new Vector2(38, 8)); // the player behind: it must turn first
        run.Game.Host.Step();
        Assert.True(g.cannon.ready);
    }

    [Fact]
    public void Shot_down_a_fighter_dives_at_half_its_turn_rate_and_its_model_spins()
    {
        run.MovePlane(new Vector3(-40, 8, 0));
        var f = Fighter(new Vector2(20, 8));
        // Read before the kill, because dying halves the fighter's own value.
        float turn = f.turnSpeed;
        f.health.TakeDamage(f.HpMax);
        run.Game.Host.Step(2);

        Assert.True(f.isDead);
        Assert.Equal(turn / 2, f.turnSpeed);
        Assert.Equal(EnemyPlane.DiveHeading, f.DesiredHeading);
        run.Game.Host.RunSeconds(1);
        Assert.True(f.modelObj.GetComponent<EnemyPlaneOrient>()!.deathSpiral);
        Assert.InRange(f.Heading, 270, 350); // from heading 0 the short way to 270 is clockwise
    }

    [Fact]
    public void A_fighter_that_flies_into_a_ground_unit_explodes_with_a_blast_that_hurts_it()
    {
        run.MovePlane(new Vector3(-40, 8, 0));
        var tank = run.Place("Tank", 30);
        // Lets the tank settle on the ground before its hit points and position are taken as the
        // reference.
        run.Game.Host.RunSeconds(1);
        float hp = tank.stats.hp;
        // Spawned almost on the tank's position, so the two touch within the next three frames.
        var f = Fighter(tank.transform.Position2D + new Vector2(0.1f, 0.2f));
        run.Game.Host.Step(3);

        Assert.True(f.isDead);
        Assert.False(f.Active);
        Assert.False(f.modelObj.ActiveSelf);
        Assert.True(tank.stats.hp < hp, "the crash blast missed the tank");
        run.Game.Host.RunSeconds(2.1);
        Assert.False(f.IsAlive);
    }

    [Fact]
    public void A_fighter_below_the_sea_sinks_as_a_body_and_stops_flying()
    {
        run.MovePlane(new Vector3(-40, 8, 0));
        // Starts 0.05 above the surface and is then put 0.05 below it, so the next frame sees a
        // flying fighter that has just gone under.
        var f = Fighter(new Vector2(20, Sea + 0.05f));
        f.transform.Position = new Vector3(20, Sea - 0.05f, 0);
        run.Game.Host.Step();

        Assert.True(f.sinking);
        // As a dynamic body it is moved by the physics from here on, not by its flight code.
        Assert.Equal(Vantor.Engine.Physics.RigidbodyType2D.Dynamic, f.rB.BodyType);
        Assert.All(f.tipTrailsPS, t => Assert.False(t.IsPlaying));
        Assert.False(f.isDead); // no blast and no death in the water
    }
}
