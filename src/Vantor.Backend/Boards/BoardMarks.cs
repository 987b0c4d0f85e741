using System.Collections.Concurrent;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Boards;

/// <summary>
/// Which rows the boards mark as verified by their replays, and whether they show only those. A verdict that
/// lands is queued by its score's id; the next publication writes the chunks that hold such rows anew. Showing
/// verified scores only, the book takes a score when its verdict comes, not before, so that an unproved better
/// score cannot push a proved one off a player's rows; until then the score waits here (for the boards' window).
/// </summary>
internal sealed class BoardMarks(Func<long, bool> isVerified, bool verifiedOnly)
{
    /// <summary>Scores waiting for a verdict beyond this many are dropped, oldest first, so memory stays bounded.</summary>
    public const int MaxWaiting = 200_000;

    private readonly ConcurrentQueue<long> changed = new();
    private readonly Dictionary<long, FeedScore> waiting = [];

    public bool VerifiedOnly { get; } = verifiedOnly;

    public bool IsVerified(long scoreId) => isVerified(scoreId);

    public bool HasChanges => !changed.IsEmpty;

    public void Changed(long scoreId) => changed.Enqueue(scoreId);

    /// <summary>Showing verified scores only: true when <paramref name="score"/> waits for its verdict instead of joining the boards.</summary>
    public bool Holds(FeedScore score)
    {
        if (!VerifiedOnly || IsVerified(score.Id))
        {
            return false;
        }
        if (waiting.Count >= MaxWaiting)
        {
            waiting.Remove(waiting.MinBy(w => w.Value.Timestamp).Key);
        }
        waiting[score.Id] = score;
        return true;
    }

    /// <summary>A waiting score keeps its player's current name.</summary>
    public void Rename(string deviceId, string name)
    {
        if (waiting.Count == 0)
        {
            return;
        }
        foreach (var (id, score) in waiting.ToArray())
        {
            if (score.DeviceId == deviceId)
            {
                waiting[id] = score with { Username = name };
            }
        }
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
            else if (waiting.Remove(scoreId, out var score) && IsVerified(scoreId) && score.Timestamp > cutoff)
            {
                book.AddScore(score);
            }
        }
        if (waiting.Count > 0)
        {
            foreach (var (id, score) in waiting.ToArray())
            {
                if (score.Timestamp <= cutoff)
                {
                    waiting.Remove(id);
                }
            }
        }
    }
}
