using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Vantor.Backend.Replays;

/// <summary>
/// Checks the waiting replays in the verifier program, a process of its own started for each check (the game lives
/// there, never in the backend), up to <see cref="ReplayCheckOptions.ChecksAtOnce"/> at once, taking them in the
/// vault's turn: the replay goes to its standard input, its one line of JSON says verified or rejected and why. A
/// verifier that fails or cannot start leaves the replay waiting, and no new check starts for a while; one that takes
/// too long is stopped and the replay rejected.
/// </summary>
public sealed class ReplayVerifierWorker(IReplayVault vault, ReplayCheckOptions options, ILogger<ReplayVerifierWorker> log) : BackgroundService
{
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan AfterFailure = TimeSpan.FromSeconds(30);
    private readonly SemaphoreSlim arrived = new(0);

    /// <summary>Wakes the worker at once: a replay has come.</summary>
    public void Nudge()
    {
        if (arrived.CurrentCount == 0)
        {
            arrived.Release();
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (options.VerifierPath is null)
        {
            log.LogInformation("No verifier is set ({Option} or {Variable}): replays are kept and wait unchecked.", ReplayCheckOptions.VerifierOption, ReplayCheckOptions.VerifierVariable);
            return;
        }
        int atOnce = Math.Max(1, options.ChecksAtOnce);
        // The checks running, by the score they are for; true when the check ended with a verdict kept.
        var running = new Dictionary<Task<bool>, long>();
        var busy = new HashSet<long>();
        Task<bool>? nudged = null;
        DateTimeOffset pausedUntil = DateTimeOffset.MinValue;
        try
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                TimeSpan wait = Idle;
                foreach (var (check, scoreId) in running.Where(r => r.Key.IsCompleted).ToList())
                {
                    running.Remove(check);
                    busy.Remove(scoreId);
                    if (!await check)
                    {
                        pausedUntil = TimeProvider.System.GetUtcNow() + AfterFailure;
                    }
                }
                try
                {
                    while (running.Count < atOnce && TimeProvider.System.GetUtcNow() >= pausedUntil
                        && await vault.NextPendingAsync(busy, stoppingToken) is { } pending)
                    {
                        busy.Add(pending.ScoreId);
                        running.Add(CheckAndMarkAsync(pending, stoppingToken), pending.ScoreId);
                    }
                }
                catch (Exception e) when (e is System.Data.Common.DbException or IOException)
                {
                    log.LogError("Replay checks: the database could not be used: {Message}", e.Message);
                    pausedUntil = TimeProvider.System.GetUtcNow() + AfterFailure;
                }
                if (pausedUntil > TimeProvider.System.GetUtcNow())
                {
                    wait = pausedUntil - TimeProvider.System.GetUtcNow();
                }
                // One wait for a nudge at a time, kept across turns, so that no nudge is taken by a wait nobody reads.
                nudged ??= arrived.WaitAsync(Timeout.InfiniteTimeSpan, stoppingToken);
                var woke = await Task.WhenAny([nudged, Task.Delay(wait, stoppingToken), .. running.Keys]);
                if (woke == nudged)
                {
                    await nudged;
                    nudged = null;
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
        // The checks stop with the backend; their verifiers are stopped and their replays wait for the next start.
        await Task.WhenAll(running.Keys);
    }

    /// <summary>Checks one replay and keeps its verdict; false when no verdict came (nor was kept).</summary>
    private async Task<bool> CheckAndMarkAsync(PendingReplay pending, CancellationToken ct)
    {
        // Its own thread of work: the worker goes on to claim the next replay at once.
        await Task.Yield();
        try
        {
            if (await CheckAsync(pending, ct) is not { } v)
            {
                return false;
            }
            var (verified, reason) = await vault.MarkAsync(pending.ScoreId, v.Verified, v.Reason, v.Run, ct);
            (verified ? Telemetry.BackendMetrics.ReplaysPassed : Telemetry.BackendMetrics.ReplaysFailed).Add(1);
            log.LogInformation("Score {Id}: {Verdict} ({Reason}).", pending.ScoreId, verified ? "verified" : "rejected", reason);
            return true;
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return true;
        }
#pragma warning disable CA1031 // A check that fails leaves its replay waiting; the other checks and the backend go on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            log.LogError("Replay checks: the check of score {Id} failed: {Message}", pending.ScoreId, e.Message);
            return false;
        }
    }

    /// <summary>The verifier's verdict, or null when it could not give one.</summary>
    private async Task<(bool Verified, string Reason, string? Run)?> CheckAsync(PendingReplay pending, CancellationToken ct)
    {
        var start = Start(options.VerifierPath!);
        foreach (var (name, value) in new[] { ("--level", pending.Level), ("--plane", pending.Plane), ("--score", pending.Score) })
        {
            start.ArgumentList.Add(name);
            start.ArgumentList.Add(value.ToString(CultureInfo.InvariantCulture));
        }
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.LogError("The verifier {Path} could not start: {Message}", options.VerifierPath, e.Message);
            return null;
        }
        using (process)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(options.CheckTimeout);
            try
            {
                var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
                var errors = process.StandardError.ReadToEndAsync(timeout.Token);
                await process.StandardInput.BaseStream.WriteAsync(pending.Bytes, timeout.Token);
                process.StandardInput.Close();
                await process.WaitForExitAsync(timeout.Token);
                string line = (await output).Trim();
                if (process.ExitCode != 0 || !TryReadVerdict(line, out var verdict))
                {
                    log.LogError("The verifier gave no verdict for score {Id} (exit {Code}): {Errors}", pending.ScoreId, process.ExitCode, (await errors).Trim());
                    return null;
                }
                return verdict;
            }
            catch (OperationCanceledException)
            {
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It ended meanwhile.
                }
                ct.ThrowIfCancellationRequested();
                return (false, $"the check took longer than {options.CheckTimeout.TotalSeconds:F0} s", null);
            }
        }
    }

    // The verdict line; "run", the key of the run a verified replay holds, is left out by verifiers older than it.
    private static bool TryReadVerdict(string line, out (bool Verified, string Reason, string? Run) verdict)
    {
        verdict = default;
        try
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("verified", out var verified)
                && verified.ValueKind is JsonValueKind.True or JsonValueKind.False && root.TryGetProperty("reason", out var reason) && reason.ValueKind == JsonValueKind.String)
            {
                string? run = root.TryGetProperty("run", out var key) && key.ValueKind == JsonValueKind.String ? key.GetString() : null;
                verdict = (verified.GetBoolean(), reason.GetString()!, run);
                return true;
            }
        }
        catch (JsonException)
        {
        }
        return false;
    }

    /// <summary>The verifier's executable, or its .dll under the dotnet host that runs this process (or the one on the path).</summary>
    private static ProcessStartInfo Start(string path)
    {
        var start = new ProcessStartInfo { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            var self = Environment.ProcessPath;
            start.FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
                : self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? self
                : "dotnet";
            start.ArgumentList.Add(path);
        }
        else
        {
            start.FileName = path;
        }
        return start;
    }

    public override void Dispose()
    {
        arrived.Dispose();
        base.Dispose();
    }
}
