namespace Vantor.Game.Data;

/// <summary>
/// What the plane flew into when a run ended in a crash, for the results screen beside <see cref="RunEnd"/>.
/// Kept apart from the run's end so that the ends stored in replays keep their meaning.
/// </summary>
public enum CrashTarget
{
    /// <summary>Not told: no crash, or something the game has no words for.</summary>
    None,

    Fighter,

    /// <summary>A fighter already shot down, on its way into the sea.</summary>
    FallingFighter,

    /// <summary>A helicopter; a shot-down one is gone at once and cannot be flown into.</summary>
    Helicopter,

    Vehicle,

    /// <summary>A destroyed vehicle that had not yet gone.</summary>
    VehicleWreck,

    Ship,

    /// <summary>A destroyed ship, listing and settling in the water.</summary>
    ShipWreck,
}
