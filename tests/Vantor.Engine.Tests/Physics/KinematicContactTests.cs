using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

public class KinematicContactTests
{
    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Static)]
    public void KinematicBodyMovedByItsTransformReportsOneContactToEachSide(RigidbodyType2D otherType)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var plane = scene.MovingBox("plane", new Vector2(-4, 0), new Vector2(5, 0));
        var other = scene.Box("other", Vector2.Zero, Vector2.One, otherType);

        scene.Seconds(2);

        var planeContact = Assert.Single(PhysicsScene.ContactsOf(plane));
        var otherContact = Assert.Single(PhysicsScene.ContactsOf(other));
        Assert.Same(other, planeContact.Other);
        Assert.Same(plane, otherContact.Other);
        Assert.Same(plane.GetComponent<BoxCollider2D>(), planeContact.Collider);
        Assert.Same(other.GetComponent<BoxCollider2D>(), planeContact.OtherCollider);
        Assert.Same(other.GetComponent<BoxCollider2D>(), otherContact.Collider);
        // Each side's normal points from the other side towards it; the plane came from the left.
        Assert.True(planeContact.Normal.X < -0.9f, $"plane's normal {planeContact.Normal}");
        Assert.True(otherContact.Normal.X > 0.9f, $"other's normal {otherContact.Normal}");
        Assert.InRange(planeContact.Point.X, -1.1f, 0.6f);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Static)]
    public void PassingThroughAgainReportsAnotherBegin(RigidbodyType2D otherType)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        // Crosses the other box at 0 going right at t≈0.5 s, then back left at t≈1.5 s.
        var plane = scene.MovingBox("plane", new Vector2(-4, 0), new Vector2(8, 0), turnAt: 4);
        var other = scene.Box("other", Vector2.Zero, Vector2.One, otherType);

        scene.Seconds(1);
        Assert.Single(PhysicsScene.ContactsOf(plane));

        scene.Seconds(1);
        Assert.Equal(2, PhysicsScene.ContactsOf(plane).Count);
        Assert.Equal(2, PhysicsScene.ContactsOf(other).Count);
    }

    [Fact]
    public void KinematicBodyMovedByItsTransformPushesADynamicBodyAtItsOwnSpeed()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var pusher = scene.MovingBox("pusher", new Vector2(-2, 0), new Vector2(3, 0));
        var crate = scene.Box("crate", Vector2.Zero, Vector2.One);

        scene.Seconds(2);

        // Driven by velocity the pusher hands the crate its speed; placed by jumps it would shove it out in bursts.
        Assert.Equal(3, crate.GetComponent<Rigidbody2D>()!.Velocity.X, 0.3);
        Assert.True(crate.Transform.Position2D.X > pusher.Transform.Position2D.X + 0.9f);
    }

    [Fact]
    public void KinematicBodyThatJumpsFarIsPlacedThereAndReportsWhatItLandsOn()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var plane = scene.Box("plane", new Vector2(-50, 0), Vector2.One, RigidbodyType2D.Kinematic);
        var other = scene.Box("other", new Vector2(0, 0), Vector2.One, RigidbodyType2D.Kinematic);
        scene.Steps(2);

        plane.Transform.Position2D = new Vector2(0.2f, 0);
        scene.Steps(1);

        Assert.Equal(new Vector2(0.2f, 0), plane.Transform.Position2D);
        Assert.Same(other, Assert.Single(PhysicsScene.ContactsOf(plane)).Other);
        Assert.Equal(new Vector2(0.2f, 0), scene.Physics.Raycast(new Vector2(0.2f, 5), -Vector2.UnitY, 10)!.Value.GameObject.Transform.Position2D);
    }

    [Fact]
    public void ContactPairSwitchedOffByAnEarlierHandlerIsNotDelivered()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        // Both overlap the target from the start, so both begins come from the same step.
        var left = scene.Box("left", new Vector2(-0.6f, 0), Vector2.One, RigidbodyType2D.Kinematic);
        var right = scene.Box("right", new Vector2(0.6f, 0), Vector2.One, RigidbodyType2D.Kinematic);
        // The target drops out of the world on its first hit, as a destroyed aircraft would.
        var target = scene.Box("target", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic, configure: obj => obj.AddComponent<DropOutOnContact>());

        scene.Steps(1);

        Assert.Single(PhysicsScene.ContactsOf(target));
        Assert.Equal(1, PhysicsScene.ContactsOf(left).Count + PhysicsScene.ContactsOf(right).Count);
    }
}
