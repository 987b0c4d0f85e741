using System.Collections.Concurrent;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Tests;

public sealed class ScoreQueueTests
{
    // Many requests at once: each learns of its own score's commit or of its batch's failure, and never more writes
    // run at once than the store allows (one for SQLite).
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public async Task Each_score_is_answered_from_its_own_batch_and_no_more_batches_run_at_once_than_allowed(int writers)
    {
        int running = 0, mostRunning = 0, batches = 0;
        // The writers hold their first batches until every score is queued, so the rest gathers behind them.
        var allQueued = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var written = new ConcurrentDictionary<string, long>();
        long nextId = 0;
        var queue = new ScoreQueue(writers, async batch =>
        {
            int now = Interlocked.Increment(ref running);
            InterlockedMax(ref mostRunning, now);
            try
            {
                await allQueued.Task;
                await Task.Delay(2);
                // The second batch fails as a whole: the database went away.
                if (Interlocked.Increment(ref batches) == 2)
                {
                    throw new InvalidOperationException("the database is away");
                }

                foreach (PendingScore pending in batch)
                {
                    long id = Interlocked.Increment(ref nextId);
                    Assert.True(written.TryAdd(pending.DeviceId, id));
                    pending.Result.TrySetResult(new AddedScore(id, "P", 0));
                }
            }
            finally
            {
                Interlocked.Decrement(ref running);
            }
        });

        var added = Enumerable.Range(0, 2000).Select(async i =>
        {
            try
            {
                return (Device: $"device-{i}", Id: (await queue.AddAsync($"device-{i}", 0, 1, i + 1, CancellationToken.None)).Id);
            }
            catch (InvalidOperationException)
            {
                return (Device: $"device-{i}", Id: -1L);
            }
        }).ToList();
        allQueued.SetResult();
        var results = await Task.WhenAll(added);

        Assert.InRange(mostRunning, 1, writers);
        // Scores that wait while a commit runs share the next ones, up to a commit's most.
        Assert.InRange(batches, 2000 / ScoreQueue.MaxScoresPerCommit, (2 * writers) + (2000 / ScoreQueue.MaxScoresPerCommit));

        Assert.Contains(results, r => r.Id == -1);
        foreach (var (device, id) in results)
        {
            // A failed score was never written; a written one is answered with its own id.
            Assert.Equal(id == -1 ? (long?)null : id, written.TryGetValue(device, out long stored) ? stored : null);
        }
    }

    // A score that finds no writer at work is written on its request's thread, without waiting for a thread of the
    // pool; scores that arrive meanwhile are written in the pool, so that the request is not held by them.
    [Fact]
    public async Task A_writer_started_by_an_adder_writes_its_batch_on_its_thread_and_leaves_the_rest_to_the_pool()
    {
        var threads = new ConcurrentQueue<int>();
        using var release = new ManualResetEventSlim();
        var laterDone = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        BatchWriteQueue<string>? queue = null;
        queue = new BatchWriteQueue<string>(8, 1, batch =>
        {
            threads.Enqueue(Environment.CurrentManagedThreadId);
            if (batch[0] == "first")
            {
                // Arrives while the first batch is being written.
                queue!.Add("later");
            }
            else
            {
                // Written synchronously, as SQLite writes: it holds its thread until the test lets it go.
                laterDone.SetResult(release.Wait(TimeSpan.FromSeconds(5)));
            }

            return Task.CompletedTask;
        }, (_, e) => laterDone.TrySetException(e), addersWait: true);

        int adder = await Task.Run(() =>
        {
            queue.Add("first");
            return Environment.CurrentManagedThreadId;
        });
        release.Set();

        Assert.True(await laterDone.Task, "the adder was held until the later batch gave up");
        Assert.Equal(adder, threads.First());
        Assert.Equal(2, threads.Count);
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen = Volatile.Read(ref target);
        while (value > seen && Interlocked.CompareExchange(ref target, value, seen) is int now && now != seen)
        {
            seen = now;
        }
    }
}
