/*
 * Checks how a hinge holds and drives a body, using hinges that name no second body and so pin
 * their object to a fixed point in the world. Each test adds the joint while its object is being
 * built, runs physics steps through PhysicsScene, then compares the joint's own readings with the
 * transform. The last two tests cover when a joint exists at all: it needs a rigidbody, and it
 * follows its object out of the world and back.
 */
using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

public class HingeJointTests
{
    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(-90f, 270f)]
    public void PositiveMotorSpeedTurnsCounterClockwiseInDegreesPerSecond(float motorSpeed, float expectedRotation)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var wheel = scene.Circle("wheel", new Vector2(3, 1), 0.5f, configure: obj =>
            obj.AddComponent(new HingeJoint2D { UseMotor = true, MotorSpeed = motorSpeed, MaxMotorTorque = 1000 }));
        var hinge = wheel.GetComponent<HingeJoint2D>()!;

        scene.Seconds(1);

        Assert.True(hinge.IsConnected);
        // The transform reports its angle within a full turn, so one second at -90 reads as 270,
        // while JointAngle keeps the sign and reads -90.
        Assert.Equal(expectedRotation, wheel.Transform.RotationZ, 0.5);
        Assert.Equal(motorSpeed, hinge.JointAngle, 0.5);
        Assert.Equal(motorSpeed, hinge.JointSpeed, 0.1);
        // Pinned at its centre, it turns in place.
        Assert.Equal(new Vector2(3, 1), wheel.Transform.Position2D, new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void BodyPinnedAwayFromItsCentreSwingsAboutThePinAtFixedDistance()
    {
        var scene = new PhysicsScene();
        var bob = scene.Box("bob", Vector2.Zero, new Vector2(0.2f, 0.2f), configure: obj =>
            obj.AddComponent(new HingeJoint2D { Anchor = new Vector2(-2, 0) }));

        scene.Seconds(0.5);

        var hinge = bob.GetComponent<HingeJoint2D>()!;
        Assert.Equal(new Vector2(-2, 0), hinge.ConnectedAnchor, new Vector2Comparer(1e-4f));
        var position = bob.Transform.Position2D;
        Assert.Equal(2, Vector2.Distance(position, new Vector2(-2, 0)), 0.02);
        // Free fall would drop about 1.2 in half a second, so half a unit shows the bob really
        // swung instead of hanging rigid.
        Assert.True(position.Y < -0.5f, $"bob at {position}");
    }

    [Fact]
    public void HingeWithoutARigidbodyLogsOnceAndDoesNothing()
    {
        var scene = new PhysicsScene();
        // A null type makes the builder leave out the Rigidbody2D, so the hinge has nothing to
        // hold.
        var post = scene.Box("post", Vector2.Zero, Vector2.One, type: null, configure: obj => obj.AddComponent<HingeJoint2D>());

        scene.Steps(5);

        Assert.False(post.GetComponent<HingeJoint2D>()!.IsConnected);
        Assert.Single(scene.World.Log.Errors, line => line.Text.Contains("needs a Rigidbody2D", StringComparison.Ordinal));
    }

    [Fact]
    public void JointComesBackWhenItsBodyReturnsToTheWorld()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var wheel = scene.Circle("wheel", Vector2.Zero, 0.5f, configure: obj =>
            obj.AddComponent(new HingeJoint2D { UseMotor = true, MotorSpeed = 180, MaxMotorTorque = 1000 }));
        var hinge = wheel.GetComponent<HingeJoint2D>()!;
        scene.Steps(2);

        wheel.SetActive(false);
        // The joint is gone as soon as the object is deactivated, before another step runs.
        Assert.False(hinge.IsConnected);
        wheel.SetActive(true);
        scene.Seconds(0.5);

        Assert.True(hinge.IsConnected);
        Assert.Equal(180, hinge.JointSpeed, 0.1);
    }
}
