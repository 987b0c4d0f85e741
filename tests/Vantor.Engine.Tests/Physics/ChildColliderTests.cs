/*
 * Checks how a collider on a child object belongs to the Rigidbody2D of an ancestor: who hears its
 * contacts, how it follows its own transform, and what happens when it changes parent. Each test
 * builds a scene, steps it so that the physics world catches up with the transforms, and then
 * reads contacts, attached bodies or raycast hits.
 */
using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

public class ChildColliderTests
{
    /// <summary>
    /// Makes a child that records its own contacts. The local position is set after parenting, so
    /// it counts from the parent's origin. The child is not spawned here: callers run this inside
    /// the configure callback of the parent's Spawn.
    /// </summary>
    private static GameObject Child(string name, GameObject parent, Vector2 localPosition, Collider2D collider)
    {
        var child = new GameObject(name);
        child.AddComponent(collider);
        child.AddComponent<ContactRecorder>();
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(localPosition, 0);
        return child;
    }

    [Fact]
    public void ColliderOnAChildIsPartOfItsAncestorsBodyAndBothHearItsContacts()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        GameObject? hull = null;
        var car = scene.Spawn("car", new Vector2(0, 5), obj =>
        {
            obj.AddComponent<Rigidbody2D>();
            hull = Child("hull", obj, new Vector2(0, -1), new BoxCollider2D { Size = new Vector2(2, 1) });
        });

        scene.Seconds(2);

        // One body for the car, one for the ground: the hull has none of its own.
        Assert.Equal(2, scene.Physics.BodyCount);
        Assert.Same(car.GetComponent<Rigidbody2D>(), hull!.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        // The hull rests on the ground and the car rides a unit above it.
        Assert.Equal(0.5, hull.Transform.Position2D.Y, 0.05);
        Assert.Equal(1.5, car.Transform.Position2D.Y, 0.05);
        // The hull, which has the collider, and the car, which has the body, each record the
        // contact. The ground records only one, and it names the car rather than the hull.
        Assert.Same(ground, Assert.Single(PhysicsScene.ContactsOf(hull)).Other);
        Assert.Same(ground, Assert.Single(PhysicsScene.ContactsOf(car)).Other);
        Assert.Same(car, Assert.Single(PhysicsScene.ContactsOf(ground)).Other);
    }

    [Fact]
    public void ChildColliderFollowsItsObjectTurningOnTheBody()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        GameObject? barrel = null;
        scene.Spawn("tank", Vector2.Zero, obj =>
        {
            obj.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
            // Reaches from the pivot to x = 4.
            barrel = Child("barrel", obj, Vector2.Zero, new BoxCollider2D { Size = new Vector2(4, 0.2f), Offset = new Vector2(2, 0) });
        });
        scene.Steps(1);
        // The barrel covers x from 0 to 4 at y = 0, so a ray straight down at x = 3 meets it.
        Assert.NotNull(scene.Physics.Raycast(new Vector2(3, 5), -Vector2.UnitY, 10));

        barrel!.Transform.LocalRotationZ = 90;
        scene.Steps(1);

        // After the quarter turn the barrel covers y from 0 to 4 and x from -0.1 to 0.1. The old
        // ray at x = 3 now misses, and one going right at y = 3 meets the left face at x = -0.1.
        Assert.Null(scene.Physics.Raycast(new Vector2(3, 5), -Vector2.UnitY, 10));
        var hit = scene.Physics.Raycast(new Vector2(-3, 3), Vector2.UnitX, 10);
        Assert.Equal(-0.1, hit!.Value.Point.X, 0.02);
    }

    [Fact]
    public void ChildMovedUnderAnotherBodyJoinsThatBody()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var first = scene.Box("first", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        var second = scene.Box("second", new Vector2(10, 0), Vector2.One, RigidbodyType2D.Kinematic);
        var pod = scene.Spawn("pod", new Vector2(0, 2), obj => obj.AddComponent<CircleCollider2D>());
        pod.Transform.SetParent(first.Transform);
        // Read with no step in between, so the new parent's body must show straight away.
        Assert.Same(first.GetComponent<Rigidbody2D>(), pod.GetComponent<CircleCollider2D>()!.AttachedRigidbody);

        pod.Transform.SetParent(second.Transform);
        pod.Transform.LocalPosition = new Vector3(0, 2, 0);
        scene.Steps(1);

        Assert.Same(second.GetComponent<Rigidbody2D>(), pod.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        // The pod now sits at (10, 2), above the second box, so the ray meets the top of its
        // circle at y = 2.5 first. The hit gives the pod's collider but the object that owns the
        // body, which is the second box.
        var hit = scene.Physics.Raycast(new Vector2(10, 5), -Vector2.UnitY, 10)!.Value;
        Assert.Same(pod.GetComponent<CircleCollider2D>(), hit.Collider);
        Assert.Same(second, hit.GameObject);
        Assert.Equal(2.5, hit.Point.Y, 0.02);
    }
}
