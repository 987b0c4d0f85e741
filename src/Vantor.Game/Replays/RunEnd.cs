namespace Vantor.Game.Replays;

/// <summary>How a run ended; <see cref="None"/> while it goes on.</summary>
public enum RunEnd
{
    None,

    /// <summary>The plane flew into something: a unit, the ground, a shell of the wrong kind.</summary>
    Crashed,

    /// <summary>Out of health, the plane went down.</summary>
    ShotDown,

    /// <summary>The plane flew into the sea.</summary>
    Sea,

    /// <summary>Enough units reached the city.</summary>
    CityFell,

    /// <summary>The plane left the flight area.</summary>
    LeftArea,
}
