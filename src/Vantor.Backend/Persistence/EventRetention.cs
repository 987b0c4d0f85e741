/*
 * Runs a purge loop for as long as the host keeps the service going. Each round of ExecuteAsync
 * calls PurgeAsync, which works out a cutoff from the store's clock and leaves the deleting to the
 * store. A failed round is logged and the loop goes on; the stopping token ends it.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Vantor.Backend.Persistence;

/// <summary>Deletes play events older than the retention, once at start and then every hour, in the background.</summary>
internal sealed class EventRetention(IScoreStore store, BackendOptions options, ILogger<EventRetention> log) : BackgroundService
{
    public static readonly TimeSpan Period = TimeSpan.FromHours(1);

    /// <summary>Deletes what is due now; returns how many events went.</summary>
    public async Task<long> PurgeAsync(CancellationToken ct)
    {
        // Zero or less keeps events forever; without this check, zero would put the cutoff at the
        // present and delete everything recorded so far.
        if (options.EventRetention <= TimeSpan.Zero)
        {
            return 0;
        }

        // The cutoff uses the store's clock because that clock stamped the events. Thirty days are
        // 2,592,000,000 ms, too many for an int.
        long deleted = await store.PurgeEventsAsync(store.Now() - (long)options.EventRetention.TotalMilliseconds, ct);
        if (deleted > 0)
        {
            log.LogInformation("Deleted {Count} play events older than {Days} days.", deleted, options.EventRetention.TotalDays);
        }

        return deleted;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Rounds never overlap: ticks missed during a long purge merge into one.
        using var timer = new PeriodicTimer(Period);
        do
        {
            try
            {
                await PurgeAsync(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
#pragma warning disable CA1031 // A failed purge is tried again in an hour; the backend keeps serving meanwhile.
            catch (Exception e)
#pragma warning restore CA1031
            {
                log.LogWarning(e, "Deleting old play events failed; trying again in {Period}.", Period);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }
}
