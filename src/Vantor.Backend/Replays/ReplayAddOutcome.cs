namespace Vantor.Backend.Replays;

/// <summary>What became of an uploaded replay.</summary>
public enum ReplayAddOutcome
{
    Stored,

    /// <summary>No score of this device has that id.</summary>
    NoSuchScore,

    /// <summary>The score has its replay already; a second one is not taken.</summary>
    AlreadyGiven,

    /// <summary>The same replay file was sent for another score; a replay proves one score only.</summary>
    SentForAnotherScore,

    /// <summary>The device has as many replays waiting for their check as it may (<see cref="ReplayCheckOptions.WaitingPerDevice"/>).</summary>
    TooManyWaiting,

    /// <summary>The device's kept replays would pass its share of bytes (<see cref="ReplayCheckOptions.BytesPerDevice"/>).</summary>
    DeviceFull,
}
