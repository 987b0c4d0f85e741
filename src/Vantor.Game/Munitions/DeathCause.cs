namespace Vantor.Game.Munitions;

/// <summary>How a unit or plane met its death.</summary>
public enum DeathCause
{
    /// <summary>Still alive.</summary>
    None,

    /// <summary>Its hit points ran out.</summary>
    ShotDown,

    /// <summary>It flew or drove into something.</summary>
    Crashed,
}
