namespace Vantor.Backend.Replays;

/// <summary>What a device may keep in a vault, and since when every replay is kept, as both vaults reckon them.</summary>
internal static class ReplayLimits
{
    /// <summary>
    /// Why a device with <paramref name="waiting"/> replays waiting and <paramref name="keptBytes"/> bytes kept may not
    /// add one of <paramref name="length"/> bytes; null when it may. Without a verifier nothing is checked, so the
    /// waiting ones are not counted.
    /// </summary>
    public static ReplayAddOutcome? Refusal(ReplayCheckOptions checks, long waiting, long keptBytes, int length)
    {
        if (checks.VerifierPath is not null && checks.WaitingPerDevice > 0 && waiting >= checks.WaitingPerDevice)
        {
            return ReplayAddOutcome.TooManyWaiting;
        }
        return checks.BytesPerDevice > 0 && keptBytes + length > checks.BytesPerDevice ? ReplayAddOutcome.DeviceFull : null;
    }

    /// <summary>The time in milliseconds before which only the replays of rows on a board are kept; with no window, none.</summary>
    public static long RecentSince(ReplayCheckOptions checks, TimeProvider clock) =>
        checks.RecentWindow <= TimeSpan.Zero ? long.MinValue : clock.GetUtcNow().ToUnixTimeMilliseconds() - (long)checks.RecentWindow.TotalMilliseconds;
}
