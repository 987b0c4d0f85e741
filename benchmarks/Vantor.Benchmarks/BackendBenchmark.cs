using System.Diagnostics;
using System.Globalization;
using System.Net;
using Npgsql;
using Vantor.Backend;
using Vantor.Backend.Persistence;

namespace Vantor.Benchmarks;

/// <summary>
/// The backend at four sizes of board: 10,000, 100,000, 1,000,000 and 10,000,000 rows in the 7-day window (from 1,000,
/// 10,000, 50,000 and 50,000 players), on SQLite and, when <see cref="PostgresVariable"/> names a server (an Npgsql connection string
/// of a user that may create databases), on PostgreSQL. For each, the server runs in a process of its own
/// (<see cref="BackendBenchHost"/>) without rate limits, and after a second of warming up on each endpoint 50 clients on loopback, each sending one request
/// at a time and asking for gzip, load "/login", then "/leaderboardAdd" (players' devices, random scores), then
/// "/bench/bare", an endpoint of the same server that returns fixed bytes as large as a board reply: the rate the
/// machine allows for replies of that size. Each phase runs for <see cref="PhaseTime"/>. Prints requests per second,
/// latency percentiles, failures, the reply's bytes on the wire and the server's peak memory. The clients read every
/// byte but do not unpack it, so that their work does not take the server's processors.
/// The clients ask for the ranked boards, as the game does; <c>rows</c> as a fourth argument makes them ask for every row,
/// as games of earlier versions do.
/// <c>-- backend ROWS</c> runs only the sizes up to ROWS; <c>-- backend ROWS postgresql</c> (or <c>sqlite</c>, or <c>both</c>) only that database.
/// </summary>
internal static class BackendBenchmark
{
    public const string PostgresVariable = "VANTOR_BENCH_POSTGRES";
    private const int Clients = 50;
    private static readonly TimeSpan PhaseTime = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan WarmTime = TimeSpan.FromSeconds(1);
    private static readonly (int Rows, int Players)[] Scales = [(10_000, 1_000), (100_000, 10_000), (1_000_000, 50_000), (10_000_000, 50_000)];

    public static int Run(IReadOnlyList<string> args)
    {
        int maxRows = args.Count > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int given) ? given : int.MaxValue;
        string? postgres = Environment.GetEnvironmentVariable(PostgresVariable);
        var kinds = postgres is { Length: > 0 } ? (string[])["SQLite", "PostgreSQL"] : ["SQLite"];
        bool ranked = args.Count < 4 || !string.Equals(args[3], "rows", StringComparison.OrdinalIgnoreCase);
        if (args.Count > 2 && !string.Equals(args[2], "both", StringComparison.OrdinalIgnoreCase))
        {
            kinds = kinds.Where(k => string.Equals(k, args[2], StringComparison.OrdinalIgnoreCase)).ToArray();
        }

        Console.WriteLine($"Backend benchmark: {Clients} clients on loopback asking for {(ranked ? "the ranked boards" : "every row")}, {PhaseTime.TotalSeconds:F0} s per phase, on {string.Join(" and ", kinds)}, {Environment.ProcessorCount} processors");
        if (postgres is not { Length: > 0 })
        {
            Console.WriteLine($"  (set {PostgresVariable} to an Npgsql connection string for the PostgreSQL side; .ci/postgres-start makes a server)");
        }

        var results = new List<ScaleResult>();
        bool ok = true;
        foreach (var (rows, players) in Scales.Where(s => s.Rows <= maxRows))
        {
            foreach (string kind in kinds)
            {
                var result = RunScaleAsync(kind, rows, players, postgres, ranked).GetAwaiter().GetResult();
                results.Add(result);
                Print(result);
                ok &= result.Add.Lost == 0 && result.Login.Lost == 0;
            }
        }

