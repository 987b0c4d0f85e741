namespace Vantor.Backend.Limits;

/// <summary>
/// How many requests the backend takes: per device, bursts of <see cref="BurstPermits"/> refilled at that many per
/// <see cref="BurstPeriod"/> and at most <see cref="HourlyPermits"/> in each <see cref="HourlyWindow"/>; per client
/// address the same with the address's own numbers (many players may share one address); and at most
/// <see cref="GlobalPermitsPerSecond"/> for everyone together. A count of 0 turns that limit off. The defaults leave
/// normal play far below them: the name check fires on every edit of the name field, a few per second while typing.
/// </summary>
public sealed record RateLimits
{
    public int BurstPermits { get; init; } = 20;

    public TimeSpan BurstPeriod { get; init; } = TimeSpan.FromSeconds(1);

    public int HourlyPermits { get; init; } = 3000;

    public TimeSpan HourlyWindow { get; init; } = TimeSpan.FromHours(1);

    public int AddressBurstPermits { get; init; } = 200;

    public int AddressHourlyPermits { get; init; } = 60_000;

    public int GlobalPermitsPerSecond { get; init; } = 5000;

    /// <summary>How many devices, and separately how many addresses, are remembered; the least recently seen go first.</summary>
    public int MaxTrackedKeys { get; init; } = 65_536;

    /// <summary>No limit at all.</summary>
    public static RateLimits None { get; } = new()
    {
        BurstPermits = 0,
        HourlyPermits = 0,
        AddressBurstPermits = 0,
        AddressHourlyPermits = 0,
        GlobalPermitsPerSecond = 0,
    };

    /// <summary>The limits without the per-address ones: for a server whose every client comes from one address.</summary>
    public RateLimits WithoutAddressLimits() => this with { AddressBurstPermits = 0, AddressHourlyPermits = 0 };
}
