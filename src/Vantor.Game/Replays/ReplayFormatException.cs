namespace Vantor.Game.Replays;

/// <summary>A replay file that cannot be read: damaged, too large, not a replay, or from another version of the game.</summary>
public sealed class ReplayFormatException(string message, bool otherVersion = false) : Exception(message)
{
    /// <summary>True when the file is sound but was recorded by another version of the game.</summary>
    public bool OtherVersion { get; } = otherVersion;
}
