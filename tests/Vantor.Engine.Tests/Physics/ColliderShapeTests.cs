/*
 * Checks that collider shapes follow their settings: a changed Size, a capsule's direction and the
 * object's scale. Where nothing needs to move, gravity is off and raycasts measure the faces
 * directly; the resting tests instead read the height at which a body settles, and count contacts
 * to show that a compound or rebuilt shape still reports just one.
 */
using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

public class ColliderShapeTests
{
    /// <summary>
    /// A null type spawns the collider with no Rigidbody2D, so the resize is tried on static,
    /// kinematic and dynamic colliders alike.
    /// </summary>
    [Theory]
    [InlineData(null, "box")]
    [InlineData(RigidbodyType2D.Kinematic, "box")]
    [InlineData(RigidbodyType2D.Dynamic, "box")]
    [InlineData(null, "capsule")]
    [InlineData(RigidbodyType2D.Kinematic, "capsule")]
    [InlineData(RigidbodyType2D.Dynamic, "capsule")]
    public void ResizedColliderTakesItsNewShape(RigidbodyType2D? type, string shape)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        // A unit capsule is a circle; stretched it becomes a box between two circles.
        Collider2D collider = shape == "box" ? new BoxCollider2D() : new CapsuleCollider2D { Size = Vector2.One };
        scene.Spawn("post", Vector2.Zero, obj =>
        {
            if (type is { } bodyType)
            {
                obj.AddComponent(new Rigidbody2D { BodyType = bodyType });
            }
            obj.AddComponent(collider);
        });
        scene.Steps(1);
        // A shape one unit high centred on the origin has its top at y = 0.5.
        Assert.Equal(0.5, scene.Physics.Raycast(new Vector2(0, 10), -Vector2.UnitY, 20)!.Value.Point.Y, 0.02);

        if (collider is BoxCollider2D box)
        {
            box.Size = new Vector2(1, 5);
        }
        else
        {
            ((CapsuleCollider2D)collider).Size = new Vector2(1, 5);
        }
        scene.Steps(1);

        // At 1 by 5 the top moves to 2.5 while the side stays at x = 0.5. The second ray runs
        // along y = 0, where the capsule has its straight middle part, not a round end.
        Assert.Equal(2.5, scene.Physics.Raycast(new Vector2(0, 10), -Vector2.UnitY, 20)!.Value.Point.Y, 0.02);
        Assert.Equal(0.5, scene.Physics.Raycast(new Vector2(5, 0), -Vector2.UnitX, 20)!.Value.Point.X, 0.02);
    }

    [Fact]
    public void CapsuleLyingOnTheGroundReportsOneContactThoughAllItsShapesTouch()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        var log = scene.Spawn("log", new Vector2(0, 1), obj =>
        {
            obj.AddComponent<Rigidbody2D>();
            obj.AddComponent(new CapsuleCollider2D { Size = new Vector2(4, 1), Direction = CapsuleDirection2D.Horizontal });
        });

        scene.Seconds(1);

        // Lying flat, the capsule is 1 high, so its centre rests at 0.5; standing upright it would
        // rest at 2.
        Assert.Equal(0.5, log.Transform.Position2D.Y, 0.05);
        Assert.Same(ground, Assert.Single(PhysicsScene.ContactsOf(log)).Other);
        Assert.Single(PhysicsScene.ContactsOf(ground));
    }

    [Fact]
    public void ResizingARestingColliderReshapesItWithoutANewContact()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.Box("crate", new Vector2(0, 0.5f), Vector2.One);
        scene.Seconds(0.5);

        crate.GetComponent<BoxCollider2D>()!.Size = new Vector2(1, 3);
        scene.Seconds(1);

        // A crate 3 high rests with its centre at 1.5, so the resize has to lift it by one unit
        // without a second contact being recorded. The mass of 3 matches the new area, 1 by 3.
        Assert.Equal(1.5, crate.Transform.Position2D.Y, 0.05);
        Assert.Single(PhysicsScene.ContactsOf(crate));
        Assert.Equal(3, crate.GetComponent<Rigidbody2D>()!.Mass, 1e-3);
    }

    [Fact]
    public void ScaleIsAppliedToShapesAndOffsets()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        scene.Spawn("wide", Vector2.Zero, obj =>
        {
            obj.Transform.LocalScale = new Vector3(-2, 3, 1);
            obj.AddComponent(new BoxCollider2D { Size = Vector2.One, Offset = new Vector2(1, 0) });
        });

        // Mirrored on x: the unit box is 2 wide and 3 tall, centred at x = -2.
        var fromAbove = scene.Physics.Raycast(new Vector2(-2, 5), -Vector2.UnitY, 10);
        var fromRight = scene.Physics.Raycast(new Vector2(5, 0), -Vector2.UnitX, 10);

        // Half the scaled height puts the top at 1.5, and half the scaled width puts the right
        // face at -2 + 1 = -1. If the mirroring were ignored, the offset would put the box at
        // positive x and the downward ray would miss.
        Assert.Equal(1.5, fromAbove!.Value.Point.Y, 0.02);
        Assert.Equal(-1, fromRight!.Value.Point.X, 0.02);
    }
}
