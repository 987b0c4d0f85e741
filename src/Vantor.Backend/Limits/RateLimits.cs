namespace Vantor.Backend.Limits;

/// <summary>
/// How many requests one device may send: bursts of <see cref="BurstPermits"/>, refilled by as many every
/// <see cref="BurstPeriod"/>, and at most <see cref="HourlyPermits"/> in each hour. The defaults leave normal play
/// far below both: the name check fires on every edit of the name field, a few per second while typing.
/// </summary>
public sealed record RateLimits
{
    public int BurstPermits { get; init; } = 20;

    public TimeSpan BurstPeriod { get; init; } = TimeSpan.FromSeconds(1);

    public int HourlyPermits { get; init; } = 3000;

    public TimeSpan HourlyWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>No limit at all.</summary>
    public static RateLimits None { get; } = new() { BurstPermits = 0, HourlyPermits = 0 };

    /// <summary>False when a permit count is 0 or less: then nothing is limited.</summary>
    public bool IsEnabled => BurstPermits > 0 && HourlyPermits > 0;
}
