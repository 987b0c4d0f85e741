using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Vantor.Backend.Replays;

/// <summary>
/// Deletes the replay files no longer needed (<see cref="IReplayVault.PurgeReplaysAsync"/>), once at start and then
/// every few minutes, in the background, so that rejected ones go soon after their verdict.
/// </summary>
internal sealed class ReplayRetention(IReplayVault vault, ILogger<ReplayRetention> log) : BackgroundService
{
    public static readonly TimeSpan Period = TimeSpan.FromMinutes(5);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            using var timer = new PeriodicTimer(Period);
            do
            {
                try
                {
                    long deleted = await vault.PurgeReplaysAsync(stoppingToken);
                    if (deleted > 0)
                    {
                        log.LogInformation("Deleted {Count} replay files no longer needed; their verdicts are kept.", deleted);
                    }
                }
#pragma warning disable CA1031 // A failed purge is tried again at the next turn; the backend keeps serving meanwhile.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    log.LogWarning(e, "Deleting replay files no longer needed failed; trying again in {Period}.", Period);
                }
            }
            while (await timer.WaitForNextTickAsync(stoppingToken));
        }
        catch (OperationCanceledException)
        {
            // The backend stops, or never finished starting.
        }
    }
}
