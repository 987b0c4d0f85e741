namespace Vantor.Engine.Physics;

/// <summary>How a body moves: pushed by forces, driven by game code, or fixed in place.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and collisions; its transform follows the body.</summary>
    Dynamic,

    /// <summary>Moved by game code through its transform or its velocity; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself; ground, buildings and other scenery.</summary>
    Static,
}
