namespace Vantor.Engine.Physics;

/// <summary>Whether a push acts over the coming physics step or all at once.</summary>
public enum ForceMode2D
{
    /// <summary>A force in newtons, acting during the coming step.</summary>
    Force,

    /// <summary>An impulse in newton-seconds that changes the velocity at once.</summary>
    Impulse,
}
