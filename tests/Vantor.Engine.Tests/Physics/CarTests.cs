using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

public class CarTests
{
    /// <summary>A box hull on two wheels, each on a motor-driven hinge to the hull.</summary>
    private static (GameObject Hull, GameObject[] Wheels) BuildCar(PhysicsScene scene, float motorSpeed)
    {
        var hull = scene.Box("hull", new Vector2(0, 1.3f), new Vector2(3, 0.6f));
        var hullBody = hull.GetComponent<Rigidbody2D>()!;
        var wheels = new[] { -1.1f, 1.1f }.Select(x => scene.Circle("wheel", new Vector2(x, 0.5f), 0.5f, configure: obj =>
        {
            obj.GetComponent<CircleCollider2D>()!.Friction = 0.9f;
            obj.AddComponent(new HingeJoint2D { ConnectedBody = hullBody, UseMotor = true, MotorSpeed = motorSpeed, MaxMotorTorque = 20 });
        })).ToArray();
        return (hull, wheels);
    }

    [Theory]
    [InlineData(360f, -1)]
    [InlineData(-360f, 1)]
    public void MotorDrivenCarRollsAlongTheGroundInTheWheelsDirection(float motorSpeed, int expectedDirection)
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var (hull, wheels) = BuildCar(scene, motorSpeed);
        float axleGap = Vector2.Distance(wheels[0].Transform.Position2D, hull.Transform.Position2D);

        scene.Seconds(3);

        var position = hull.Transform.Position2D;
        Assert.True(position.X * expectedDirection > 6, $"hull at {position}");
        // Rolling without slipping: wheel radius times its turn rate.
        Assert.Equal(expectedDirection * 0.5 * MathF.PI * 2, hull.GetComponent<Rigidbody2D>()!.Velocity.X, 0.3);
        // Still on its wheels, on top of the ground, with the wheels where the hinges hold them.
        Assert.InRange(position.Y, 1.1f, 1.6f);
        float tilt = hull.Transform.RotationZ;
        Assert.True(tilt < 20 || tilt > 340, $"hull tilted to {tilt}");
        Assert.All(wheels, wheel => Assert.Equal(axleGap, Vector2.Distance(wheel.Transform.Position2D, hull.Transform.Position2D), 0.05));
        Assert.All(wheels, wheel => Assert.Equal(motorSpeed, wheel.GetComponent<HingeJoint2D>()!.JointSpeed, MathF.Abs(motorSpeed) * 0.1f));
    }
}
