using System.Diagnostics.Metrics;

namespace Vantor.Backend.Telemetry;

/// <summary>
/// The backend's own instruments, in the meter <see cref="MeterName"/>; the framework's meters add the requests by
/// route and status, their latency and the open connections. Recording costs nothing while no exporter listens.
/// </summary>
internal static class BackendMetrics
{
    public const string MeterName = "Vantor.Backend";

    /// <summary>The framework's meters the scrape includes: requests (by route and status, with latency) and connections.</summary>
    public static readonly string[] FrameworkMeters = ["Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel"];

    private static readonly Meter Meter = new(MeterName, BackendVersion.Text);

    public static readonly Counter<long> ScoresWritten = Meter.CreateCounter<long>("vantor.scores.written", "{score}", "Scores committed to the database.");

    public static readonly Histogram<int> ScoreBatchSize = Meter.CreateHistogram<int>(
        "vantor.score_batch.size", "{score}", "Scores written in one database transaction.",
        advice: new InstrumentAdvice<int> { HistogramBucketBoundaries = [1, 2, 4, 8, 16, 32, 64, 128, 256, 512] });

    public static readonly Histogram<double> PublicationLag = Meter.CreateHistogram<double>(
        "vantor.boards.publication.lag", "s", "From a score's commit to the published boards that show it.",
        advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.01, 0.025, 0.05, 0.075, 0.1, 0.25, 0.5, 1, 2.5, 5] });

    public static readonly Counter<long> RateLimitRefusals = Meter.CreateCounter<long>(
        "vantor.rate_limit.refusals", "{request}", "Requests answered 429: a device or an address over its rate limit.");

    public static readonly Counter<long> ConnectionLimitRefusals = Meter.CreateCounter<long>(
        "vantor.connection_limit.refusals", "{connection}", "Connections closed by the connection limits.");

    public static readonly Counter<long> ReplaysQueued = Meter.CreateCounter<long>("vantor.replays.queued", "{replay}", "Replays taken in to wait for their check.");

    public static readonly Counter<long> ReplaysPassed = Meter.CreateCounter<long>("vantor.replays.passed", "{replay}", "Replays whose check verified their score.");

    public static readonly Counter<long> ReplaysFailed = Meter.CreateCounter<long>("vantor.replays.failed", "{replay}", "Replays whose check rejected their score.");

    public static readonly Counter<long> DatabaseErrors = Meter.CreateCounter<long>("vantor.database.errors", "{error}", "Requests that failed on the database, by kind of trouble.");

    /// <summary>A connection refused by a limit; <paramref name="limit"/> names which (slots, per_address).</summary>
    public static void ConnectionRefused(string limit) => ConnectionLimitRefusals.Add(1, new KeyValuePair<string, object?>("limit", limit));
}
