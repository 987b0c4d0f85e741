namespace Vantor.Backend.Persistence;

/// <summary>
/// The scores of a store waiting to be written, many to a commit, by the store's writers (one where the database
/// lets one transaction write at a time): each request waits only for its own score, not in a line for turns. The
/// store's batch writer completes each score's <see cref="PendingScore.Result"/> once its commit is done (or with the
/// error); a batch whose writer throws fails every score in it, none acknowledged.
/// </summary>
internal sealed class ScoreQueue(int writers, Func<IReadOnlyList<PendingScore>, Task> writeBatch)
{
    /// <summary>The most scores one commit takes.</summary>
    public const int MaxScoresPerCommit = 512;

    private readonly BatchWriteQueue<PendingScore> queue = new(MaxScoresPerCommit, writers, batch => WriteCountedAsync(writeBatch, batch), static (batch, e) =>
    {
        foreach (PendingScore pending in batch)
        {
            pending.Result.TrySetException(e);
        }
    }, addersWait: true);

    // The metrics count a batch once its commit is done.
    private static async Task WriteCountedAsync(Func<IReadOnlyList<PendingScore>, Task> writeBatch, IReadOnlyList<PendingScore> batch)
    {
        await writeBatch(batch);
        Telemetry.BackendMetrics.ScoresWritten.Add(batch.Count);
        Telemetry.BackendMetrics.ScoreBatchSize.Record(batch.Count);
    }

    public Task<AddedScore> AddAsync(string deviceId, int level, int plane, int score, CancellationToken ct)
    {
        // A request that went away before its score was queued adds nothing; once queued, the score is written
        // whatever becomes of the request, so its wait is not cut short.
        if (ct.IsCancellationRequested)
        {
            return Task.FromCanceled<AddedScore>(ct);
        }

        var pending = new PendingScore(deviceId, level, plane, score);
        queue.Add(pending);
        return pending.Result.Task;
    }
}
