using System.Collections.Concurrent;

namespace Vantor.Backend.Persistence;

/// <summary>
/// Items written in the background by one writer, in batches: adding the first item starts the writer, which drains
/// the queue, up to a batch at a write, and stops when it finds the queue empty. Whoever adds never waits for a turn.
/// </summary>
/// <param name="maxPerWrite">The most items one write takes.</param>
/// <param name="write">Writes one batch.</param>
/// <param name="failed">Told of a batch whose write threw; it must not throw itself.</param>
internal sealed class OneWriterQueue<T>(int maxPerWrite, Func<IReadOnlyList<T>, Task> write, Action<IReadOnlyList<T>, Exception> failed)
{
    private readonly ConcurrentQueue<T> queued = new();
    private int writing;

    /// <summary>How many items wait; for tests.</summary>
    public int Count => queued.Count;

    public void Add(T item)
    {
        queued.Enqueue(item);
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
                var batch = new List<T>(Math.Min(maxPerWrite, queued.Count));
                while (batch.Count < maxPerWrite && queued.TryDequeue(out T? item))
                {
                    batch.Add(item);
                }

                try
                {
                    await write(batch);
                }
#pragma warning disable CA1031 // The batch's owner learns of the failure; the writer goes on with the next batch.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    failed(batch, e);
                }
            }

            // A full fence: the emptiness check below must not be read before the flag is seen dropped, or an item
            // queued in between would wait for a writer that never comes.
            Interlocked.Exchange(ref writing, 0);
        }
        // An item queued after the queue looked empty but before the flag dropped still gets written.
        while (!queued.IsEmpty && Interlocked.CompareExchange(ref writing, 1, 0) == 0);
    }
}
