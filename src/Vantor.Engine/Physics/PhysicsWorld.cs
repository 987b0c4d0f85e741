namespace Vantor.Engine.Physics;

/// <summary>The world's 2D physics.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world)
    {
        this.world = world;
    }

    internal void Step(float dt)
    {
        _ = world;
        _ = dt;
    }

    internal void DispatchContacts()
    {
    }
}
