namespace Vantor.Backend.Replays;

/// <summary>Where a submitted score stands with its replay.</summary>
public enum ReplayStatus
{
    /// <summary>No replay came for it (yet).</summary>
    None,

    /// <summary>Its replay waits for the verifier.</summary>
    Pending,

    /// <summary>Its replay, played back, ends with that score.</summary>
    Verified,

    /// <summary>Its replay is invalid or ends otherwise.</summary>
    Rejected,
}
