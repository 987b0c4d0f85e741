/*
 * Runs the backend as a process of its own, loads it with 50 parallel writers, kills it, and then
 * opens its database directly to look for the scores it had confirmed. The writers share one bag,
 * to which a score is added only after its 200 has arrived, so the bag holds just what the server
 * promised to keep. The order matters: wait until it serves, collect enough confirmations, kill,
 * let the writers end, and only then read the store.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Tests;

/// <summary>The stand-alone server killed outright in the middle of a write load.</summary>
public sealed class CrashTests
{
    /// <summary>
    /// Also the client's connection limit, so that no writer has to wait for another's connection.
    /// </summary>
    private const int Writers = 50;

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_SIGKILL_during_a_write_load_loses_no_acknowledged_score(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        int port = FreePort();
        using var server = StartServer(database, port);
        var acknowledged = new ConcurrentBag<(string Device, int Score)>();
        try
        {
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Writers })
            {
                BaseAddress = new Uri($"http://127.0.0.1:{port}"),
                Timeout = TimeSpan.FromSeconds(30),
            };
            await WaitUntilServingAsync(http, server);
            using var killed = new CancellationTokenSource();
            var writers = Enumerable.Range(0, Writers).Select(writer => Task.Run(async () =>
            {
                // The token is cancelled only after the process has ended, so the writers are
                // still sending when the kill comes.
                for (int i = 0; !killed.IsCancellationRequested; i++)
                {
                    // Each writer spreads its scores over a few devices of its own, under the rate limit of each.
                    string device = $"crash-{writer:D2}-{i % 8}";
                    // Makes scores unique across writers as long as each sends fewer than 100,000:
                    // writer 3 at i = 5 sends 300006 for device crash-03-5.
                    int score = 1 + (writer * 100_000) + i;
                    try
                    {
                        using var reply = await http.PostAsync("/leaderboardAdd", new FormUrlEncodedContent(
                            [KeyValuePair.Create("userId", device), KeyValuePair.Create("level", "0"),
                             KeyValuePair.Create("score", score.ToString(CultureInfo.InvariantCulture)), KeyValuePair.Create("plane", "0")]), killed.Token);
                        if (reply.StatusCode == HttpStatusCode.OK)
                        {
                            acknowledged.Add((device, score));
                        }
                        else if (reply.StatusCode == HttpStatusCode.TooManyRequests)
                        {
                            // The refused score is not sent again; the next turn goes on with the
                            // next device and score.
                            await Task.Delay(50, killed.Token);
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                    {
                        // The connection broke or the token was cancelled. The score in flight may
                        // or may not be stored, so it is not counted as acknowledged.
                        return;
                    }
                }
            })).ToArray();

            var watch = Stopwatch.StartNew();
            // Waits for a real load before the kill, but for 20 s at most; the assertion after the
            // kill reports a load that stayed too small.
            while (acknowledged.Count < 300 && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                await Task.Delay(20);
            }

            server.Kill(); // SIGKILL: no shutdown code runs
            await server.WaitForExitAsync();
            // Ends writers that are still waiting or about to send. Cancelling before the kill
            // would stop the load that the kill is meant to interrupt.
            await killed.CancelAsync();
            // From here on nobody adds to the bag, so the counts and the comparison below see its
            // final state.
            await Task.WhenAll(writers);
            Assert.True(acknowledged.Count >= 300, $"only {acknowledged.Count} scores were acknowledged before the kill");
        }
        finally
        {
            // Reached with a live process only if something failed before the kill; the server
            // must not outlive the test.
            if (!server.HasExited)
            {
                server.Kill();
            }
        }

        // The store as the next server start finds it.
        var store = DatabaseSetting.CreateStore(database.Setting, TimeProvider.System);
        // Opens the database as the kill left it, so any recovery it needs must work here.
        await store.InitializeAsync();
        var (count, _, intact) = await ((IStoreDiagnostics)store).CountAsync();
        // A set of device and score pairs, the same shape as the entries of the bag, so that they
        // compare by value.
        var stored = (await store.ReadBoardFeedAsync(null, TimeSpan.FromDays(7))).Scores.Select(s => (s.DeviceId, s.Score)).ToHashSet();
        (store as IDisposable)?.Dispose();

        Assert.True(intact);
        // Pairs are unique by construction, so a score stored twice would make the row count
        // larger than the set.
        Assert.Equal(count, stored.Count);
        // Checked in this direction only: a score may be stored although its reply never arrived.
        var lost = acknowledged.Where(a => !stored.Contains(a)).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {acknowledged.Count} acknowledged scores are missing, e.g. {string.Join(", ", lost.Take(5))}");
    }

    private static Process StartServer(TestDatabase database, int port)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in (string[])[Path.Join(AppContext.BaseDirectory, "Vantor.Backend.dll"), "--urls", $"http://127.0.0.1:{port}",
                     "--db", database.Setting, "--data-dir", database.Folder])
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("The backend process did not start.");
        // The output is read and thrown away. If nobody read it, a full pipe would block the
        // server in the middle of the load.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitUntilServingAsync(HttpClient http, Process server)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // Fails at once if the server died while starting. The message is built even when the
            // check passes, and ExitCode throws on a running process, hence the inner test.
            Assert.False(server.HasExited, $"the backend process ended with code {(server.HasExited ? server.ExitCode : 0)}");
            try
            {
                // A failed connection is expected while the server starts and is tried again;
                // after 30 s the exception is let through and fails the test.
                using var reply = await http.PostAsync("/login", new FormUrlEncodedContent([KeyValuePair.Create("userId", "crash-watch"), KeyValuePair.Create("os", "EDITOR")]));
                if (reply.IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException) when (watch.Elapsed < TimeSpan.FromSeconds(30))
            {
            }

            await Task.Delay(100);
        }
    }

    private static int FreePort()
    {
        // Port 0 has the system choose a free port. The listener is closed on return so that the
        // server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
