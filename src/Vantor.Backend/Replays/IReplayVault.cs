namespace Vantor.Backend.Replays;

/// <summary>
/// Where the submitted scores' replays and the verifier's verdicts are kept, beside the scores in the same database:
/// one replay per score, taken from the score's device only; the ids of the verified scores are also held in memory
/// for the boards.
/// </summary>
public interface IReplayVault
{
    /// <summary>A verdict's reason is kept to this many characters.</summary>
    public const int MaxReasonLength = 500;

    /// <summary>Raised with a score's id when its verified state changes, so the boards can mark it.</summary>
    event Action<long>? Changed;

    /// <summary>Makes the vault's table when it has none and reads which scores are verified.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    bool IsVerified(long scoreId);

    /// <summary>Keeps the replay of a score of <paramref name="deviceId"/>; it then waits for the verifier.</summary>
    Task<ReplayAddOutcome> AddReplayAsync(long scoreId, string deviceId, byte[] replay, CancellationToken ct = default);

    /// <summary>The status of a score of <paramref name="deviceId"/> and the verdict's reason; null when it has no such score.</summary>
    Task<(ReplayStatus? Status, string Reason)> StatusAsync(long scoreId, string deviceId, CancellationToken ct = default);

    /// <summary>The replay that has waited longest for its check, handed to this caller's verifier; null when none waits.</summary>
    Task<PendingReplay?> NextPendingAsync(CancellationToken ct = default);

    /// <summary>Keeps the verifier's verdict on a score's replay.</summary>
    Task MarkAsync(long scoreId, bool isVerified, string reason, CancellationToken ct = default);
}
