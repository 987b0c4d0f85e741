namespace Vantor.Game.Data;

/// <summary>Why a run ended, for the results screen.</summary>
public enum RunEnd
{
    /// <summary>No run has ended since the last one began (or the boards were opened to look at them).</summary>
    None,

    /// <summary>Out of health, the plane went down into the sea or the ground.</summary>
    ShotDown,

    /// <summary>The plane flew into something while it could still fly.</summary>
    Crashed,

    /// <summary>The plane flew into the sea.</summary>
    Sea,

    /// <summary>The plane left the flight area.</summary>
    LeftArea,

    /// <summary>Ten enemy units reached the city.</summary>
    CityFell,
}
