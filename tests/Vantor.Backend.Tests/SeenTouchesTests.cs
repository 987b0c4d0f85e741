/*
 * Adds touches from eight threads at once to a SeenTouches whose first write fails, and checks
 * that the later ones are each written once, in far fewer writes than touches.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Tests;

public sealed class SeenTouchesTests
{
    [Fact]
    public async Task Every_touch_added_from_many_threads_is_written_once_in_batches_even_after_a_failed_write()
    {
        var written = new ConcurrentBag<string>();
        int writes = 0;
        var touches = new SeenTouches(async batch =>
        {
            await Task.Yield();
            if (Interlocked.Increment(ref writes) == 1)
            {
                throw new InvalidOperationException("the database is away");
            }

            foreach (SeenTouch touch in batch)
            {
                written.Add(touch.DeviceId);
            }
        }, _ => { });

        // This touch must be alone in the failing batch, so the others are added only after the
        // first write has begun.
        touches.Add(new SeenTouch("lost", "EDITOR", 0));
        var watch = Stopwatch.StartNew();
        while (Volatile.Read(ref writes) == 0 && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(1);
        }

        await Task.WhenAll(Enumerable.Range(0, 8).Select(thread => Task.Run(async () =>
        {
            for (int i = 0; i < 2000; i++)
            {
                touches.Add(new SeenTouch($"device-{thread}-{i}", "EDITOR", i));
                // The pauses spread the adding out, so touches also arrive between writes.
                if (i % 500 == 0)
                {
                    await Task.Delay(2);
                }
            }
        })));

        // An empty queue is not enough, as the last batch may still be being written; the ten
        // seconds count from the first touch.
        while ((touches.Count > 0 || written.Count < 16_000) && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(5);
        }

        Assert.Equal(16_000, written.Count);
        Assert.Equal(16_000, written.Distinct().Count());
        Assert.DoesNotContain("lost", written);
        // Fewer than 4,000 writes means more than four touches a write on average.
        Assert.True(writes < 16_000 / 4, $"{writes} writes for 16,000 touches");
    }
}
