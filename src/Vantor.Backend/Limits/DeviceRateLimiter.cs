using System.Threading.RateLimiting;

namespace Vantor.Backend.Limits;

/// <summary>
/// Counts requests per device identifier against <see cref="RateLimits"/>. Idle devices are forgotten by the
/// underlying partitioned limiter, so memory follows the devices active within the last hour.
/// </summary>
public sealed class DeviceRateLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string>? limiter;

    public DeviceRateLimiter(RateLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        if (!limits.IsEnabled)
        {
            return;
        }

        var burst = PartitionedRateLimiter.Create<string, string>(device => RateLimitPartition.GetTokenBucketLimiter(device, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = limits.BurstPermits,
            TokensPerPeriod = limits.BurstPermits,
            ReplenishmentPeriod = limits.BurstPeriod,
            QueueLimit = 0,
            AutoReplenishment = true,
        }), StringComparer.Ordinal);
        var hourly = PartitionedRateLimiter.Create<string, string>(device => RateLimitPartition.GetFixedWindowLimiter(device, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = limits.HourlyPermits,
            Window = limits.HourlyWindow,
            QueueLimit = 0,
            AutoReplenishment = true,
        }), StringComparer.Ordinal);
        limiter = PartitionedRateLimiter.CreateChained(burst, hourly);
        Limits = limits;
    }

    public RateLimits Limits { get; } = RateLimits.None;

    /// <summary>Takes one permit for <paramref name="deviceId"/>; false with the time to wait when none is left.</summary>
    public bool TryAcquire(string deviceId, out TimeSpan retryAfter)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        retryAfter = TimeSpan.Zero;
        if (limiter is null)
        {
            return true;
        }

        using RateLimitLease lease = limiter.AttemptAcquire(deviceId);
        if (lease.IsAcquired)
        {
            return true;
        }

        retryAfter = lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan wait) && wait > TimeSpan.Zero ? wait : Limits.BurstPeriod;
        return false;
    }

    public void Dispose() => limiter?.Dispose();
}
