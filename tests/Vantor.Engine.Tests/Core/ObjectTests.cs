/*
 * Checks how long objects live, how template clones are built, how transforms combine through a
 * hierarchy and in which order components are called. Tests about time build their own
 * HeadlessHost, put objects into its World, advance it with Step or RunSeconds and then look at
 * what is left. The transform tests need no world and work on bare GameObjects. The Gun template
 * is shared by several tests, which holds only as long as a clone can be changed without touching
 * it.
 */
using System.Numerics;
using Vantor.Engine.Hosting;

namespace Vantor.Engine.Tests.Core;

public class ObjectTests
{
    private sealed class Ammo : Component
    {
        public int qty = 3;
    }

    /// <summary>
    /// Builds a tree of three objects, Gun &gt; Barrel &gt; Tip, with the barrel one unit along the
    /// gun's X axis and the tip at the barrel's origin. Expected object counts and positions below
    /// follow from this shape.
    /// </summary>
    private static readonly Template Gun = new("Gun", () =>
    {
        var gun = new GameObject("Gun", "playerAmmo");
        gun.AddComponent<Ammo>();
        var barrel = new GameObject("Barrel");
        // Parented before it is moved, so that (1, 0, 0) is an offset from the gun.
        barrel.Transform.SetParent(gun.Transform);
        barrel.Transform.LocalPosition = new Vector3(1, 0, 0);
        new GameObject("Tip").Transform.SetParent(barrel.Transform, worldPositionStays: false);
        return gun;
    });

    [Fact]
    public void A_destroyed_object_is_absent_from_the_end_of_its_frame_on()
    {
        var host = new HeadlessHost();
        var obj = host.World.Instantiate(Gun, Vector2.Zero);
        var ammo = obj.GetComponent<Ammo>();
        var barrel = obj.Transform.Find("Barrel")!.GameObject;
        // Exists is asked of a null reference further down, so it has to answer false for null
        // instead of throwing.
        GameObject? never = null;

        host.World.Destroy(obj);
        Assert.True(obj.Exists(), "removal waits for the end of the frame");
        host.Step();

        // Removal takes the whole tree along: the root, its component and a child are gone, and
        // the count of three objects falls to zero.
        Assert.False(obj.Exists());
        Assert.False(ammo.Exists());
        Assert.False(barrel.Exists());
        Assert.False(never.Exists());
        Assert.Equal(0, host.World.ObjectCount);
    }

