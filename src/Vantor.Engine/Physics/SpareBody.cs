namespace Vantor.Engine.Physics;

/// <summary>
/// The body a reused clone's rigidbody had in its last use, out of the physics world and without shapes, so its
/// next use puts it back instead of making a body anew.
/// </summary>
internal sealed class SpareBody
{
    private PhysicsBody? body;

    public void Keep(PhysicsBody kept) => body = kept;

    /// <summary>The kept body, which is then no longer kept; null when there is none.</summary>
    public PhysicsBody? Take()
    {
        var taken = body;
        body = null;
        return taken;
    }
}
