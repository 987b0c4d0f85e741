using nkast.Aether.Physics2D.Dynamics;

namespace Vantor.Engine.Physics;

/// <summary>
/// The library shapes a reused clone's collider had in its last use, detached from every body, so its next use
/// puts them back instead of making them again. They fit only while the collider's shape settings and its placement
/// are the ones they were made with.
/// </summary>
internal sealed class SpareFixtures
{
    public readonly List<Fixture> Fixtures = [];
    public int ShapeVersion;
    public ColliderPlacement Placement;

    /// <summary>Keeps <paramref name="fixtures"/>, made at <paramref name="version"/> and <paramref name="placement"/>, in place of any kept before.</summary>
    public void Keep(List<Fixture> fixtures, int version, ColliderPlacement placement)
    {
        Fixtures.Clear();
        Fixtures.AddRange(fixtures);
        ShapeVersion = version;
        Placement = placement;
    }

    /// <summary>True when the kept shapes are those a collider at <paramref name="version"/> and <paramref name="placement"/> would make.</summary>
    public bool Fit(int version, ColliderPlacement placement) => Fixtures.Count > 0 && ShapeVersion == version && Placement == placement;
}
