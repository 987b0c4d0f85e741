/*
 * Checks what the physics world does when colliders and bodies come and go while a scene runs.
 * Contacts recorded on the objects show whether a collider still takes part, and BodyCount shows
 * whether its body was removed or merely left without effect. The other tests cover triggers,
 * which report contacts but do not push, and a Rigidbody2D added or removed at run time, which
 * turns colliders from static to moving and back.
 */
using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

public class ColliderLifecycleTests
{
    /// <summary>
    /// The last value is the number of bodies that must vanish. A target without a Rigidbody2D
    /// loses its static body in each of the listed ways. With a kinematic Rigidbody2D, disabling
    /// the collider or clearing Simulated keeps the body in the count, while deactivating,
    /// disabling the rigidbody or destroying the object removes it.
    /// </summary>
    [Theory]
    [InlineData("disable collider", false, 1)]
    [InlineData("deactivate object", false, 1)]
    [InlineData("deactivate parent", false, 1)]
    [InlineData("destroy object", false, 1)]
    [InlineData("disable collider", true, 0)]
    [InlineData("deactivate object", true, 1)]
    [InlineData("disable rigidbody", true, 1)]
    [InlineData("stop simulating", true, 0)]
    [InlineData("destroy object", true, 1)]
    public void ColliderThatLeavesStopsReportingAndReportsAgainWhenBack(string how, bool kinematicTarget, int bodiesGone)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var holder = scene.Spawn("holder", Vector2.Zero, _ => { });
        // Crosses the target at 0 going right at t≈0.5 s, back left at t≈1.5 s, right again at t≈2.5 s.
        var plane = scene.MovingBox("plane", new Vector2(-4, 0), new Vector2(8, 0), turnAt: 4);
        var target = scene.Box("target", Vector2.Zero, Vector2.One, kinematicTarget ? RigidbodyType2D.Kinematic : null,
            configure: obj => obj.Transform.SetParent(holder.Transform));
        // At 8 units per second the plane goes from x = -4 to its turning point at x = 4 in this
        // second, so the target is switched off while the two are apart.
        scene.Seconds(1);
        Assert.Single(PhysicsScene.ContactsOf(plane));
        int bodies = scene.Physics.BodyCount;

        Switch(scene, target, how, on: false);
        scene.Seconds(1);

        // The pass back at about 1.5 s must add nothing, so the only contact is still the one from
        // the first pass.
        Assert.Single(PhysicsScene.ContactsOf(plane));
        Assert.Equal(bodies - bodiesGone, scene.Physics.BodyCount);
        if (how == "destroy object")
        {
            return;
        }

        Switch(scene, target, how, on: true);
        scene.Seconds(1);

        // The third pass, at about 2.5 s, adds the second contact, and the body count is back
        // where it started.
        Assert.Equal(2, PhysicsScene.ContactsOf(plane).Count);
        Assert.Equal(bodies, scene.Physics.BodyCount);
    }

    /// <summary>
    /// Applies one way of leaving, or undoes it when on is true. "destroy object" has no case of
    /// its own and lands in the default branch, which ignores on; the test returns before it would
    /// switch that one back.
    /// </summary>
    private static void Switch(PhysicsScene scene, GameObject target, string how, bool on)
    {
        switch (how)
        {
            case "disable collider":
                target.GetComponent<BoxCollider2D>()!.Enabled = on;
                break;
            case "deactivate object":
                target.SetActive(on);
                break;
            case "deactivate parent":
                // Relies on the target having been parented to the holder when it was configured.
                target.Transform.Parent!.GameObject.SetActive(on);
                break;
            case "disable rigidbody":
                target.GetComponent<Rigidbody2D>()!.Enabled = on;
                break;
            case "stop simulating":
                target.GetComponent<Rigidbody2D>()!.Simulated = on;
                break;
            default:
                scene.World.Destroy(target);
                break;
        }
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void TriggerReportsContactsWithoutPushing(RigidbodyType2D moverType)
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var zone = scene.Box("zone", new Vector2(0, 4), new Vector2(4, 1), null, configure: obj => obj.GetComponent<BoxCollider2D>()!.IsTrigger = true);
        var crate = moverType == RigidbodyType2D.Dynamic
            ? scene.Box("crate", new Vector2(0, 8), Vector2.One)
            : scene.MovingBox("crate", new Vector2(0, 8), new Vector2(0, -4));

        // The kinematic crate moves 4 units per second, from y = 8 to y = 2. Below y = 3 the top
        // of a unit crate is under 3.5, the zone's lower edge, so it has left the zone completely.
        scene.Seconds(1.5);

        var zoneContact = Assert.Single(PhysicsScene.ContactsOf(zone));
        Assert.Same(crate, zoneContact.Other);
        // Contains rather than Single, because a dynamic crate may reach the ground and record
        // that contact too.
        Assert.Contains(PhysicsScene.ContactsOf(crate), c => c.Other == zone);
        // Went through the zone untouched.
        Assert.True(crate.Transform.Position2D.Y < 3, $"crate at {crate.Transform.Position2D}");
        Assert.Equal(0, crate.Transform.Position2D.X, 1e-3);
    }

    [Fact]
    public void RigidbodyAddedAtRunTimeTakesOverTheStaticCollidersBelowIt()
    {
        var scene = new PhysicsScene();
        var crate = scene.Box("crate", new Vector2(0, 5), Vector2.One, type: null);
        var lid = new GameObject("lid");
        lid.AddComponent(new BoxCollider2D { Size = new Vector2(1, 0.2f) });
        lid.Transform.SetParent(crate.Transform, worldPositionStays: false);
        lid.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        scene.World.Spawn(lid);
        scene.Seconds(0.2);
        // With no Rigidbody2D above them, the crate and the lid have a static body each.
        Assert.Equal(2, scene.Physics.BodyCount);

        var body = crate.AddComponent<Rigidbody2D>();
        scene.Seconds(0.5);

        // Both colliders now share the new body, so the two static ones are gone. The crate must
        // then fall from y = 5, and the lid must stay 0.6 above it.
        Assert.Equal(1, scene.Physics.BodyCount);
        Assert.Same(body, lid.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.True(crate.Transform.Position2D.Y < 4, $"crate at {crate.Transform.Position2D}");
        Assert.Equal(crate.Transform.Position2D.Y + 0.6, lid.Transform.Position2D.Y, 1e-3);
    }

    [Fact]
    public void RemovedRigidbodyLeavesItsCollidersAsStaticScenery()
    {
        var scene = new PhysicsScene();
        var crate = scene.Box("crate", new Vector2(0, 5), Vector2.One);
        scene.Seconds(0.2);

        // The removal takes effect at the end of the frame, after that frame's step.
        scene.World.Destroy(crate.GetComponent<Rigidbody2D>());
        scene.Steps(1);
        float y = crate.Transform.Position2D.Y;
        scene.Seconds(0.5);

        // The height was taken after the removal, so the crate must hang still in mid-air from
        // then on, while its collider stays in the world and can be hit by rays.
        Assert.Equal(y, crate.Transform.Position2D.Y, 1e-4);
        Assert.Null(crate.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.True(crate.GetComponent<BoxCollider2D>()!.IsInWorld);
        Assert.Equal("crate", scene.Physics.Raycast(new Vector2(0, 10), -Vector2.UnitY, 20)!.Value.GameObject.Name);
    }
}
