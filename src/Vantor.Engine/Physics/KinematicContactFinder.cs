using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Vantor.Engine.Physics;

/// <summary>
/// Finds kinematic shapes touching kinematic or static ones after a step. The library only pairs shapes
/// when one side is dynamic, but aircraft and missiles are kinematic and must hit each other and the ground.
/// </summary>
internal sealed class KinematicContactFinder
{
    private readonly AetherWorld aether;
    private readonly ContactTracker tracker;
    private readonly QueryReportFixtureDelegate onCandidate;
    private PhysicsBody? current;
    private Fixture? currentFixture;
    private AetherTransform currentTransform;

    public KinematicContactFinder(AetherWorld aether, ContactTracker tracker)
    {
        this.aether = aether;
        this.tracker = tracker;
        onCandidate = OnCandidate;
    }

    public void Find(List<PhysicsBody> kinematicBodies)
    {
        for (int i = 0; i < kinematicBodies.Count; i++)
        {
            var body = kinematicBodies[i];
            if (!body.Body.Enabled)
            {
                continue;
            }
            current = body;
            body.Body.GetTransform(out currentTransform);
            for (int c = 0; c < body.Colliders.Count; c++)
            {
                var fixtures = body.Colliders[c].Fixtures;
                for (int f = 0; f < fixtures.Count; f++)
                {
                    currentFixture = fixtures[f];
                    // The fixture's own box is the one it was made with (the library copies its proxies), so work it out anew.
                    currentFixture.Shape.ComputeAABB(out AABB box, ref currentTransform, 0);
                    aether.QueryAABB(onCandidate, ref box);
                }
            }
        }
        current = null;
        currentFixture = null;
        tracker.EndOverlapPass();
    }

    private bool OnCandidate(Fixture other)
    {
        var self = current!;
        var otherBody = other.Body;
        if (otherBody == self.Body || otherBody.Tag is not PhysicsBody otherOwner)
        {
            return true;
        }
        // Pairs with a dynamic side are the library's; a kinematic pair is taken from its lower-numbered side.
        if (otherBody.BodyType == BodyType.Dynamic || (otherBody.BodyType == BodyType.Kinematic && otherOwner.Id < self.Id))
        {
            return true;
        }
        var fixture = currentFixture!;
        if ((fixture.CollidesWith & other.CollisionCategories) == 0 || (other.CollidesWith & fixture.CollisionCategories) == 0)
        {
            return true;
        }
        otherBody.GetTransform(out var otherTransform);
        if (ContactGeometry.Collide(fixture, ref currentTransform, other, ref otherTransform, out var point, out var normal))
        {
            tracker.TouchWithoutLibrary((Collider2D)fixture.Tag, (Collider2D)other.Tag, point, normal);
        }
        return true;
    }
}
