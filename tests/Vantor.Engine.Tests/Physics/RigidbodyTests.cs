/*
 * Checks how a Rigidbody2D turns forces, impulses, gravity and set velocities into motion, and how
 * body and transform stay in step in both directions. Bodies are set up in the configure callback,
 * which runs once collider and rigidbody are attached but before the object is spawned. With a
 * step of 0.02 s, 50 steps make one second, and the expected numbers follow from that. Tests that
 * need a clean velocity turn gravity off; the others rely on the world's default.
 */
using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void DynamicBodyFallsAndItsTransformFollowsKeepingDepth()
    {
        var scene = new PhysicsScene();
        var box = scene.Box("box", new Vector2(3, 10), Vector2.One);
        // Physics works in x and y only, so the depth set here has to survive each write of the
        // body's position back to the transform.
        box.Transform.Position = new Vector3(3, 10, 2.5f);

        scene.Steps(50);

        // Semi-implicit Euler: after n steps of dt the drop is g·dt²·n(n+1)/2.
        var position = box.Transform.Position;
        // The drop is 9.81 · 0.0004 · 1275 ≈ 5.003, leaving y near 4.997. The continuous formula
        // would give 4.905, far outside the tolerance, so this pins the integration scheme too.
        Assert.Equal(10 - 9.81 * 0.02 * 0.02 * 50 * 51 / 2, position.Y, 1e-3);
        Assert.Equal(3, position.X, 1e-4);
        Assert.Equal(2.5f, position.Z);
        Assert.Equal(-9.81, box.GetComponent<Rigidbody2D>()!.Velocity.Y, 1e-3);
    }

    /// <summary>
    /// Mass is area times density unless a fixed mass is given. In the second row 2 · 1 · 1.5 = 3,
    /// so a force of 6 gives 2 after one second; in the third the fixed mass of 4 overrides the
    /// density, so 8 gives 2.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, Vector2, float, Vector2> Pushes => new()
    {
        // force, box size, density, collider offset, fixed mass (0: from density), velocity after one second
        { new Vector2(10, 0), Vector2.One, 1f, Vector2.Zero, 0f, new Vector2(10, 0) },
        { new Vector2(0, 6), new Vector2(2, 1), 1.5f, Vector2.Zero, 0f, new Vector2(0, 2) },
        { new Vector2(8, -8), Vector2.One, 1f, Vector2.Zero, 4f, new Vector2(2, -2) },
        // The shape sits off the object's origin, so the centre of mass does too; the push must not turn it.
        { new Vector2(0, 9), Vector2.One, 3f, new Vector2(2, 0), 0f, new Vector2(0, 3) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void AddForceAcceleratesAsForceOverMass(Vector2 force, Vector2 size, float density, Vector2 offset, float mass, Vector2 expected)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var box = scene.Box("box", Vector2.Zero, size, configure: obj =>
        {
            var collider = obj.GetComponent<BoxCollider2D>()!;
            collider.Density = density;
            collider.Offset = offset;
            obj.GetComponent<Rigidbody2D>()!.Mass = mass;
            // The pusher applies its force anew in each physics step; 50 steps of 0.02 s add up to
            // force times one second.
            obj.AddComponent(new Pusher { Force = force });
        });

        scene.Seconds(1);

        var body = box.GetComponent<Rigidbody2D>()!;
        Assert.Equal(expected.X, body.Velocity.X, 1e-3);
        Assert.Equal(expected.Y, body.Velocity.Y, 1e-3);
        Assert.Equal(0, body.AngularVelocity, 1e-3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ImpulseChangesVelocityAtOnceAndAnOffCentrePushTurnsCounterClockwise(bool fixedRotation)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var box = scene.Box("box", Vector2.Zero, new Vector2(2, 1), configure: obj =>
        {
            var rigidbody = obj.GetComponent<Rigidbody2D>()!;
            rigidbody.Mass = 4;
            rigidbody.FixedRotation = fixedRotation;
        });
        var body = box.GetComponent<Rigidbody2D>()!;

        body.AddForce(new Vector2(8, 0), ForceMode2D.Impulse);
        // No step has run yet, so the velocity must change inside the call itself: 8 / 4 = 2.
        Assert.Equal(2, body.Velocity.X, 1e-4);

        // Up on the right-hand end: counter-clockwise, unless the body may not turn.
        body.AddForceAtPosition(new Vector2(0, 4), body.WorldCenterOfMass + new Vector2(1, 0), ForceMode2D.Impulse);
        // Linear velocity gains 4 / 4 = 1 whether or not the body may turn. The lever arm (1, 0)
        // with impulse (0, 4) gives a turning impulse of +4, hence the positive spin expected
        // below.
        Assert.Equal(1, body.Velocity.Y, 1e-4);
        if (fixedRotation)
        {
            Assert.Equal(0, body.AngularVelocity);
        }
        else
        {
            Assert.True(body.AngularVelocity > 1, $"angular velocity {body.AngularVelocity}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyABulletIsStoppedByAWallThinnerThanItsStep(bool bullet)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        // The wall spans x from 4.95 to 5.05. Without continuous collision the shell goes from 3.6
        // to 5.4 in one step and overlaps it at neither end.
        scene.Box("wall", new Vector2(5, 0), new Vector2(0.1f, 4), type: null);
        // 90 units a second moves 1.8 a step, far more than the wall and the shell are thick.
        var shell = scene.Circle("shell", Vector2.Zero, 0.05f, configure: obj =>
        {
            var body = obj.GetComponent<Rigidbody2D>()!;
            body.Bullet = bullet;
            body.Velocity = new Vector2(90, 0);
        });

        scene.Steps(10);

        if (bullet)
        {
            Assert.True(shell.Transform.Position2D.X < 5, $"shell at {shell.Transform.Position2D}");
            Assert.Single(PhysicsScene.ContactsOf(shell));
        }
        else
        {
            // Unhindered, ten steps carry the shell to 18.
            Assert.True(shell.Transform.Position2D.X > 10, $"shell at {shell.Transform.Position2D}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void GravityScaleScalesTheWorldsGravity(float scale)
    {
        var scene = new PhysicsScene();
        var box = scene.Box("box", new Vector2(0, 100), Vector2.One, configure: obj => obj.GetComponent<Rigidbody2D>()!.GravityScale = scale);

        scene.Seconds(1);

        // The start height does not matter, as there is nothing below to land on; a scale of 0.5
        // gives -4.905 after one second.
        Assert.Equal(-9.81 * scale, box.GetComponent<Rigidbody2D>()!.Velocity.Y, 1e-3);
    }

    [Fact]
    public void KinematicVelocityMovesAndTurnsTheTransform()
    {
        // Gravity stays on so that the test also shows it leaves a kinematic body alone: y goes
        // from 2 to exactly 1, by the set velocity only.
        var scene = new PhysicsScene();
        var plane = scene.Box("plane", new Vector2(1, 2), Vector2.One, RigidbodyType2D.Kinematic, configure: obj =>
        {
            var body = obj.GetComponent<Rigidbody2D>()!;
            body.Velocity = new Vector2(5, -1);
            body.AngularVelocity = 90;
        });

        scene.Seconds(1);

        var position = plane.Transform.Position2D;
        Assert.Equal(6, position.X, 1e-3);
        Assert.Equal(1, position.Y, 1e-3);
        Assert.Equal(90, plane.Transform.RotationZ, 1e-2);
        Assert.Equal(new Vector2(5, -1), plane.GetComponent<Rigidbody2D>()!.Velocity);
    }

    [Fact]
    public void MovingADynamicTransformMovesItsBodyAndKeepsItsVelocity()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var box = scene.Box("box", Vector2.Zero, Vector2.One, configure: obj => obj.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1, 0));
        scene.Seconds(0.5);

        // Writing the transform between steps places the body there before the next step moves it,
        // so one step at velocity 1 ends at 20.02. The jump itself must not be turned into
        // velocity, which the last assertion checks.
        box.Transform.Position2D = new Vector2(20, 30);
        box.Transform.RotationZ = 45;
        scene.Steps(1);

        Assert.Equal(20.02, box.Transform.Position2D.X, 1e-3);
        Assert.Equal(30, box.Transform.Position2D.Y, 1e-3);
        Assert.Equal(45, box.Transform.RotationZ, 1e-2);
        Assert.Equal(1, box.GetComponent<Rigidbody2D>()!.Velocity.X, 1e-4);
    }

    [Fact]
    public void ChangingTheBodyTypeAtRunTimeSwitchesBehaviour()
    {
        var scene = new PhysicsScene();
        var box = scene.Box("box", new Vector2(0, 10), Vector2.One, RigidbodyType2D.Kinematic);
        scene.Seconds(0.5);
        Assert.Equal(10, box.Transform.Position2D.Y, 1e-4);

        box.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Dynamic;
        scene.Seconds(0.5);

        // Once dynamic, 25 steps from rest drop the box about 1.28, to roughly 8.72.
        Assert.True(box.Transform.Position2D.Y < 9, $"y {box.Transform.Position2D.Y}");
    }
}
