using System.Collections.Concurrent;

namespace Vantor.Backend.Persistence;

/// <summary>
/// The last-seen times of logins, written in the background in batches: a login answers as soon as it has read the
/// device's name, and many logins share one write. A batch that fails is dropped (the times are only a record).
/// </summary>
internal sealed class SeenTouches(Func<IReadOnlyList<SeenTouch>, Task> write, Action<Exception> failed)
{
    private const int MaxPerWrite = 2048;

    private readonly ConcurrentQueue<SeenTouch> queued = new();
    private int writing;

    /// <summary>How many touches wait; for tests.</summary>
    public int Count => queued.Count;

    public void Add(SeenTouch touch)
    {
        queued.Enqueue(touch);
        if (Interlocked.CompareExchange(ref writing, 1, 0) == 0)
        {
            _ = Task.Run(WriteAllAsync);
        }
    }

    private async Task WriteAllAsync()
    {
        do
        {
            while (!queued.IsEmpty)
            {
                var batch = new List<SeenTouch>();
                while (batch.Count < MaxPerWrite && queued.TryDequeue(out SeenTouch touch))
                {
                    batch.Add(touch);
                }

                try
                {
                    await write(batch);
                }
#pragma warning disable CA1031 // A lost last-seen time harms nobody; the logins themselves have been answered.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    failed(e);
                }
            }

            // A full fence, so the emptiness check below is not read before the flag is seen dropped.
            Interlocked.Exchange(ref writing, 0);
        }
        // A touch queued after the queue looked empty but before the flag dropped still gets written.
        while (!queued.IsEmpty && Interlocked.CompareExchange(ref writing, 1, 0) == 0);
    }
}
