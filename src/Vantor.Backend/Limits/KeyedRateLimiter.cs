namespace Vantor.Backend.Limits;

/// <summary>
/// A token bucket and an hourly window for each key, refilled when the key is next seen rather than by a timer, so
/// an idle server does no work. At most a fixed number of keys are remembered: a new key past that pushes out the
/// one seen least recently, which then starts afresh if it comes back.
/// </summary>
public sealed class KeyedRateLimiter
{
    private readonly int burstPermits;
    private readonly double permitsPerTick;
    private readonly int windowPermits;
    private readonly long windowTicks;
    private readonly int capacity;
    private readonly TimeProvider clock;
    private readonly Dictionary<string, LinkedListNode<Entry>> entries = new(StringComparer.Ordinal);
    private readonly LinkedList<Entry> recency = new();
    private readonly Lock gate = new();

    /// <param name="burstPermits">The bucket's size and its refill per <paramref name="burstPeriod"/>; 0 for no bucket.</param>
    /// <param name="windowPermits">Permits in each <paramref name="window"/>, counted from a key's first request in it; 0 for no window.</param>
    public KeyedRateLimiter(int burstPermits, TimeSpan burstPeriod, int windowPermits, TimeSpan window, int capacity, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(burstPermits);
        ArgumentOutOfRangeException.ThrowIfNegative(windowPermits);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        if (burstPermits > 0)
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(burstPeriod, TimeSpan.Zero);
        }

        if (windowPermits > 0)
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(window, TimeSpan.Zero);
        }

        this.burstPermits = burstPermits;
        permitsPerTick = burstPermits > 0 ? burstPermits / (double)burstPeriod.Ticks : 0;
        this.windowPermits = windowPermits;
        windowTicks = window.Ticks;
        this.capacity = capacity;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>False when neither a bucket nor a window is set: every request passes and nothing is remembered.</summary>
    public bool IsEnabled => burstPermits > 0 || windowPermits > 0;

    /// <summary>How many keys are remembered now.</summary>
    public int TrackedKeys
    {
        get
        {
            lock (gate)
            {
                return entries.Count;
            }
        }
    }

    /// <summary>Takes one permit for <paramref name="key"/>; false with the time until one is free when none is left.</summary>
    public bool TryAcquire(string key, out TimeSpan retryAfter)
    {
        ArgumentNullException.ThrowIfNull(key);
        retryAfter = TimeSpan.Zero;
        if (!IsEnabled)
        {
            return true;
        }

        long now = clock.GetUtcNow().UtcTicks;
        lock (gate)
        {
            Entry entry = Find(key, now);
            if (burstPermits > 0)
            {
                entry.Tokens = Math.Min(burstPermits, entry.Tokens + ((now - entry.RefilledAt) * permitsPerTick));
                entry.RefilledAt = now;
            }

            if (windowPermits > 0 && now - entry.WindowStart >= windowTicks)
            {
                entry.WindowStart = now;
                entry.WindowCount = 0;
            }

            long waitTicks = 0;
            if (windowPermits > 0 && entry.WindowCount >= windowPermits)
            {
                waitTicks = entry.WindowStart + windowTicks - now;
            }

            if (burstPermits > 0 && entry.Tokens < 1)
            {
                waitTicks = Math.Max(waitTicks, (long)Math.Ceiling((1 - entry.Tokens) / permitsPerTick));
            }

            if (waitTicks > 0)
            {
                retryAfter = TimeSpan.FromTicks(waitTicks);
                return false;
            }

            entry.Tokens -= 1;
            entry.WindowCount++;
            return true;
        }
    }

    private Entry Find(string key, long now)
    {
        if (entries.TryGetValue(key, out LinkedListNode<Entry>? node))
        {
            recency.Remove(node);
            recency.AddFirst(node);
            return node.Value;
        }

        if (entries.Count >= capacity)
        {
            // Forget the key seen least recently and reuse its node, so a flood of new keys allocates no more.
            node = recency.Last!;
            recency.RemoveLast();
            entries.Remove(node.Value.Key);
            node.Value.Reset(key, burstPermits, now);
        }
        else
        {
            node = new LinkedListNode<Entry>(new Entry(key, burstPermits, now));
        }

        entries.Add(key, node);
        recency.AddFirst(node);
        return node.Value;
    }

    private sealed class Entry(string key, int tokens, long now)
    {
        public string Key { get; private set; } = key;

        public double Tokens { get; set; } = tokens;

        public long RefilledAt { get; set; } = now;

        public long WindowStart { get; set; } = now;

        public int WindowCount { get; set; }

        public void Reset(string newKey, int newTokens, long newNow)
        {
            Key = newKey;
            Tokens = newTokens;
            RefilledAt = newNow;
            WindowStart = newNow;
            WindowCount = 0;
        }
    }
}
