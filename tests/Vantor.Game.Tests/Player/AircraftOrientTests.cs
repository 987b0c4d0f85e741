/*
 * Checks how a plane's model rolls so that it is not upside down when flying leftward. Each test
 * has a plane object with the component on a child: the heading is set on the parent, the owner's
 * state through the overriding properties, and the host is then run. In the component, rotZD is
 * the roll aimed for and rotZ the current roll that moves toward it. Being shot down replaces this
 * with a spin.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Game.Player;

namespace Vantor.Game.Tests.Player;

public class AircraftOrientTests
{
    /// <summary>An owner whose state the test sets directly.</summary>
    private sealed class Orient : AircraftOrient
    {
        public bool Dead { get; set; }

        public bool Sinking { get; set; }

        public int Turn { get; set; }

        protected override bool OwnerIsDead => Dead;

        protected override bool OwnerIsSinking => Sinking;

        protected override int OwnerTurn => Turn;
    }

    private readonly HeadlessHost host = new();
    private readonly GameObject plane;
    private readonly Orient orient;

    public AircraftOrientTests()
    {
        plane = host.World.Spawn(new GameObject("plane"));
        var holder = new GameObject("model");
        holder.Transform.SetParent(plane.Transform, worldPositionStays: false);
        orient = holder.AddComponent(new Orient());
        host.Step(); // leave game time 0, where a hold that was never set would still count
    }

    /// <summary>
    /// Measured from the upright value, so 0 is upright and 180 is rolled over.
    /// </summary>
    private float Roll => orient.rotZ - AircraftOrient.Upright;

    /// <summary>
    /// Only headings strictly between 90 and 270 roll over; exactly 90 and 270 count as upright.
    /// </summary>
    [Theory]
    [InlineData(90f, AircraftOrient.Upright)]
    [InlineData(270f, AircraftOrient.Upright)]
    [InlineData(90.1f, AircraftOrient.RolledOver)]
    [InlineData(269.9f, AircraftOrient.RolledOver)]
    [InlineData(0f, AircraftOrient.Upright)]
    public void A_plane_flying_leftward_rolls_over_and_one_flying_rightward_stays_upright(float heading, float target)
    {
        plane.Transform.RotationZ = heading;

        // Long enough for the current roll to reach its target, which is compared to one decimal.
        host.RunSeconds(10);

        Assert.Equal(target, orient.rotZD);
        Assert.Equal(target, orient.rotZ, 1);
        Assert.Equal(heading, orient.transform.RotationZ, 1); // the roll keeps the heading
    }

    [Fact]
    public void A_hard_clockwise_turn_rolls_over_at_once_and_the_heading_decides_a_second_after_it_settles()
    {
        plane.Transform.RotationZ = 10;
        // The turn overrides the heading, since 10 degrees alone would aim for upright.
        orient.Turn = -1;
        host.Step();
        Assert.Equal(AircraftOrient.RolledOver, orient.rotZD);

        orient.Turn = 0;
        // The hold lasts about a second after the turn ends: still in force at 0.9 seconds, over
        // by 1.1.
        host.RunSeconds(0.9);
        Assert.Equal(AircraftOrient.RolledOver, orient.rotZD);
        host.RunSeconds(0.2);

        Assert.Equal(AircraftOrient.Upright, orient.rotZD);
    }

    [Fact]
    public void The_roll_never_overshoots_even_with_long_frames()
    {
        plane.Transform.RotationZ = 180;
        // At 1.5 seconds per frame, a roll step not limited to the remaining angle could pass the
        // target, hence the comparison without tolerance.
        var slow = new HeadlessHost(frameTime: 1.5f);
        var obj = slow.World.Spawn(new GameObject("plane"));
        obj.Transform.RotationZ = 180;
        var holder = new GameObject("model");
        holder.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var jumpy = holder.AddComponent(new Orient());

        slow.Step(3);

        Assert.Equal(AircraftOrient.RolledOver, jumpy.rotZ);
    }

    [Fact]
    public void A_plane_shot_down_spins_ever_faster_until_it_sinks_and_then_holds_its_attitude()
    {
        orient.Dead = true;
        host.Step();
        var first = orient.deathSpeed;
        host.RunSeconds(2);
        Assert.True(orient.deathSpiral);
        // Both ranges fit a steady gain of about 0.75 per second: two more seconds add about 1.5
        // to the first frame's small value.
        Assert.InRange(first, 0.01f, 0.02f);
        Assert.InRange(orient.deathSpeed, 1.5f, 1.52f);

        orient.Sinking = true;
        var attitude = orient.transform.LocalRotation;
        host.RunSeconds(1);
        // Clearing the dead state must not bring back the roll by heading; the attitude stays
        // frozen.
        orient.Dead = false;
        host.RunSeconds(1);

        Assert.Equal(attitude, orient.transform.LocalRotation);
        Assert.True(orient.deathSpiral, "the spiral is never left");
    }

    /// <summary>
    /// Straight up is neither left nor right, so 90 leaves the roll untouched. The odd starting
    /// value makes that visible.
    /// </summary>
    [Theory]
    [InlineData(180f, AircraftOrient.RolledOver)]
    [InlineData(0f, AircraftOrient.Upright)]
    [InlineData(90f, 1234f)]
    public void Setting_the_direction_snaps_the_roll(float direction, float expected)
    {
        orient.rotZ = 1234f;

        orient.SetDirection(direction);

        Assert.Equal(expected, orient.rotZ);
    }

    [Fact]
    public void A_sinking_plane_that_was_not_shot_down_keeps_rolling_by_its_heading()
    {
        // Sinking freezes the model only after a death spiral; without one, heading 200 still
        // rolls it over.
        orient.Sinking = true;
        plane.Transform.RotationZ = 200;

        host.RunSeconds(10);

        Assert.Equal(180f, Roll, 1);
        // A dot product of -1 means the model's up direction is opposite to the plane's.
        Assert.Equal(-1f, Vector3.Dot(orient.transform.Up, plane.Transform.Up), 2);
    }
}
