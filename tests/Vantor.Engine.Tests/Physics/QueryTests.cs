/*
 * Checks the physics world's ray and circle queries: which collider they return, how the hit is
 * described, and how layer masks and triggers filter the result. The scenes are queried straight
 * after being built, with no frame run in between, so spawned colliders must be visible to queries
 * at once. Expected distances come from the box faces, half a unit from the centres of unit boxes.
 */
using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Unit boxes on the x axis: "near" at 5 and "far" at 10 on layer 1, "behind" at -5 on layer 2, a trigger at 3.</summary>
    private static PhysicsScene Row()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        scene.Box("near", new Vector2(5, 0), Vector2.One, null, layer: 1);
        scene.Box("far", new Vector2(10, 0), Vector2.One, null, layer: 1);
        scene.Box("behind", new Vector2(-5, 0), Vector2.One, null, layer: 2);
        // The trigger lies in front of "near" on the same layer, so a ray to the right that
        // reports "near" has also shown that triggers are skipped by default.
        scene.Box("pickup", new Vector2(3, 0), Vector2.One, null, layer: 1, configure: obj => obj.GetComponent<BoxCollider2D>()!.IsTrigger = true);
        return scene;
    }

    [Theory]
    [InlineData(1f, 20f, CollisionLayers.AllLayers, "near", 4.5f)]
    [InlineData(1f, 4f, CollisionLayers.AllLayers, null, 0f)]
    [InlineData(-1f, 20f, CollisionLayers.AllLayers, "behind", 4.5f)]
    [InlineData(1f, 20f, 1 << 2, null, 0f)]
    [InlineData(-1f, 20f, 1 << 1, null, 0f)]
    public void RayFindsTheNearestColliderAheadOnTheMaskedLayers(float directionX, float distance, int mask, string? expected, float expectedDistance)
    {
        // A mask has one bit per layer: 1 << 2 admits only "behind", which a ray to the right
        // never meets. The ray of length 4 stops short of the face of "near" at 4.5, and although
        // it crosses the trigger it must still return null.
        var scene = Row();

        var hit = scene.Physics.Raycast(Vector2.Zero, new Vector2(directionX, 0), distance, mask);

        if (expected is null)
        {
            Assert.Null(hit);
            return;
        }
        Assert.NotNull(hit);
        var found = hit.Value;
        Assert.Equal(expected, found.GameObject.Name);
        Assert.Same(found.GameObject.GetComponent<BoxCollider2D>(), found.Collider);
        Assert.Equal(expectedDistance, found.Distance, 0.02);
        // Fraction is the share of the ray's length used up: 4.5 of 20 gives 0.225.
        Assert.Equal(expectedDistance / distance, found.Fraction, 1e-3);
        Assert.Equal(directionX * expectedDistance, found.Point.X, 0.02);
        Assert.Equal(-directionX, found.Normal.X, 1e-4);
    }

    [Fact]
    public void RaySeesTriggersOnlyWhenAskedTo()
    {
        var scene = Row();

        scene.Physics.QueriesHitTriggers = true;
        var hit = scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 20);

        Assert.Equal("pickup", hit!.Value.GameObject.Name);
    }

    [Fact]
    public void RayHitNamesTheBodyObjectOfAChildCollider()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var turret = new GameObject("turret");
        turret.AddComponent(new BoxCollider2D { Size = new Vector2(1, 1) });
        var tank = scene.Box("tank", new Vector2(0, -5), new Vector2(4, 1), RigidbodyType2D.Kinematic, configure: obj =>
        {
            // Parenting happens before the tank is spawned, so both colliders enter the world
            // together. The turret's centre ends up at y = -4 and its top at -3.5, above the
            // tank's own top at -4.5, so the downward ray meets the child first.
            turret.Transform.SetParent(obj.Transform, worldPositionStays: false);
            turret.Transform.LocalPosition = new Vector3(0, 1, 0);
        });

        var hit = scene.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 20);

        Assert.Same(turret.GetComponent<BoxCollider2D>(), hit!.Value.Collider);
        Assert.Same(tank, hit.Value.GameObject);
        Assert.Equal(-3.5, hit.Value.Point.Y, 0.02);
    }

    [Fact]
    public void OverlapCircleListsEachTouchingColliderOnceOnTheMaskedLayers()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var capsule = scene.Spawn("capsule", new Vector2(2, 0), obj => obj.AddComponent(new CapsuleCollider2D { Size = new Vector2(1, 4) }));
        var inside = scene.Box("inside", new Vector2(-1, 0), Vector2.One, null);
        scene.Box("outside", new Vector2(0, 6), Vector2.One, null);
        var other = scene.Box("other layer", new Vector2(0, -1), Vector2.One, null, layer: 3);

        var all = scene.Physics.OverlapCircle(Vector2.Zero, 2f);
        // The value 1 is the bit for layer 0, the builders' default layer, so only the box on
        // layer 3 drops out.
        var defaultOnly = scene.Physics.OverlapCircle(Vector2.Zero, 2f, layerMask: 1);

        // Names are sorted because the test does not depend on the order of results; comparing
        // whole lists still catches a collider listed twice.
        Assert.Equal(
            new[] { capsule, inside, other }.Select(o => o.Name).Order(),
            all.Select(c => c.gameObject.Name).Order());
        Assert.Equal(new[] { capsule.Name, inside.Name }, defaultOnly.Select(c => c.gameObject.Name).Order());
    }
}
