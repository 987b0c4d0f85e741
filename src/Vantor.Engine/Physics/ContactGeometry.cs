/*
 * Works out where two fixtures touch and in which direction, for the begin events that
 * ContactTracker queues. Contacts the library reports go through Describe, while
 * KinematicContactFinder calls Collide for pairs the library does not test itself. Both use a
 * contact manifold when there is one and fall back on Approximate when sensors leave none. For
 * Collide, ToWorld and FacePoint turn the manifold's local data into world space. Normals run from
 * the first fixture to the second, which Dispatch relies on when it negates them for one side. No
 * state is kept between calls.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Vantor.Engine.Physics;

/// <summary>Contact points and normals in world space, from the library's manifolds or, for triggers, from bounding boxes.</summary>
internal static class ContactGeometry
{
    /// <summary>Point and normal (from fixture A to B) of a contact the library reported.</summary>
    public static void Describe(AetherContact contact, out Vector2 point, out Vector2 normal)
    {
        if (contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out var n, out var points);
            normal = n.ToNumerics();
            // A manifold here holds one or two points; two are averaged so that an edge lying flat
            // gives the middle of the contact.
            point = contact.Manifold.PointCount == 1
                ? points[0].ToNumerics()
                : (points[0].ToNumerics() + points[1].ToNumerics()) * 0.5f;
            return;
        }
        Approximate(contact.FixtureA, contact.FixtureB, out point, out normal);
    }

    /// <summary>Whether two fixtures touch at the given transforms, with point and normal (from a to b) if they do.</summary>
    public static bool Collide(Fixture a, ref AetherTransform xfA, Fixture b, ref AetherTransform xfB, out Vector2 point, out Vector2 normal)
    {
        // A sensor needs only a yes or no on overlap, so no manifold is built and the point and
        // normal are estimated.
        if (a.IsSensor || b.IsSensor)
        {
            if (Collision.TestOverlap(a.Shape, 0, b.Shape, 0, ref xfA, ref xfB))
            {
                Approximate(a, b, out point, out normal);
                return true;
            }
            point = normal = default;
            return false;
        }
        var manifold = default(Manifold);
        bool swapped = false;
        switch (a.Shape, b.Shape)
        {
            case (PolygonShape pa, PolygonShape pb):
                Collision.CollidePolygons(ref manifold, pa, ref xfA, pb, ref xfB);
                break;
            case (PolygonShape pa, CircleShape cb):
                Collision.CollidePolygonAndCircle(ref manifold, pa, ref xfA, cb, ref xfB);
                break;
            // The library's routine takes the polygon first, so the fixtures trade places and the
            // result comes out pointing from b to a.
            case (CircleShape ca, PolygonShape pb):
                Collision.CollidePolygonAndCircle(ref manifold, pb, ref xfB, ca, ref xfA);
                swapped = true;
                break;
            case (CircleShape ca, CircleShape cb):
                Collision.CollideCircles(ref manifold, ca, ref xfA, cb, ref xfB);
                break;
            // Any pairing other than polygons and circles counts as not touching.
            default:
                point = normal = default;
                return false;
        }
        if (manifold.PointCount == 0)
        {
            point = normal = default;
            return false;
        }
        if (swapped)
        {
            // Transforms and radii must be passed in the same order as the collide call above;
            // negating the normal then restores a to b.
            ToWorld(manifold, xfB, b.Shape.Radius, xfA, a.Shape.Radius, out point, out normal);
            normal = -normal;
        }
        else
        {
            ToWorld(manifold, xfA, a.Shape.Radius, xfB, b.Shape.Radius, out point, out normal);
        }
        return true;
    }

    /// <summary>The middle of where the two shapes' boxes overlap, and the direction between their centres.</summary>
    private static void Approximate(Fixture a, Fixture b, out Vector2 point, out Vector2 normal)
    {
        // Reads the bodies' current poses, so Collide's transforms must match them for the
        // estimate to fit.
        var xfA = a.Body.GetTransform();
        var xfB = b.Body.GetTransform();
        a.Shape.ComputeAABB(out var boxA, ref xfA, 0);
        b.Shape.ComputeAABB(out var boxB, ref xfB, 0);
        // Boxes spanning x 0 to 2 and 1 to 4 give low 1 and high 2, so the point lies at 1.5.
        var low = Vector2.Max(boxA.LowerBound.ToNumerics(), boxB.LowerBound.ToNumerics());
        var high = Vector2.Min(boxA.UpperBound.ToNumerics(), boxB.UpperBound.ToNumerics());
        point = (low + high) * 0.5f;
        var between = boxB.Center.ToNumerics() - boxA.Center.ToNumerics();
        // Normalizing a zero vector would give NaN, so centres within about a millionth of a unit
        // get a fixed direction.
        normal = between.LengthSquared() > 1e-12f ? Vector2.Normalize(between) : Vector2.UnitY;
    }

    private static void ToWorld(in Manifold m, in AetherTransform xfA, float radiusA, in AetherTransform xfB, float radiusB, out Vector2 point, out Vector2 normal)
    {
        switch (m.Type)
        {
            case ManifoldType.Circles:
            {
                var centerA = AetherMath.ToWorld(xfA, m.LocalPoint).ToNumerics();
                var centerB = AetherMath.ToWorld(xfB, m.Points[0].LocalPoint).ToNumerics();
                var between = centerB - centerA;
                normal = between.LengthSquared() > 1e-12f ? Vector2.Normalize(between) : Vector2.UnitX;
                // Midway between the two surfaces along the normal: centres at x 0 and 3 with
                // radii 2 and 1.5 give surfaces at 2 and 1.5, so 1.75.
                point = (centerA + radiusA * normal + centerB - radiusB * normal) * 0.5f;
                return;
            }
            case ManifoldType.FaceA:
                normal = AetherMath.TurnToWorld(xfA, m.LocalNormal).ToNumerics();
                point = FacePoint(m, xfA, radiusA, xfB, radiusB, normal);
                return;
            // The face belongs to B here, so the roles swap and the outward face normal, which
            // points towards A, is negated.
            default:
                var faceNormal = AetherMath.TurnToWorld(xfB, m.LocalNormal).ToNumerics();
                point = FacePoint(m, xfB, radiusB, xfA, radiusA, faceNormal);
                normal = -faceNormal;
                return;
        }
    }

    /// <summary>Average of the manifold's points, each halfway between the face and the clipped shape's surface.</summary>
    private static Vector2 FacePoint(in Manifold m, in AetherTransform xfFace, float radiusFace, in AetherTransform xfOther, float radiusOther, Vector2 normal)
    {
        var plane = AetherMath.ToWorld(xfFace, m.LocalPoint).ToNumerics();
        var sum = Vector2.Zero;
        for (int i = 0; i < m.PointCount; i++)
        {
            var clip = AetherMath.ToWorld(xfOther, m.Points[i].LocalPoint).ToNumerics();
            // Slides the point along the normal onto the face's surface. With the face at height
            // 0, both the normal and the circle above it pointing up, face radius 0, circle radius
            // 0.5 and centre at 0.4, onFace is 0, onOther is -0.1 and their middle is -0.05.
            var onFace = clip + (radiusFace - Vector2.Dot(clip - plane, normal)) * normal;
            var onOther = clip - radiusOther * normal;
            sum += (onFace + onOther) * 0.5f;
        }
        // Needs at least one point, which Collide ensures by returning early on an empty manifold.
        return sum / m.PointCount;
    }
}
