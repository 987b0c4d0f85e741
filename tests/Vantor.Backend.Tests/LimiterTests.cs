/*
 * Checks the rate limiters against a clock that moves only when a test advances it, so waits can
 * be compared exactly and no permit comes back during a loop, however long it runs. The first test
 * drives a single KeyedRateLimiter; the others go through RequestLimiter, whose TryAcquire methods
 * give null for a request that passes and otherwise a refusal with its reason and wait. One test
 * weighs the memory of the whole process, so the class belongs to the collection that runs alone.
 */
using Vantor.Backend.Limits;

namespace Vantor.Backend.Tests;

[Collection(MeasuredAlone.Name)]
public sealed class LimiterTests
{
    [Fact]
    public void Retry_after_is_the_true_wait_for_the_burst_and_for_the_hourly_window()
    {
        var clock = new ManualClock(BackendFixture.Start);
        var limiter = new KeyedRateLimiter(burstPermits: 4, TimeSpan.FromSeconds(2), windowPermits: 10, TimeSpan.FromHours(1), capacity: 8, clock);

        for (int i = 0; i < 4; i++)
        {
            Assert.True(limiter.TryAcquire("d", out _));
        }

        Assert.False(limiter.TryAcquire("d", out TimeSpan burstWait));
        // Four permits in 2 seconds come back one every 0.5 seconds, and the bucket was emptied
        // with the clock standing still.
        Assert.Equal(TimeSpan.FromSeconds(0.5), burstWait);
        // One millisecond short of the wait is still refused and the exact wait passes, so the
        // reported time is neither too short nor too long.
        clock.Advance(burstWait - TimeSpan.FromMilliseconds(1));
        Assert.False(limiter.TryAcquire("d", out _));
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(limiter.TryAcquire("d", out _));

        // These five bring the total to 4 + 1 + 5 = 10, the whole hourly window. The 2 seconds
        // before each refill the burst, so it cannot be what refuses next.
        for (int i = 0; i < 5; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(2));
            Assert.True(limiter.TryAcquire("d", out _));
        }

        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.False(limiter.TryAcquire("d", out TimeSpan hourWait));
        // The clock is at 0.5 + 5 * 2 + 10 = 20.5 seconds, and the hour runs from the first
        // request at 0, which leaves 3,579.5 seconds.
        Assert.Equal(TimeSpan.FromHours(1) - TimeSpan.FromSeconds(20.5), hourWait);
        clock.Advance(hourWait);
        Assert.True(limiter.TryAcquire("d", out _));
    }

    [Fact]
    public void A_million_device_ids_from_one_address_stop_at_the_address_limit_and_others_are_served()
    {
        var clock = new ManualClock(BackendFixture.Start);
        var limiter = new RequestLimiter(new RateLimits(), clock);
        int passed = 0;

        for (int i = 0; i < 1_000_000; i++)
        {
            // The address is asked first, and && skips the device check once it refuses. Refused
            // requests therefore leave no device behind, which is why 200 devices and 1 address
            // are tracked below.
            if (limiter.TryAcquireAddress("203.0.113.9") is null && limiter.TryAcquireDevice("flood-" + i) is null)
            {
                passed++;
            }
        }

        Assert.Equal(200, passed);
        Assert.Equal((200, 1), limiter.TrackedKeys);
        var refusal = limiter.TryAcquireAddress("203.0.113.9");
        Assert.Equal("Too many requests from this address", refusal?.Reason);
        Assert.Equal(1, refusal!.RetryAfterSeconds);
        Assert.Null(limiter.TryAcquireAddress("198.51.100.7"));
        Assert.Null(limiter.TryAcquireDevice("player"));
    }

    [Fact]
    public void Without_address_limits_a_million_device_ids_keep_memory_bounded_and_the_recent_devices_keep_their_counts()
    {
        var clock = new ManualClock(BackendFixture.Start);
        // With the clock standing still, a ceiling over all devices would stop the flood early; 0
        // turns it off, so only the bound on tracked keys is at work.
        var limits = new RateLimits { MaxTrackedKeys = 10_000, GlobalPermitsPerSecond = 0 }.WithoutAddressLimits();
        var limiter = new RequestLimiter(limits, clock);
        // Lets one-time allocations happen before the first memory reading.
        for (int i = 0; i < 20; i++)
        {
            Assert.Null(limiter.TryAcquireDevice("warm-up-" + i));
        }

        long before = GC.GetTotalMemory(forceFullCollection: true);
        for (int i = 0; i < 1_000_000; i++)
        {
            Assert.Null(limiter.TryAcquireDevice("flood-" + i));
        }

        long grown = GC.GetTotalMemory(forceFullCollection: true) - before;
        Assert.Equal(10_000, limiter.TrackedKeys.Devices);
        // Remembering every id would hold some 200 MB; the bound leaves room for other tests running meanwhile.
        Assert.InRange(grown, long.MinValue, 64 * 1024 * 1024);

        // The newest device still has its bucket: its burst runs out as it would have without the flood.
        string last = "flood-999999";
        // The flood already took one permit of this device's burst of 20, so 19 of the 25 tries
        // pass. Had its bucket been dropped, a new one would let 20 through.
        Assert.Equal(19, Enumerable.Range(0, 25).Count(_ => limiter.TryAcquireDevice(last) is null));
        Assert.Equal("Too many requests from this device", limiter.TryAcquireDevice(last)?.Reason);
    }

    [Fact]
    public void The_servers_ceiling_holds_for_all_devices_together()
    {
        var clock = new ManualClock(BackendFixture.Start);
        var limiter = new RequestLimiter(new RateLimits { GlobalPermitsPerSecond = 50 }, clock);

        // Each device asks once and has its own unused burst, so only the shared ceiling can
        // refuse the other 50.
        int passed = Enumerable.Range(0, 100).Count(i => limiter.TryAcquireDevice("d" + i) is null);
        var refusal = limiter.TryAcquireDevice("late");

        Assert.Equal(50, passed);
        Assert.Equal(("The server is busy", TimeSpan.FromSeconds(1.0 / 50)), (refusal?.Reason, refusal?.RetryAfter));
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Null(limiter.TryAcquireDevice("late"));
    }
}
