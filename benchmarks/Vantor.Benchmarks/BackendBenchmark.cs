using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Vantor.Backend;

namespace Vantor.Benchmarks;

/// <summary>
/// 50 concurrent clients submit 10,000 scores in all to the backend on loopback (in this process, with a temporary
/// SQLite file and the default rate limits), as 1,000 devices of 10 runs each that have logged in first. Prints the
/// throughput, the latency percentiles and how many submissions were lost (anything but a 200 reply). Stops by
/// itself after at most <see cref="TimeLimit"/>.
/// </summary>
internal static class BackendBenchmark
{
    private const int Clients = 50;
    private const int Submissions = 10_000;
    private const int DevicesPerClient = 20;
    private static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(4);

    public static int Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return RunAsync(folder).GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<int> RunAsync(string folder)
    {
        // Every client here shares one address, which a real server would not see: the per-address limits stay off.
        var options = BackendOptions.ForDataFolder(folder) with { LogLevel = LogLevel.None };
        options = options with { RateLimits = options.RateLimits.WithoutAddressLimits() };
        await using var backend = await EmbeddedBackend.StartAsync(options);
        using var limit = new CancellationTokenSource(TimeLimit);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients })
        {
            BaseAddress = new Uri(backend.BaseAddress),
            Timeout = TimeSpan.FromSeconds(60),
        };
        Console.WriteLine($"Backend benchmark: {Clients} clients, {Clients * DevicesPerClient} devices, {Submissions} scores, SQLite in {folder}");

        var logins = await PhaseAsync(http, Clients * DevicesPerClient, (client, i) =>
            Form(("userId", Device(client, i)), ("os", "EDITOR")), "/login", limit.Token);
        Report("login", logins);

        var submits = await PhaseAsync(http, Submissions, (client, i) =>
            Form(("userId", Device(client, i % DevicesPerClient)), ("level", "0"),
                 ("score", (1 + ((client * 7919 + i * 104729) % 50_000)).ToString(CultureInfo.InvariantCulture)),
                 ("plane", (i % 16).ToString(CultureInfo.InvariantCulture))),
            "/leaderboardAdd", limit.Token);
        Report("leaderboardAdd", submits);

        using var last = await http.PostAsync("/leaderboardAdd", Form(("userId", Device(0, 0)), ("level", "0"), ("score", "-1"), ("plane", "0")));
        string board = await last.Content.ReadAsStringAsync();
        Console.WriteLine($"  final board reply: {board.Length / 1024.0:F0} KiB");
        return submits.Lost == 0 && !limit.IsCancellationRequested ? 0 : 1;
    }

    private static string Device(int client, int index) => $"bench-{client:D2}-{index:D2}";

    private static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) =>
        new(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));

    /// <summary>Sends <paramref name="total"/> requests spread evenly over the clients, each client one at a time.</summary>
    private static async Task<PhaseResult> PhaseAsync(HttpClient http, int total, Func<int, int, HttpContent> body, string path, CancellationToken ct)
    {
        int perClient = total / Clients;
        var latencies = new double[Clients][];
        var lost = new int[Clients];
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            latencies[client] = new double[perClient];
            for (int i = 0; i < perClient; i++)
            {
                long start = Stopwatch.GetTimestamp();
                try
                {
                    using var content = body(client, i);
                    using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
                    using var reply = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct);
                    // Read the whole body as a game would, without keeping it: large replies would only measure the client's heap.
                    await using (var body = await reply.Content.ReadAsStreamAsync(ct))
                    {
                        await body.CopyToAsync(Stream.Null, ct);
                    }

                    if ((int)reply.StatusCode != 200)
                    {
                        lost[client]++;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                {
                    lost[client]++;
                    if (ct.IsCancellationRequested)
                    {
                        lost[client] += perClient - i - 1;
                        break;
                    }
                }
                latencies[client][i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }, ct)));
        watch.Stop();
        var all = latencies.SelectMany(l => l).Order().ToArray();
        return new PhaseResult(perClient * Clients, watch.Elapsed, all, lost.Sum());
    }

    private static void Report(string name, PhaseResult result)
    {
        double Percentile(double p) => result.SortedMillis[Math.Min(result.SortedMillis.Length - 1, (int)(p * result.SortedMillis.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-15} {result.Requests} requests in {result.Elapsed.TotalSeconds:F2} s = {result.Requests / result.Elapsed.TotalSeconds:F0} requests/s; " +
            $"latency ms p50 {Percentile(0.50):F1}, p90 {Percentile(0.90):F1}, p99 {Percentile(0.99):F1}, max {result.SortedMillis[^1]:F1}; lost {result.Lost}"));
    }

    private sealed record PhaseResult(int Requests, TimeSpan Elapsed, double[] SortedMillis, int Lost);
}
