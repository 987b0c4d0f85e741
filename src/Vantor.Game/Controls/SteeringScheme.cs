namespace Vantor.Game.Controls;

/// <summary>How the steering keys and the gamepad's stick steer the plane.</summary>
public enum SteeringScheme
{
    /// <summary>Left and right turn the nose; up pulls it towards climbing, down towards diving; letting go holds the heading.</summary>
    Turn,

    /// <summary>The keys and stick point the heading the plane turns to, as the on-screen stick does.</summary>
    Point,
}
