/*
 * Checks what an operator sees of the running server: HTTP answers, scrape text, exit codes of
 * admin commands, log lines and refused settings. Most tests create a TestDatabase, start a
 * BackendFixture on it and drive the server over HTTP, while AdminRun works on the same connection
 * setting beside it. The log test starts a BackendProcess instead, since it reads a server's
 * standard output, and the settings tests only call BackendSettings.Load. Each test creates its
 * own databases and folders, so none depends on another's data or order.
 */
using System.Net;
using Npgsql;

namespace Vantor.Backend.Tests.Admin;

/// <summary>What an operator runs the server with: health checks, the metrics' scrape, backups and the logs.</summary>
public sealed class OperationsTests
{
    /// <summary>
    /// MemberData without a MemberType looks in the test class itself, so the list has to be
    /// reachable from here.
    /// </summary>
    public static TheoryData<string> Kinds => TestDatabase.Kinds;

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task HealthAnswersAndReadinessFailsWhileTheDatabaseHoldsWritesBack(string kind)
    {
        // Declared before the server so that it is disposed after it: the database outlives its
        // user.
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var backend = await BackendFixture.StartAsync(database: db);
        using (var health = await backend.Http.GetAsync("/healthz"))
        using (var ready = await backend.Http.GetAsync("/readyz"))
        {
            Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (health.StatusCode, ready.StatusCode));
        }

        // Another session holds the readiness table's rows locked: the write waits, and the answer is 503 with the reason.
        await using (var blocker = await LockHealthAsync(db))
        {
            // The first /readyz answer may still be kept; waiting out the check interval makes the
            // next request try the database again, now against the lock.
            await Task.Delay(Health.HealthEndpoints.CheckEvery);
            using var blocked = await backend.Http.GetAsync("/readyz");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, blocked.StatusCode);
            Assert.Contains("the database takes no write", await blocked.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            // Asked while the lock is still held: liveness must not depend on the database, or a
            // held-up write would make a healthy process look dead.
            using var alive = await backend.Http.GetAsync("/healthz");
            Assert.Equal(HttpStatusCode.OK, alive.StatusCode);
        }

        // Ready again once the lock is gone and the answer kept for a second has passed.
        string answer = "";
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            using var again = await backend.Http.GetAsync("/readyz");
            // Status and body are kept together, so that when ten seconds pass without a 200 the
            // failed assertion shows the last reason given.
            answer = $"{(int)again.StatusCode} {await again.Content.ReadAsStringAsync()}";
            if (again.StatusCode == HttpStatusCode.OK)
            {
                break;
            }

