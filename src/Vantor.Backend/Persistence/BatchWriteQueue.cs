using System.Collections.Concurrent;

namespace Vantor.Backend.Persistence;

/// <summary>
/// Items written in the background in batches by at most a given number of writers at once: adding an item starts a
/// writer while fewer are at work; each drains the queue, up to a batch at a write, and stops when it finds the queue
/// empty. Whoever adds never waits for a turn; with <c>addersWait</c> it writes the first batch of a writer it starts.
/// </summary>
/// <param name="maxPerWrite">The most items one write takes.</param>
/// <param name="writers">How many writes may be under way at once (one for a database that lets one write at a time).</param>
/// <param name="write">Writes one batch.</param>
/// <param name="failed">Told of a batch whose write threw; it must not throw itself.</param>
/// <param name="addersWait">
/// True when whoever adds an item waits for its write anyway: a writer it starts then begins on its thread, without
/// waiting for a thread of the pool, and moves to the pool after its first batch.
/// </param>
internal sealed class BatchWriteQueue<T>(int maxPerWrite, int writers, Func<IReadOnlyList<T>, Task> write, Action<IReadOnlyList<T>, Exception> failed, bool addersWait = false)
{
    private readonly ConcurrentQueue<T> queued = new();
    private int writing;

    /// <summary>How many items wait; for tests.</summary>
    public int Count => queued.Count;

    public void Add(T item)
    {
        queued.Enqueue(item);
        if (TryEnter())
        {
            _ = addersWait ? WriteAllAsync(onAddersThread: true) : Task.Run(() => WriteAllAsync(onAddersThread: false));
        }
    }

    // Counts one more writer in, unless as many as allowed are at work.
    private bool TryEnter()
    {
        int active = Volatile.Read(ref writing);
        while (active < writers)
        {
            int seen = Interlocked.CompareExchange(ref writing, active + 1, active);
            if (seen == active)
            {
                return true;
            }

            active = seen;
        }

        return false;
    }

    private async Task WriteAllAsync(bool onAddersThread)
    {
        int adder = onAddersThread ? Environment.CurrentManagedThreadId : -1;
        bool wroteOne = false;
        do
        {
            while (!queued.IsEmpty)
            {
                // Only the first batch, with the adder's own item, is written on the adder's thread; a write that
                // waited for the database has gone on elsewhere already.
                if (wroteOne && Environment.CurrentManagedThreadId == adder)
                {
                    adder = -1;
                    await Task.Yield();
                }

                var batch = new List<T>(Math.Min(maxPerWrite, queued.Count));
                while (batch.Count < maxPerWrite && queued.TryDequeue(out T? item))
                {
                    batch.Add(item);
                }

                if (batch.Count == 0)
                {
                    break;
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

                wroteOne = true;
            }

            // A full fence: the emptiness check below must not be read before this writer is seen gone, or an item
            // queued in between would wait for a writer that never comes.
            Interlocked.Decrement(ref writing);
        }
        // An item queued after the queue looked empty but before this writer left still gets written.
        while (!queued.IsEmpty && TryEnter());
    }
}
