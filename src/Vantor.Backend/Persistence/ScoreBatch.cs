using System.Diagnostics.CodeAnalysis;

namespace Vantor.Backend.Persistence;

/// <summary>
/// A batch of waiting scores laid out as columns for one statement that inserts them all, and the way back from each
/// row the statement returns to the score it was written for. The rows may come back in any order; rows of equal values
/// are alike, so any score of those values will do. A score of a device without a row yet gets none back.
/// </summary>
internal sealed class ScoreBatch
{
    private readonly Dictionary<(string Device, int Level, int Plane, int Score), Queue<PendingScore>> waiting;

    public ScoreBatch(IReadOnlyList<PendingScore> batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        waiting = new(batch.Count);
        Devices = new string[batch.Count];
        Levels = new int[batch.Count];
        Planes = new int[batch.Count];
        Scores = new int[batch.Count];
        for (int i = 0; i < batch.Count; i++)
        {
            PendingScore score = batch[i];
            (Devices[i], Levels[i], Planes[i], Scores[i]) = (score.DeviceId, score.Level, score.Plane, score.Score);
            var key = (score.DeviceId, score.Level, score.Plane, score.Score);
            if (!waiting.TryGetValue(key, out var alike))
            {
                waiting.Add(key, alike = new Queue<PendingScore>(1));
            }

            alike.Enqueue(score);
        }
    }

    public string[] Devices { get; }

    public int[] Levels { get; }

    public int[] Planes { get; }

    public int[] Scores { get; }

    /// <summary>The score that a returned row of these values was written for.</summary>
    public PendingScore Take(string device, int level, int plane, int score) => waiting[(device, level, plane, score)].Dequeue();

    /// <summary>Takes the next score no row came back for (its device had none yet); false when every score is written.</summary>
    public bool TryTakeUnwritten([NotNullWhen(true)] out PendingScore? pending)
    {
        foreach (Queue<PendingScore> left in waiting.Values)
        {
            if (left.TryDequeue(out pending))
            {
                return true;
            }
        }

        pending = null;
        return false;
    }
}
