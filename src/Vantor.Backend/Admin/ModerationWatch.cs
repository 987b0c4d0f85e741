using System.Data.Common;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Vantor.Backend.Boards;

namespace Vantor.Backend.Admin;

/// <summary>
/// Watches the operators' audit for actions taken by <c>admin</c> commands (from any process, on any machine sharing
/// the database): each new one rebuilds this server's boards from the database, which leaves hidden rows out, and
/// reloads the banned devices, whose submissions and renames are then refused. The audit is read every
/// <see cref="Period"/>, so every server shows an action within a second.
/// </summary>
internal sealed class ModerationWatch(ModerationStore store, BoardCache boards, ILogger<ModerationWatch> log) : BackgroundService
{
    public static readonly TimeSpan Period = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan QuietFailures = TimeSpan.FromMinutes(1);

    private IReadOnlySet<string> banned = new HashSet<string>();
    private long actions = -1;
    private long lastFailureLogged = long.MinValue;

    /// <summary>The reply text to a banned device's score or rename.</summary>
    public const string BannedText = "This device is banned from the boards: its scores and name changes are not taken.";

    public bool IsBanned(string deviceId) => Volatile.Read(ref banned).Contains(deviceId);

    /// <summary>Reads the audit and the bans before the first request; the boards read at start leave hidden rows out already.</summary>
    public async Task LoadAsync(CancellationToken ct)
    {
        var (count, devices) = await store.ReadStateAsync(ct);
        Volatile.Write(ref banned, devices);
        actions = count;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Period);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                await CheckAsync(stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    /// <summary>Takes in the actions committed since the last check; true when there were any.</summary>
    public async Task<bool> CheckAsync(CancellationToken ct)
    {
        try
        {
            var (count, devices) = await store.ReadStateAsync(ct);
            if (count == actions)
            {
                return false;
            }

            var before = Volatile.Read(ref banned);
            Volatile.Write(ref banned, devices);
            actions = count;
            boards.Rebuild();
            foreach (string device in devices)
            {
                if (!before.Contains(device))
                {
                    log.LogInformation("Device {Device} is banned: its rows leave the boards.", Telemetry.DeviceLabel.Of(device));
                }
            }

            log.LogInformation("An operator's action came in: the boards are read anew.");
            return true;
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException)
        {
            long now = Environment.TickCount64;
            if (now - lastFailureLogged > (long)QuietFailures.TotalMilliseconds)
            {
                lastFailureLogged = now;
                log.LogWarning("The operators' actions could not be read (tried again every {Period} ms, this logged at most once a minute): {Message}",
                    Period.TotalMilliseconds, e.Message);
            }

            return false;
        }
    }
}
