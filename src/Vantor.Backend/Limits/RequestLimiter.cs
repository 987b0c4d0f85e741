namespace Vantor.Backend.Limits;

/// <summary>
/// Counts every request against its client address, its device and the server's ceiling (<see cref="RateLimits"/>),
/// in that order: the address before the form is read, the device after; a request refused by one is not counted
/// by the next.
/// </summary>
public sealed class RequestLimiter
{
    private readonly KeyedRateLimiter byAddress;
    private readonly KeyedRateLimiter byDevice;
    private readonly KeyedRateLimiter overall;

    public RequestLimiter(RateLimits limits, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(limits);
        Limits = limits;
        byAddress = new KeyedRateLimiter(limits.AddressBurstPermits, limits.BurstPeriod, limits.AddressHourlyPermits, limits.HourlyWindow, limits.MaxTrackedKeys, clock);
        byDevice = new KeyedRateLimiter(limits.BurstPermits, limits.BurstPeriod, limits.HourlyPermits, limits.HourlyWindow, limits.MaxTrackedKeys, clock);
        overall = new KeyedRateLimiter(limits.GlobalPermitsPerSecond, TimeSpan.FromSeconds(1), 0, TimeSpan.Zero, 1, clock);
    }

    public RateLimits Limits { get; }

    /// <summary>The remembered devices and addresses.</summary>
    public (int Devices, int Addresses) TrackedKeys => (byDevice.TrackedKeys, byAddress.TrackedKeys);

    /// <summary>Counts a request from <paramref name="address"/>; null when it may go on, otherwise the refusal.</summary>
    public RateRefusal? TryAcquireAddress(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return byAddress.TryAcquire(address, out TimeSpan wait) ? null : new RateRefusal("Too many requests from this address", wait);
    }

    /// <summary>Counts a request of <paramref name="deviceId"/> and then against the server's ceiling.</summary>
    public RateRefusal? TryAcquireDevice(string deviceId)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        if (!byDevice.TryAcquire(deviceId, out TimeSpan wait))
        {
            return new RateRefusal("Too many requests from this device", wait);
        }

        return overall.TryAcquire("", out wait) ? null : new RateRefusal("The server is busy", wait);
    }
}
