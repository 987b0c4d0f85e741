/*
 * Answers liveness and readiness probes over GET and HEAD. Liveness returns a constant and touches
 * no dependency, while readiness goes through ProblemAsync, which reuses the last answer or runs
 * CheckAsync behind a semaphore. That answer is a text and a timestamp held by the instance, so
 * Map resolves one instance and its handler captures it for all requests.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Vantor.Backend.Admin;
using Vantor.Backend.Boards;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Health;

/// <summary>
/// <c>/healthz</c>: the process answers. <c>/readyz</c>: the database answers and takes a write, and the boards were
/// published within <see cref="MaxBoardAgeMillis"/>. Neither counts against a rate limit nor writes a log line; a
/// readiness check runs at most once per <see cref="CheckEvery"/>, however often it is asked, and the others share its answer.
/// </summary>
internal sealed class HealthEndpoints(ModerationStore moderation, BoardCache boards, IScoreStore store)
{
    public const long MaxBoardAgeMillis = 5_000;
    public static readonly TimeSpan CheckEvery = TimeSpan.FromSeconds(1);

    private readonly string process = $"{Environment.MachineName}:{Environment.ProcessId}";
    private readonly SemaphoreSlim checking = new(1, 1);
    /// <summary>
    /// Stopwatch timestamp of the last completed check; 0 means none has completed, so TryFresh
    /// reports nothing fresh and the initial problem text is not served.
    /// </summary>
    private long checkedAt;
    private string? problem = "not checked yet";

    public static void Map(WebApplication app)
    {
        var health = app.Services.GetRequiredService<HealthEndpoints>();
        app.MapMethods("/healthz", ["GET", "HEAD"], () => Results.Text("ok\n"));
        app.MapMethods("/readyz", ["GET", "HEAD"], async (HttpContext http) =>
        {
            http.Response.Headers.CacheControl = "no-store";
            string? trouble = await health.ProblemAsync(http.RequestAborted);
            return trouble is null ? Results.Text("ready\n") : Results.Text($"not ready: {trouble}\n", statusCode: StatusCodes.Status503ServiceUnavailable);
        });
    }

    /// <summary>Why the server is not ready; null when it is.</summary>
    public async Task<string?> ProblemAsync(CancellationToken ct)
    {
        if (TryFresh(out string? known))
        {
            return known;
        }

        // Waits outside the try, so a cancelled wait does not release a semaphore it never took.
        await checking.WaitAsync(ct);
        try
        {
            // Callers that queued behind a running check find its answer here instead of repeating
            // it.
            if (TryFresh(out string? meanwhile))
            {
                return meanwhile;
            }

            string? found = await CheckAsync(ct);
            // The text is stored before the volatile timestamp, so a reader that sees the new time
            // also sees its text. A cancelled check throws before this and leaves both unchanged.
            problem = found;
            Volatile.Write(ref checkedAt, Stopwatch.GetTimestamp());
            return found;
        }
        finally
        {
            checking.Release();
        }
    }

    private bool TryFresh(out string? found)
    {
        long at = Volatile.Read(ref checkedAt);
        found = problem;
        return at != 0 && Stopwatch.GetElapsedTime(at) < CheckEvery;
    }

    private async Task<string?> CheckAsync(CancellationToken ct)
    {
        // The write goes first, and its failure skips the boards. Only the caller's own
        // cancellation escapes; a cancellation from elsewhere becomes a reason.
        try
        {
            await moderation.WriteHealthAsync(process, ct);
        }
#pragma warning disable CA1031 // Whatever the database does, the answer is "not ready" with its reason.
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            return "the database takes no write: " + e.Message.ReplaceLineEndings(" ");
        }

        try
        {
            var snapshot = await boards.GetAsync(null, ct);
            long age = store.Now() - snapshot.TakenAt;
            // An age of exactly 5,000 ms still passes; 5,001 ms does not.
            return age <= MaxBoardAgeMillis ? null : $"the boards were last published {age} ms ago";
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
#pragma warning restore CA1031
        {
            return "the boards cannot be published: " + e.Message.ReplaceLineEndings(" ");
        }
    }
}
