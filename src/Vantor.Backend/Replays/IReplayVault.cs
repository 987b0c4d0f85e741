namespace Vantor.Backend.Replays;

/// <summary>
/// Where the submitted scores' replays and the verifier's verdicts are kept, beside the scores in the same database:
/// one replay per score, taken from the score's device only, and one score per replay: the same file is not taken for
/// a second score, and a run verified for one score (whatever file carries it) is rejected for any other. The ids of
/// the verified scores are also held in memory for the boards.
/// </summary>
public interface IReplayVault
{
    /// <summary>A verdict's reason is kept to this many characters.</summary>
    public const int MaxReasonLength = 500;

    /// <summary>The reason a replay is rejected with when its run proves another score already.</summary>
    public const string RunOfAnotherScore = "the same run was verified for another score already";

    /// <summary>The reason a replay kept before files were checked for reuse is rejected with when an earlier score has the same file.</summary>
    public const string FileOfAnotherScore = "the same replay was sent for an earlier score";

    /// <summary>Raised with a score's id when its verified state changes, so the boards can mark it.</summary>
    event Action<long>? Changed;

    /// <summary>Makes the vault's table when it has none and reads which scores are verified.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    bool IsVerified(long scoreId);

    /// <summary>Keeps the replay of a score of <paramref name="deviceId"/>, unless another score has the same file; it then waits for the verifier.</summary>
    Task<ReplayAddOutcome> AddReplayAsync(long scoreId, string deviceId, byte[] replay, CancellationToken ct = default);

    /// <summary>The status of a score of <paramref name="deviceId"/> and the verdict's reason; null when it has no such score.</summary>
    Task<(ReplayStatus? Status, string Reason)> StatusAsync(long scoreId, string deviceId, CancellationToken ct = default);

    /// <summary>The replay whose turn has come, handed to this caller's verifier; null when none waits.</summary>
    Task<PendingReplay?> NextPendingAsync(CancellationToken ct = default);

    /// <summary>
    /// The replay whose turn has come among those not in <paramref name="busy"/> (the ones this caller checks now):
    /// each device's replays in turn, the fewer a device sent in the last hour the sooner, and of the same turn first
    /// those whose score would rank in the top of its level's board, then the oldest; null when none waits.
    /// </summary>
    Task<PendingReplay?> NextPendingAsync(IReadOnlySet<long> busy, CancellationToken ct = default);

    /// <summary>
    /// Deletes the replay files no longer needed, keeping their verdicts: the rejected ones, and the verified ones
    /// older than <see cref="ReplayCheckOptions.RecentWindow"/> whose score no longer stands on a board. Returns how many went.
    /// </summary>
    Task<long> PurgeReplaysAsync(CancellationToken ct = default);

    /// <summary>
    /// Keeps the verifier's verdict on a score's replay, with the key of the run it verified (<paramref name="run"/>,
    /// null if the verifier gave none); a verified run that another score holds already is kept as rejected instead.
    /// Returns the verdict as kept.
    /// </summary>
    Task<(bool Verified, string Reason)> MarkAsync(long scoreId, bool isVerified, string reason, string? run, CancellationToken ct = default);
}
