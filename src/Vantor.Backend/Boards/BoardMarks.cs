using System.Collections.Concurrent;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Boards;

/// <summary>
/// Which rows the boards mark as verified by their replays, and whether they show only those. A verdict that
/// lands is queued by its score's id; the next publication writes the chunks that hold such rows anew. Showing
/// verified scores only, the book takes a score when its verdict comes, not before, so that an unproved better
/// score cannot push a proved one off a player's rows; until then the score waits here (for the boards' window),
/// and its player alone sees it, marked as being checked (<see cref="OwnWaiting"/>). Every step costs an index's
/// look-up: the waiting scores are kept by id, by age and by device, and none of them is scanned or copied whole.
/// Not safe for use from several threads at once, but for <see cref="OwnWaiting"/> and <see cref="Changed"/>.
/// </summary>
internal sealed class BoardMarks(Func<long, bool> isVerified, bool verifiedOnly)
{
    /// <summary>Scores waiting for a verdict beyond this many are dropped, oldest first, so memory stays bounded.</summary>
    public const int MaxWaiting = 1_000_000;

    private readonly ConcurrentQueue<long> changed = new();
    private readonly Dictionary<long, FeedScore> waiting = [];

    // Waiting ids by time; an id that left the waiting scores stays here until it comes up, or the queue is rebuilt.
    private readonly PriorityQueue<long, long> byAge = new();

    // Each device's waiting scores, and the rows its own replies show, replaced whole when they change.
    private readonly Dictionary<string, HashSet<long>> byDevice = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, OwnRows> own = new(StringComparer.Ordinal);

    public bool VerifiedOnly { get; } = verifiedOnly;

    public bool IsVerified(long scoreId) => isVerified(scoreId);

    public bool HasChanges => !changed.IsEmpty;

    /// <summary>How many scores wait for their verdict.</summary>
    public int WaitingCount => waiting.Count;

    public void Changed(long scoreId) => changed.Enqueue(scoreId);

    /// <summary>The rows of <paramref name="deviceId"/>'s scores that wait for their verdict; null when none waits. Safe from any thread.</summary>
    public OwnRows? OwnWaiting(string deviceId) => own.GetValueOrDefault(deviceId);

    /// <summary>Showing verified scores only: true when <paramref name="score"/> waits for its verdict instead of joining the boards.</summary>
    public bool Holds(FeedScore score)
    {
        if (!VerifiedOnly || IsVerified(score.Id))
        {
            return false;
        }

        if (waiting.ContainsKey(score.Id))
        {
            return true;
        }

        while (waiting.Count >= MaxWaiting && byAge.TryDequeue(out long oldest, out _))
        {
            Drop(oldest);
        }

        waiting[score.Id] = score;
        byAge.Enqueue(score.Id, score.Timestamp);
        if (!byDevice.TryGetValue(score.DeviceId, out var ids))
        {
            byDevice[score.DeviceId] = ids = [];
        }

        ids.Add(score.Id);
        RewriteOwn(score.DeviceId, ids);
        return true;
    }

    /// <summary>A waiting score keeps its player's current name.</summary>
    public void Rename(string deviceId, string name)
    {
        if (!byDevice.TryGetValue(deviceId, out var ids))
        {
            return;
        }

        foreach (long id in ids)
        {
            waiting[id] = waiting[id] with { Username = name };
        }

        RewriteOwn(deviceId, ids);
    }

    /// <summary>Brings the verdicts landed since the last publication into the book.</summary>
    public void Apply(BoardBook book, long cutoff)
    {
        while (changed.TryDequeue(out long scoreId))
        {
            if (!VerifiedOnly)
            {
                book.TouchScore(scoreId);
            }
            else if (waiting.TryGetValue(scoreId, out var score))
            {
                Drop(scoreId);
                if (IsVerified(scoreId) && score.Timestamp > cutoff)
                {
                    book.AddScore(score);
                }
            }
        }

        while (byAge.TryPeek(out long id, out long timestamp) && timestamp <= cutoff)
        {
            byAge.Dequeue();
            Drop(id);
        }

        // Ids whose verdict came stay queued until their time passes; far more of them than waiting scores, start anew.
        if (byAge.Count > 1024 && byAge.Count > 2 * waiting.Count)
        {
            byAge.Clear();
            foreach (var (id, score) in waiting)
            {
                byAge.Enqueue(id, score.Timestamp);
            }
        }
    }

    private void Drop(long scoreId)
    {
        if (!waiting.Remove(scoreId, out var score) || !byDevice.TryGetValue(score.DeviceId, out var ids))
        {
            return;
        }

        ids.Remove(scoreId);
        if (ids.Count == 0)
        {
            byDevice.Remove(score.DeviceId);
        }

        RewriteOwn(score.DeviceId, ids);
    }

    // A device's own rows: per level, those of its waiting scores that can be its best in some window.
    private void RewriteOwn(string deviceId, HashSet<long> ids)
    {
        if (ids.Count == 0)
        {
            own.TryRemove(deviceId, out _);
            return;
        }

        var scores = new List<FeedScore>(ids.Count);
        foreach (long id in ids)
        {
            scores.Add(waiting[id]);
        }

        own[deviceId] = OwnRows.Of(scores);
    }
}
