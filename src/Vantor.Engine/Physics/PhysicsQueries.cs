/*
 * Answers ray casts and circle overlaps by running Aether's own queries with callbacks that filter
 * by layer and trigger. A query writes its settings into fields, Aether calls back with candidate
 * fixtures, and the callbacks gather the answer in fields that the query reads afterwards. Because
 * those fields are shared, one query must end before the next begins, and calls from two threads
 * would mix their results.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Vantor.Engine.Physics;

/// <summary>Ray casts and area tests against the physics world; the callbacks are made once and reused, so queries make no garbage.</summary>
internal sealed class PhysicsQueries
{
    private readonly AetherWorld aether;
    private readonly RayCastReportFixtureDelegate onRayHit;
    private readonly QueryReportFixtureDelegate onOverlap;
    private readonly CircleShape probe = new(1f, 0f);
    /// <summary>
    /// A collider made of several fixtures can be reported once per fixture; this keeps it from
    /// being listed twice.
    /// </summary>
    private readonly HashSet<Collider2D> seen = [];
    private int mask;
    private bool hitTriggers;
    private Fixture? nearest;
    private AetherVector2 nearestPoint;
    private AetherVector2 nearestNormal;
    private float nearestFraction;
    private List<Collider2D>? found;
    private AetherTransform probeTransform;

    public PhysicsQueries(AetherWorld aether)
    {
        this.aether = aether;
        onRayHit = OnRayHit;
        onOverlap = OnOverlap;
    }

    public RaycastHit? Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool triggers)
    {
        // The negated comparisons refuse NaN along with zero and negative values, and a near-zero
        // direction has no usable unit vector.
        if (!(distance > 0) || !(direction.LengthSquared() > 1e-12f))
        {
            return null;
        }
        var end = origin + Vector2.Normalize(direction) * distance;
        mask = layerMask;
        hitTriggers = triggers;
        nearest = null;
        nearestFraction = float.MaxValue;
        aether.RayCast(onRayHit, origin.ToAether(), end.ToAether());
        if (nearest is null)
        {
            return null;
        }
        // The cast holds because OnRayHit stores only fixtures whose Tag is a Collider2D.
        var collider = (Collider2D)nearest.Tag;
        nearest = null;
        // The cast ray was distance long, so a fraction of 0.25 with distance 10 is a hit 2.5
        // units away.
        return new RaycastHit(collider, collider.BodyObject, nearestPoint.ToNumerics(), nearestNormal.ToNumerics(), nearestFraction * distance, nearestFraction);
    }

    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask, bool triggers)
    {
        results.Clear();
        if (!(radius > 0))
        {
            return 0;
        }
        mask = layerMask;
        hitTriggers = triggers;
        found = results;
        probe.Radius = radius;
        probeTransform = new AetherTransform(center.ToAether(), 0f);
        var box = new AABB(new AetherVector2(center.X - radius, center.Y - radius), new AetherVector2(center.X + radius, center.Y + radius));
        aether.QueryAABB(onOverlap, ref box);
        found = null;
        seen.Clear();
        return results.Count;
    }

    private bool Accepts(Collider2D collider)
    {
        if (collider.IsTrigger && !hitTriggers)
        {
            return false;
        }
        int layer = collider.gameObject.Layer;
        // The unsigned cast turns a negative layer into a huge number, so one comparison rejects
        // both ends before the shift.
        return (uint)layer < CollisionLayers.MaxLayers && (mask & (1 << layer)) != 0;
    }

    private float OnRayHit(Fixture fixture, AetherVector2 point, AetherVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D collider || !Accepts(collider))
        {
            // Returning -1 tells Aether to go on as if this fixture were not there, without
            // shortening the ray.
            return -1f;
        }
        if (fraction < nearestFraction)
        {
            nearest = fixture;
            nearestPoint = point;
            nearestNormal = normal;
            nearestFraction = fraction;
        }
        // Clipping the ray to this hit leaves only nearer ones to report.
        return fraction;
    }

    private bool OnOverlap(Fixture fixture)
    {
        if (fixture.Tag is Collider2D collider && Accepts(collider) && !seen.Contains(collider))
        {
            var bodyTransform = fixture.Body.GetTransform();
            // The box query goes by bounds, so a fixture near a corner of the square can still
            // miss the circle; this tests the real shapes.
            if (Collision.TestOverlap(probe, 0, fixture.Shape, 0, ref probeTransform, ref bodyTransform))
            {
                seen.Add(collider);
                found!.Add(collider);
            }
        }
        return true;
    }
}
