namespace Vantor.Game.Replays;

/// <summary>How a <see cref="ScriptedPilot"/> fights.</summary>
public enum PilotStyle
{
    /// <summary>Keeps high and level, turns at the edges, fires the cannon at what comes into line.</summary>
    Cautious,

    /// <summary>Dives at the nearest unit with the cannon firing and pulls out low.</summary>
    Strafing,

    /// <summary>Flies level at middle height and drops bombs (and the nuke on a crowd) ahead of the units below.</summary>
    Bomber,
}
