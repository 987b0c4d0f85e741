using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Vantor.Backend.Endpoints;

namespace Vantor.Backend.Failures;

/// <summary>
/// Answers a request that failed: a passing trouble of the database with 503, a JSON message and Retry-After, any
/// other fault with 500. Each failure is one log line; its stack trace is written only at debug level. After a
/// read-only or unreachable spell of a SQLite file its pooled connections are let go, since a connection opened
/// while the file could not be written stays read-only for its whole life. A request the store cut short because the
/// server stops waiting for the database (<see cref="StopDeadline"/>) is answered 503 too.
/// </summary>
internal sealed partial class FailureReplies(ILogger<FailureReplies> log, StopDeadline deadline)
{
    // What a client cut short by a stopping server is told to wait before it tries again (a restart, or another server).
    private const int StoppingRetrySeconds = 5;

    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        try
        {
            await next(http);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
        catch (OperationCanceledException) when (deadline.Passed.IsCancellationRequested)
        {
            LogStopping(http.Request.Path.Value ?? "");
            await UnavailableAsync(http, "The server is stopping", StoppingRetrySeconds);
        }
#pragma warning disable CA1031 // Every fault of a request ends here, to be answered and logged once.
        catch (Exception e)
#pragma warning restore CA1031
        {
            DatabaseTroubleKind kind = DatabaseTrouble.Classify(e);
            if (kind is DatabaseTroubleKind.ReadOnly or DatabaseTroubleKind.Unavailable && e is SqliteException or { InnerException: SqliteException })
            {
                SqliteConnection.ClearAllPools();
            }

            LogFailure(http.Request.Path.Value ?? "", kind, e.GetType().Name, OneLine(e.Message));
            if (log.IsEnabled(LogLevel.Debug))
            {
                LogTrace(e);
            }

            if (kind != DatabaseTroubleKind.None)
            {
                Telemetry.BackendMetrics.DatabaseErrors.Add(1, new KeyValuePair<string, object?>("kind", kind.ToString()));
                await UnavailableAsync(http, DatabaseTrouble.Describe(kind), (int)DatabaseTrouble.RetryAfter(kind).TotalSeconds);
            }
            else if (http.Response.HasStarted)
            {
                http.Abort();
            }
            else
            {
                http.Response.Clear();
                await BackendEndpoints.Refuse("The server could not handle the request.", StatusCodes.Status500InternalServerError).ExecuteAsync(http);
            }
        }
    }

    // 503 with the reason and Retry-After; a reply already on its way is cut off instead.
    private static async Task UnavailableAsync(HttpContext http, string reason, int seconds)
    {
        if (http.Response.HasStarted)
        {
            http.Abort();
            return;
        }

        http.Response.Clear();
        http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        await BackendEndpoints.Refuse($"{reason}: try again in {seconds} s.", StatusCodes.Status503ServiceUnavailable).ExecuteAsync(http);
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    [LoggerMessage(Level = LogLevel.Error, Message = "{Path} failed ({Kind}): {Type}: {Reason}")]
    private partial void LogFailure(string path, DatabaseTroubleKind kind, string type, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Path} cut short: the server is stopping and waits no longer for the database")]
    private partial void LogStopping(string path);

    [LoggerMessage(Level = LogLevel.Debug, Message = "The failure in full")]
    private partial void LogTrace(Exception exception);
}