    [Fact]
    public void A_timed_removal_happens_on_the_frame_it_is_due()
    {
        var host = new HeadlessHost();
        var obj = host.World.Instantiate(Gun, Vector2.Zero);
        host.Step();
        host.World.Destroy(obj, 0.5f);

        // The two runs bracket the due time: 0.49 s is just short of 0.5 s, and 0.49 + 0.02 = 0.51
        // s is just past it.
        host.RunSeconds(0.49);
        Assert.True(obj.Exists());
        host.RunSeconds(0.02);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void Clones_start_from_the_template_and_share_no_state()
    {
        var host = new HeadlessHost();
        var first = host.World.Instantiate(Gun, new Vector3(5, 2, 0), 90);
        var second = host.World.Instantiate(Gun, new Vector3(-5, 0, 0), 0);

        // Only the first clone's ammo is emptied. The second must still hold the 3 from the field
        // initializer.
        first.GetComponent<Ammo>()!.qty = 0;

        Assert.Equal(3, second.GetComponent<Ammo>()!.qty);
        var tip = first.Transform.Find("Barrel/Tip")!;
        // The gun stands at (5, 2) turned by 90 degrees, so the barrel's offset (1, 0) becomes (0,
        // 1) in the world and the tip lands on (5, 3). The tip has no turn of its own and reports
        // the gun's 90.
        Assert.Equal(new Vector3(5, 3, 0), Round(tip.Position));
        Assert.Equal(90, tip.RotationZ, 3);
        Assert.Equal(6, host.World.ObjectCount);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_placement_when_moved()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.RotationZ = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(10, 4, 0);

        // SetParent keeps the world placement by default, so the local values are worked out anew.
        // The offset (0, 4) turned back by 90 degrees is (4, 0), and divided by the scale of 2 it
        // is (2, 0). The child's world turn of 0 is -90 relative to the parent, reported as 270.
        child.Transform.SetParent(parent.Transform);

        Assert.Equal(new Vector3(2, 0, 0), Round(child.Transform.LocalPosition));
        Assert.Equal(270, child.Transform.LocalRotationZ, 3);
        Assert.Equal(new Vector3(10, 4, 0), Round(child.Transform.Position));
        // With no turn of its own the child takes on the parent's 90 degrees, which swings its up
        // axis from (0, 1) to (-1, 0).
        child.Transform.LocalRotationZ = 0;
        Assert.Equal(90, child.Transform.RotationZ, 3);
        Assert.Equal(new Vector3(-1, 0, 0), Round(child.Transform.Up));
        // The child already hangs under the parent, so this would close a loop in the hierarchy
        // and must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void The_world_placement_in_one_walk_is_the_one_each_property_gives()
    {
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(3, -2, 1);
        // Tilts, a mirrored axis and uneven scale are mixed on purpose: with plain turns about Z,
        // a wrong order of combining rotations would not show.
        root.Transform.LocalEulerAngles = new Vector3(20, 0, 35);
        root.Transform.LocalScale = new Vector3(1.5f, -2, 1);
        var middle = new GameObject("middle");
        middle.Transform.SetParent(root.Transform, worldPositionStays: false);
        middle.Transform.LocalPosition = new Vector3(0.5f, 4, 0);
        middle.Transform.LocalEulerAngles = new Vector3(0, 60, -80);
        middle.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(middle.Transform, worldPositionStays: false);
        leaf.Transform.LocalPosition = new Vector3(-1, 2, 0);
        leaf.Transform.LocalRotationZ = 170;

        foreach (var transform in new[] { root.Transform, middle.Transform, leaf.Transform })
        {
            transform.GetWorld(out var position, out var rotation, out var scale);
            // Compared without rounding, so GetWorld has to arrive at exactly the same floats as
            // the three properties, not merely close ones.
            Assert.Equal(transform.Position, position);
            Assert.Equal(transform.Rotation, rotation);
            Assert.Equal(transform.LossyScale, scale);
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 200)]
    [InlineData(180, 0, 135)]
    [InlineData(20, 300, 359)]
    public void Euler_angles_give_back_the_same_rotation(float x, float y, float z)
    {
        var rotation = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(rotation));

        // Rotations are compared instead of angles, because different angle triples can describe
        // the same turn. A quaternion and its negative are also the same turn, hence the absolute
        // value. A dot product of 1 is a perfect match, and 0.9999 allows a difference of about
        // 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, back)) > 0.9999f, $"{EulerAngles.FromQuaternion(rotation)}");
    }

    [Fact]
    public void A_roll_about_the_long_axis_keeps_the_heading()
    {
        var plane = new GameObject("plane");
        plane.Transform.RotationZ = 135;
        var model = new GameObject("model");
        model.Transform.SetParent(plane.Transform);

        // A turn about the X axis leaves that axis where it is, so the heading stays 135, while
        // the up axis flips to the opposite side and the dot product of the two is -1.
        model.Transform.LocalEulerAngles = new Vector3(180, 0, 0);

        Assert.Equal(135, model.Transform.RotationZ, 2);
        Assert.Equal(-1, Vector3.Dot(model.Transform.Up, plane.Transform.Up), 3);
    }

    [Fact]
    public void An_inactive_object_sleeps_until_first_activated()
    {
        var host = new HeadlessHost();
        var obj = new GameObject();
        var probe = obj.AddComponent<Probe>();
        // Switched off before it is spawned, so the world first meets it inactive and not even
        // Awake may run.
        obj.SetActive(false);
        host.World.Spawn(obj);
        host.Step(2);
        Assert.Empty(probe.Calls);

        obj.SetActive(true);
        host.Step();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], probe.Calls);
    }

    [Fact]
    public void Objects_made_during_a_frame_start_in_the_next_one()
    {
        var host = new HeadlessHost();
        Probe? late = null;
        var spawner = host.World.Spawn(new GameObject()).AddComponent<Probe>();
        spawner.OnUpdate = p =>
        {
            // The callback runs on every update, so without this check the second frame would
            // replace the object under test with a new one that has not started yet.
            if (late is null)
            {
                late = p.World.Spawn(new GameObject()).AddComponent<Probe>();
            }
        };

        host.Step();
        // The newcomer wakes at once but gets neither Start nor LateUpdate in the frame that made
        // it, although LateUpdate comes after the Update it was made in.
        Assert.Equal(["Awake", "OnEnable"], late!.Calls);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], late.Calls);
    }

    /// <summary>
    /// Rounds to three decimals to hide float noise from the trigonometry. Adding 0f turns a
    /// negative zero into a plain one, so -0.0001 ends up as 0 and not as -0.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);
}