        Console.WriteLine();
        Console.WriteLine("  rows      db          board rows  reply KiB gzip/text  first read s  login/s   p50   p99  add/s    p50   p99  lost  bare/s   p50   p99  add:bare  peak MiB");
        foreach (var r in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {r.Rows,-9} {r.Kind,-11} {r.BoardRows,10}  {r.GzipBytes / 1024.0,9:F0}/{r.TextBytes / 1024.0,-9:F0}  {r.FirstReadMillis / 1000,12:F2}  {r.Login.Rate,7:F0} {r.Login.P50,5:F0} {r.Login.P99,5:F0}  {r.Add.Rate,5:F0} {r.Add.P50,6:F0} {r.Add.P99,5:F0} {r.Add.Lost + r.Login.Lost,5}  {r.Bare.Rate,6:F0} {r.Bare.P50,5:F0} {r.Bare.P99,5:F0}  {r.Add.Rate / r.Bare.Rate,8:F2}  {r.PeakBytes / 1048576.0,8:F0}"));
        }

        Console.WriteLine("  (latencies in ms; goals at every size: reply ≤ 50 KiB gzip, login p99 < 250 ms, ≥ 5,000 add/s with none lost, peak < 1,024 MiB, first read ≤ 5 s; add:bare ≥ 0.5)");
        return ok ? 0 : 1;
    }

    private static async Task<ScaleResult> RunScaleAsync(string kind, int rows, int players, string? postgres, bool ranked)
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string database = "vantor_bench_" + Guid.NewGuid().ToString("N");
        string setting = kind == "SQLite"
            ? BackendOptions.ConnectionStringForFile(Path.Join(folder, BackendOptions.DatabaseFileName))
            : new NpgsqlConnectionStringBuilder(postgres) { Database = database }.ConnectionString;
        try
        {
            if (kind != "SQLite")
            {
                await AdminAsync(postgres!, $"CREATE DATABASE {database};");
            }

            var seeding = Stopwatch.StartNew();
            await SeedAsync(setting, rows, players);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kind} {rows} rows of {players} players seeded in {seeding.Elapsed.TotalSeconds:F1} s"));
            return await MeasureAsync(kind, rows, players, setting, folder, ranked);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            NpgsqlConnection.ClearAllPools();
            if (kind != "SQLite")
            {
                await AdminAsync(postgres!, $"DROP DATABASE IF EXISTS {database} WITH (FORCE);");
            }

            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task SeedAsync(string setting, int rows, int players)
    {
        var store = DatabaseSetting.CreateStore(setting, TimeProvider.System);
        await store.InitializeAsync();
        // Seeding with the row count gives both databases the same players and scores at a given
        // size; the times still hang on the current clock.
        var random = new Random(rows);
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        const int Batch = 100_000;
        // Batches bound how many rows are held in memory at once: 1,000,000 rows go in as ten
        // lists of 100,000, and 10,000 rows as a single shorter one.
        for (int done = 0; done < rows; done += Batch)
        {
            // Every player has rows; the game plays level 0 only, so all of them are on its board.
            var seeds = Enumerable.Range(done, Math.Min(Batch, rows - done)).Select(i =>
            {
                // With 10,000 rows and 1,000 players, rows 0 to 999 go to players 0 to 999 and the
                // other 9,000 to random ones. This needs at least as many rows as players, which
                // holds for the entries of Scales.
                int player = i < players ? i : random.Next(players);
                // Ages run from 60 s to just under 604,200 s, ten minutes short of seven days, so
                // that the oldest rows do not drop out of the window as soon as the run starts.
                // The factor 1000 turns seconds into milliseconds.
                return new SeedScore(Device(player), $"Pilot{player:D6}", 0, random.Next(16), random.Next(1, 1_000_000),
                    (now - random.Next(60, (7 * 86_400) - 600)) * 1000);
            }).ToList();
            await ((IStoreDiagnostics)store).SeedAsync(seeds);
        }

        // The store's static type does not say how it is closed, so the object is asked, with
        // asynchronous disposal preferred when it offers both.
        switch (store)
        {
            case IAsyncDisposable asynchronous:
                await asynchronous.DisposeAsync();
                break;
            case IDisposable disposable:
                disposable.Dispose();
                break;
        }
    }

    private static async Task<ScaleResult> MeasureAsync(string kind, int rows, int players, string setting, string folder, bool ranked)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(BackendBenchmark).Assembly.Location);
        start.ArgumentList.Add("backend-host");
        start.ArgumentList.Add(setting);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(ranked ? "ranked" : "rows");
        using var host = Process.Start(start) ?? throw new InvalidOperationException("The benchmark's server did not start.");
        try
        {
            int port = 0;
            double first = 0;
            long boardRows = 0, textBytes = 0, gzipBytes = 0;
            while (await host.StandardOutput.ReadLineAsync() is { } line && line != "READY")
            {
                string[] words = line.Split(' ');
                switch (words[0])
                {
                    case "PORT":
                        port = int.Parse(words[1], CultureInfo.InvariantCulture);
                        break;
                    case "FIRST":
                        first = double.Parse(words[1], CultureInfo.InvariantCulture);
                        break;
                    case "BOARD":
                        (boardRows, textBytes, gzipBytes) = (long.Parse(words[1], CultureInfo.InvariantCulture), long.Parse(words[2], CultureInfo.InvariantCulture), long.Parse(words[3], CultureInfo.InvariantCulture));
                        break;
                }
            }

            if (host.HasExited || port == 0)
            {
                throw new InvalidOperationException("The benchmark's server stopped before it was ready.");
            }

            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, AutomaticDecompression = DecompressionMethods.None })
            {
                BaseAddress = new Uri($"http://127.0.0.1:{port}"),
                Timeout = TimeSpan.FromSeconds(60),
            };
            // The players take turns. A second of each endpoint first lets the server's code (compiled again, optimised,
            // after its first calls) and heap settle, so that the phase measured first is not the one that pays for it.
            var random = new Random(players);
            int turn = 0;
            (string, string)[] ask = ranked ? [("boards", "ranked")] : [];
            Func<(string, string)[]> logins = () => [("userId", Device(turn++ % players)), ("os", "EDITOR"), .. ask];
            Func<(string, string)[]> adds = () =>
                [("userId", Device(turn++ % players)), ("level", "0"), ("score", random.Next(1, 1_000_000).ToString(CultureInfo.InvariantCulture)), ("plane", "3"), .. ask];
            Func<(string, string)[]> bares = () => [("userId", "bench-bare")];
            foreach (var (path, fields) in (IEnumerable<(string, Func<(string, string)[]>)>)[("/login", logins), ("/leaderboardAdd", adds), ("/bench/bare", bares)])
            {
                await PhaseAsync(http, path, fields, WarmTime);
            }

            var login = await PhaseAsync(http, "/login", logins);
            var add = await PhaseAsync(http, "/leaderboardAdd", adds);
            var bare = await PhaseAsync(http, "/bench/bare", bares);
            long peak = long.Parse(await http.GetStringAsync("/bench/memory"), CultureInfo.InvariantCulture);
            return new ScaleResult(kind, rows, players, boardRows, textBytes, gzipBytes, first, login, add, bare, peak);
        }
        finally
        {
            host.StandardInput.Close();
            if (!host.WaitForExit(TimeSpan.FromSeconds(20)))
            {
                host.Kill();
            }
        }
    }

    /// <summary>Every client sends one request at a time until the phase's time is up.</summary>
    private static async Task<PhaseResult> PhaseAsync(HttpClient http, string path, Func<(string, string)[]> fields, TimeSpan? time = null)
    {
        TimeSpan phaseTime = time ?? PhaseTime;
        // Each client writes only to its own index in these three arrays, so they need no lock.
        // They are read after all the clients have finished.
        var latencies = new List<double>[Clients];
        var lost = new int[Clients];
        var bytes = new long[Clients];
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            latencies[client] = [];
            var buffer = new byte[81920];
            // The time is checked between requests, and one already sent is allowed to finish. A
            // phase therefore lasts a little longer than asked, which is why the rate is divided
            // by the measured time.
            while (watch.Elapsed < phaseTime)
            {
                (string, string)[] form;
                // All clients of a phase hold the same delegate, so locking it guards the counter
                // and generator it captured. Waiting for the lock falls outside the latency, which
                // starts below.
                lock (fields)
                {
                    form = fields();
                }

                long begin = Stopwatch.GetTimestamp();
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, path)
                    {
                        Content = new FormUrlEncodedContent(form.Select(f => KeyValuePair.Create(f.Item1, f.Item2))),
                    };
                    request.Headers.AcceptEncoding.ParseAdd("gzip");
                    // Returning at the headers keeps HttpClient from buffering the whole reply;
                    // the loop below streams it into the client's one reused buffer instead.
                    using var reply = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
                    await using (var body = await reply.Content.ReadAsStreamAsync())
                    {
                        int read;
                        while ((read = await body.ReadAsync(buffer)) > 0)
                        {
                            bytes[client] += read;
                        }
                    }

                    // Tested after the body has been read to its end, so that the connection can
                    // be used again even after an error reply.
                    if (reply.StatusCode != HttpStatusCode.OK)
                    {
                        lost[client]++;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
                {
                    // A timeout arrives as an OperationCanceledException and counts as lost too.
                    // Other exceptions are not caught and end the run.
                    lost[client]++;
                }

                // Lost requests are recorded as well, so they count in the rate and the
                // percentiles.
                latencies[client].Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
            }
        })));
        watch.Stop();
        var sorted = latencies.SelectMany(l => l).Order().ToArray();
        // Takes the sample at p times the count, rounded down: of 1,000 samples, 0.5 reads index
        // 500 and 0.99 index 990. Without samples the result is NaN.
        double Percentile(double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        return new PhaseResult(sorted.Length / watch.Elapsed.TotalSeconds, Percentile(0.5), Percentile(0.99), lost.Sum(), sorted.Length == 0 ? 0 : bytes.Sum() / sorted.Length);
    }

    private static void Print(ScaleResult r) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {r.Kind} {r.Rows} rows: board of {r.BoardRows} rows, {r.GzipBytes / 1024.0:F0} KiB gzip ({r.TextBytes / 1024.0:F0} KiB text), first read {r.FirstReadMillis:F0} ms; " +
        $"login {r.Login.Rate:F0}/s, add {r.Add.Rate:F0}/s (p99 {r.Add.P99:F0} ms, lost {r.Add.Lost}), bare {r.Bare.Rate:F0}/s; peak {r.PeakBytes / 1048576.0:F0} MiB"));

    /// <summary>
    /// Pads to six digits, so player 42 is bench-000042. Seeding and load must both use this, or
    /// the requests would come from devices without rows.
    /// </summary>
    private static string Device(int player) => $"bench-{player:D6}";

    /// <summary>
    /// Opens a connection of its own and runs the statement outside a transaction, as PostgreSQL
    /// demands for creating and dropping databases. A database name cannot be a parameter, so the
    /// callers put it into the text.
    /// </summary>
    private static async Task AdminAsync(string connection, string sql)
    {
        await using var admin = new NpgsqlConnection(connection);
        await admin.OpenAsync();
#pragma warning disable CA2100 // Database names made by this benchmark, never outside input.
        await using var command = new NpgsqlCommand(sql, admin);
#pragma warning restore CA2100
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Rate is requests per second and the percentiles are milliseconds. BytesPerReply is a
    /// whole-number mean over all requests, lost ones included.
    /// </summary>
    private sealed record PhaseResult(double Rate, double P50, double P99, int Lost, long BytesPerReply);

    /// <summary>
    /// BoardRows, TextBytes, GzipBytes and FirstReadMillis come from the server's own start-up
    /// lines; the phases and the peak are gathered by the client side.
    /// </summary>
    private sealed record ScaleResult(string Kind, int Rows, int Players, long BoardRows, long TextBytes, long GzipBytes, double FirstReadMillis,
        PhaseResult Login, PhaseResult Add, PhaseResult Bare, long PeakBytes);
}