            await Task.Delay(200);
        }

        Assert.StartsWith("200", answer, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task TheScrapeOnItsOwnAddressNamesRoutesScoresAndConnections(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        // The port is chosen beforehand because the same address is both given to the server and
        // scraped below.
        string metrics = $"http://127.0.0.1:{FreePort()}";
        await using var backend = await BackendFixture.StartAsync(database: db, metrics: [metrics]);
        // The login, the score and the wait for publication come before the scrape, so that the
        // route, the score counters and the publication lag have something to report.
        await backend.LoginAsync("metrics-device-0001");
        await backend.SubmitAsync("metrics-device-0001", 1234);
        await backend.BoardsPublishedAsync();

        using var scraper = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        string scrape = await scraper.GetStringAsync(metrics + "/metrics");
        foreach (string name in (string[])[
            "http_server_request_duration_seconds_count{", "http_route=\"/login\"", "http_response_status_code=\"200\"",
            "vantor_scores_written_total", "vantor_score_batch_size_bucket", "vantor_boards_publication_lag_seconds_bucket", "kestrel_active_connections"])
        {
            Assert.Contains(name, scrape, StringComparison.Ordinal);
        }

        // The game's address serves no metrics.
        using var game = await backend.Http.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.NotFound, game.StatusCode);
    }

    [Fact]
    public async Task ABackupTakenUnderWritesHoldsEveryAcknowledgedScoreAndRestoresTheSameBoards()
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var restored = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        string backup = Path.Join(db.Folder, "backup.db");
        string quiet = Path.Join(db.Folder, "quiet.db");
        await using var backend = await BackendFixture.StartAsync(database: db);

        // Filled by four tasks at once, hence a concurrent collection. The time is read after the
        // reply has arrived, so a score with a time before the backup's start was certainly
        // acknowledged by then.
        var acknowledged = new System.Collections.Concurrent.ConcurrentBag<(long Id, long At)>();
        using var stop = new CancellationTokenSource();
        var writers = Enumerable.Range(0, 4).Select(writer => Task.Run(async () =>
        {
            // The stop is looked at only between submissions: one under way still finishes and is
            // recorded.
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                // Each writer is a player of its own with rising scores over three levels: i = 4
                // sends score 5 on level 1.
                var reply = await backend.SubmitAsync($"writer-device-{writer:D6}", 1 + i, level: i % 3);
                Assert.Equal(200, reply.Status);
                acknowledged.Add((System.Text.Json.JsonDocument.Parse(reply.Body).RootElement.GetProperty("scoreId").GetInt64(), System.Diagnostics.Stopwatch.GetTimestamp()));
            }
        })).ToArray();
        // Gives the writers time to get some scores acknowledged before the backup; the check for
        // a non-empty list below relies on it.
        await Task.Delay(300);
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        var run = await AdminRun.RunAsync(db.Setting, "backup", backup);
        // Keeps the writes going past the backup's end, so that it runs under load throughout.
        await Task.Delay(200);
        await stop.CancelAsync();
        // Also brings up an assertion that failed inside a writer. The backup's exit code is
        // checked only afterwards, so that a failure there leaves no writer running.
        await Task.WhenAll(writers);
        Assert.Equal(0, run.ExitCode);

        // A server uses the database: a restore over it is refused, and the message says what to do.
        var refused = await AdminRun.RunAsync(db.Setting, "restore", backup);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("stop every server on it first", refused.Error, StringComparison.Ordinal);

        Assert.Equal(0, (await AdminRun.RunAsync(restored.Setting, "restore", backup)).ExitCode);
        await using (var copy = new Microsoft.Data.Sqlite.SqliteConnection(restored.Setting))
        {
            await copy.OpenAsync();
            await using var ids = copy.CreateCommand();
            ids.CommandText = "SELECT id FROM scores;";
            var kept = new HashSet<long>();
            await using var reader = await ids.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                kept.Add(reader.GetInt64(0));
            }

            // Only scores acknowledged before the backup began are required; those that arrived
            // while it ran may be in it or not.
            var before = acknowledged.Where(score => score.At < began).Select(score => score.Id).ToList();
            // Without this an empty list would pass the next check and prove nothing.
            Assert.NotEmpty(before);
            Assert.All(before, id => Assert.Contains(id, kept));
        }

        // Once the writes are done, a backup restored elsewhere serves the very boards the server does.
        await backend.BoardsPublishedAsync();
        Assert.Equal(0, (await AdminRun.RunAsync(db.Setting, "backup", quiet)).ExitCode);
        await using var fresh = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        Assert.Equal(0, (await AdminRun.RunAsync(fresh.Setting, "restore", quiet)).ExitCode);
        await using var second = await BackendFixture.StartAsync(database: fresh);
        // The boards as the game asks for them: a restarted server reads each player's best rows only, so the list of every row differs.
        Assert.Equal(RankedBoards(await backend.PostAsync("/login", ("userId", "observer-device-01"), ("os", "EDITOR"), ("boards", "ranked"))),
            RankedBoards(await second.PostAsync("/login", ("userId", "observer-device-01"), ("os", "EDITOR"), ("boards", "ranked"))));
        // The same command succeeded above; now the target file exists, and the backup ends with
        // 2.
        Assert.Equal(2, (await AdminRun.RunAsync(db.Setting, "backup", quiet)).ExitCode);
    }

    [Fact]
    public async Task JsonLogsNameNoDeviceId()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-logs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string url = $"http://127.0.0.1:{FreePort()}";
            using var server = BackendProcess.Start("--urls", url, "--data-dir", folder, "--log-format", "json");
            using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(5) };
            const string device = "secret-device-id-777";
            // The process needs time to start listening. Failed connections are retried 100 times,
            // 100 ms apart, and the next failure escapes the filter and fails the test. Any HTTP
            // answer, whatever its status, ends the loop.
            for (int attempt = 0; ; attempt++)
            {
                try
                {
                    using var login = await http.PostAsync("/login", new FormUrlEncodedContent([new("userId", device), new("os", "EDITOR")]));
                    break;
                }
                catch (HttpRequestException) when (attempt < 100)
                {
                    await Task.Delay(100);
                }
            }

            // The ban goes into the database file the running server uses, not through the server,
            // which has to notice it by itself.
            Assert.Equal(0, (await AdminRun.RunAsync(BackendOptions.ConnectionStringForFile(Path.Join(folder, BackendOptions.DatabaseFileName)), "ban", device)).ExitCode);
            // Several watch periods, so that the entry about the ban is written before the stop.
            await Task.Delay(Vantor.Backend.Admin.ModerationWatch.Period * 4);
            // Must come before the wait: the server does not end by itself, and its output is
            // complete only once it has.
            server.SendStop();
            var (_, output, _) = await server.WaitForExitAsync(TimeSpan.FromSeconds(15));
            var entries = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(line => line.StartsWith('{')).ToList();
            Assert.NotEmpty(entries);
            // Parse throws on a malformed line, which fails the test.
            Assert.All(entries, line => System.Text.Json.JsonDocument.Parse(line).Dispose());
            Assert.Contains(entries, line => line.Contains("is banned", StringComparison.Ordinal));
            // Searches the whole standard output, including lines that are not JSON. Both the
            // login and the ban have handled the id by now.
            Assert.DoesNotContain(device, output, StringComparison.Ordinal);
        }
        finally
        {
            // The server is disposed on leaving the try block, so its process has ended before its
            // folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(new string[0], "http://127.0.0.1:9464", false)]
    [InlineData(new[] { "--metrics-urls", "none" }, "", false)]
    [InlineData(new[] { "--metrics-urls", "http://127.0.0.1:7001", "--log-format", "json" }, "http://127.0.0.1:7001", true)]
    public void MetricsAndLogFormatSettings(string[] args, string metrics, bool json)
    {
        // The lookup answers null for every name, so the result comes from the arguments and
        // defaults alone. With "none" the list is empty and joins to "".
        var settings = BackendSettings.Load(args, _ => null);
        Assert.Equal((metrics, json), (string.Join(';', settings.MetricsUrls), settings.JsonLogs));
    }

    [Theory]
    [InlineData(new[] { "--metrics-urls", "http://0.0.0.0:9464" }, "can be reached from other machines")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:7002", "--metrics-urls", "http://127.0.0.1:7002" }, "an address of their own")]
    [InlineData(new[] { "--log-format", "xml" }, "simple or json")]
    public void UnusableMetricsOrLogSettingsAreRefused(string[] args, string message)
    {
        // Each case breaks a different rule: an address open to all interfaces, one shared with
        // the game, an unknown format. The message fragment shows that the intended rule refused
        // it.
        var refused = Assert.Throws<BackendSettingsException>(() => BackendSettings.Load(args, _ => null));
        Assert.Contains(message, refused.Message, StringComparison.Ordinal);
    }

    // SQLite: a session that holds the write lock; PostgreSQL: one that holds the readiness table locked.
    private static async Task<IAsyncDisposable> LockHealthAsync(TestDatabase db)
    {
        // The caller owns the returned connection; disposing it ends the open transaction and
        // releases the lock.
        if (db.Kind == TestDatabase.Sqlite)
        {
            // Unpooled, so that letting it go ends the transaction and its lock.
            var connection = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder(db.Setting) { Pooling = false }.ToString());
            await connection.OpenAsync();
            await using var begin = connection.CreateCommand();
            // IMMEDIATE takes the write lock at once; a plain BEGIN would take none until the
            // first write.
            begin.CommandText = "BEGIN IMMEDIATE;";
            await begin.ExecuteNonQueryAsync();
            return connection;
        }

        var postgres = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(db.Setting) { Pooling = false }.ConnectionString);
        await postgres.OpenAsync();
        // The transaction is left open on purpose, as the lock lasts only as long as it does. This
        // mode conflicts with every other one, so the server's write has to wait.
        await using var lockTable = new NpgsqlCommand("BEGIN; LOCK TABLE server_health IN ACCESS EXCLUSIVE MODE;", postgres);
        await lockTable.ExecuteNonQueryAsync();
        return postgres;
    }

    /// <summary>
    /// Returns the JSON exactly as sent, so a comparison also covers the order of rows and fields.
    /// </summary>
    private static string RankedBoards(BackendReply reply) => System.Text.Json.JsonDocument.Parse(reply.Body).RootElement.GetProperty("ranked").GetRawText();

    private static string Boards(string body) => System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("leaderboards").GetRawText();

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. It is read while the listener is open and
        // released on return, so that the server can bind it.
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
