using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Vantor.Backend.Replays;

/// <summary>
/// Checks the waiting replays one at a time in the verifier program, a process of its own started for
/// each check (the game lives there, never in the backend): the replay goes to its standard input, its
/// one line of JSON says verified or rejected and why. A verifier that fails or cannot start leaves the
/// replay waiting and is tried again later; one that takes too long is stopped and the replay rejected.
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
        while (!stoppingToken.IsCancellationRequested)
        {
            TimeSpan wait = Idle;
            try
            {
                if (await vault.NextPendingAsync(stoppingToken) is { } pending)
                {
                    var verdict = await CheckAsync(pending, stoppingToken);
                    if (verdict is { } v)
                    {
                        var (verified, reason) = await vault.MarkAsync(pending.ScoreId, v.Verified, v.Reason, v.Run, stoppingToken);
                        log.LogInformation("Score {Id}: {Verdict} ({Reason}).", pending.ScoreId, verified ? "verified" : "rejected", reason);
                        continue;
                    }
                    wait = AfterFailure;
                }
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is System.Data.Common.DbException or IOException)
            {
                log.LogError("Replay checks: the database could not be used: {Message}", e.Message);
                wait = AfterFailure;
            }
            try
            {
                await arrived.WaitAsync(wait, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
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
            catch (OperationCanceledException) when (!ct.IsCancellationRequested)
            {
                process.Kill(entireProcessTree: true);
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
