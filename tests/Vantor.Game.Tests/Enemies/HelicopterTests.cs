/*
 * Checks when enemy helicopters open fire, which way they shoot, how they die and what they do
 * without a target. Most tests place the player's plane first, spawn a helicopter at a chosen
 * offset, and run the host while watching its yaw, its cannon or the RotorRound objects in the
 * world. Firing is judged by those rounds, since a shot needs both a ready cannon and a model that
 * has swung round far enough.
 */
using System.Numerics;
using Vantor.Engine.Logging;
using Vantor.Game.Enemies;

namespace Vantor.Game.Tests.Enemies;

/// <summary>Enemy helicopters in the game scene with the player's plane held still.</summary>
public sealed class HelicopterTests : IDisposable
{
    private readonly VehicleRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The type picks the unit to spawn; Helicopter and Gunship both carry the EnemyHelicopter
    /// component these tests read.
    /// </summary>
    private EnemyHelicopter Helicopter(Vector2 at, string type = "Helicopter") => run.Spawn(type, at).GetComponent<EnemyHelicopter>()!;

    private int Rounds => run.World.Objects.Count(o => o.Name == "RotorRound");

    [Fact]
    public void A_new_helicopter_holds_fire_until_its_model_has_swung_within_ten_degrees()
    {
        run.MovePlane(new Vector3(0, 5, 0));
        var heli = Helicopter(new Vector2(8, 5)); // the player level with it, to its left, in range
        double firstShot = -1;
        double swung = -1;
        // The probe notes the first time each event is seen and ends the run at the first shot, or
        // after five seconds. The swing is tested before the shot, so when both fall in one frame
        // their times are equal and the comparison below still holds.
        run.Game.Host.RunUntil(() =>
        {
            if (swung < 0 && Math.Abs(heli.YawWanted - heli.Yaw) < EnemyHelicopter.SwingTolerance)
            {
                swung = run.Game.Host.Now;
            }
            if (firstShot < 0 && Rounds > 0)
            {
                firstShot = run.Game.Host.Now;
            }
            return firstShot >= 0;
        }, 5);

        Assert.Equal(180f, heli.YawWanted);
        // Fails too if the swing was never seen, because the time is then still -1.
        Assert.True(swung > 1.5, $"swung at {swung}");
        Assert.True(firstShot >= swung && firstShot - swung < 0.05, $"fired at {firstShot}, swung at {swung}");
    }

    [Fact]
    public void A_helicopter_fires_sideways_toward_its_travel_and_never_at_a_player_straight_above()
    {
        run.MovePlane(new Vector3(0, 12, 0));
        var heli = Helicopter(new Vector2(0.5f, 4));
        // The player is eight units up and half a unit aside. Four seconds pass without a round
        // although the cannon is ready, so the angle and not reloading prevents the shot.
        run.Game.Host.RunSeconds(4);
        Assert.Equal(0, Rounds);
        Assert.True(heli.cannon.ready);

        // Brought level with the helicopter's present height and to its left, so the first round
        // must have a negative X velocity.
        run.MovePlane(new Vector3(-8, heli.transform.Position.Y, 0));
        run.Game.Host.RunUntil(() => Rounds > 0, 5);
        var round = run.World.Objects.First(o => o.Name == "RotorRound");
        Assert.True(round.GetComponent<Vantor.Game.Munitions.Shell>()!.rB.Velocity.X < 0, "the round left toward the right");
    }

    [Fact]
    public void Hit_points_at_zero_kill_a_helicopter_at_once_and_it_is_gone_two_seconds_later()
    {
        run.MovePlane(new Vector3(-30, 10, 0));
        var heli = Helicopter(new Vector2(20, 2), "Gunship");
        heli.health.TakeDamage(heli.HpMax);
        run.Game.Host.Step();

        Assert.True(heli.isDead);
        Assert.False(heli.modelObj.ActiveSelf);
        Assert.False(heli.col.Enabled);
        // Ties the test to the exact debug text logged on this death, so rewording that line
        // breaks it.
        Assert.True(run.World.Log.Contains("Here 2", LogLevel.Debug));
        run.Game.Host.RunSeconds(2.1);
        Assert.False(heli.IsAlive);
    }

    [Fact]
    public void With_the_player_gone_a_helicopter_slows_to_a_hover()
    {
        var heli = Helicopter(new Vector2(20, 2));
        // Lets it pick up speed with the player present; without the check that it exceeds 1, a
        // helicopter that never moved would pass as hovering.
        run.Game.Host.RunSeconds(3);
        Assert.True(heli.Velocity.Length() > 1);
        run.World.Destroy(run.Control.playerObj);
        run.Game.Host.RunSeconds(6);
        Assert.True(heli.Velocity.Length() < 0.05f, $"still at {heli.Velocity}");
    }
}
