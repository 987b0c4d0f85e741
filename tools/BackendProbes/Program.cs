using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Collections.Concurrent;
using Vantor.Backend;
using Vantor.Backend.Limits;

namespace Vantor.BackendProbes;

/// <summary>
/// Probes the backend as an attacker would, on loopback only, with bounded counts and times:
/// <c>dotnet run --project tools/BackendProbes</c>. Starts the stand-alone server as a process of its own and the
/// built-in one in this process, prints each probe and whether the server held, and exits 1 if any did not. As root
/// it also makes a PostgreSQL cluster of its own and crashes, restarts and freezes it under the stand-alone server.
/// </summary>
internal static class Program
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    // How long a new client from another address may take to be served during a flood.
    private static readonly TimeSpan FreshClientLimit = TimeSpan.FromSeconds(2);

    // How long each flood is held: past the 10 s a silent connection may stay, so the server closes it and the flood reopens it.
    private static readonly TimeSpan FloodHold = TimeSpan.FromSeconds(13);

    // Open files the probe keeps for itself beyond its floods' connections.
    private const int ProbeReservedFiles = 1500;

    private static int failures;
    private static long probeFiles = 1024;
    private static int freshClients;

    /// <param name="args">Nothing for every probe, or <c>postgres</c> for the PostgreSQL restarts alone.</param>
    public static async Task<int> Main(string[] args)
    {
        bool postgresOnly = args is ["postgres"];
        string folder = Path.Combine(Path.GetTempPath(), "vantor-probes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // A flood holds thousands of connections: the probe lifts its own open-file limit as the server does.
        if (OpenFileLimit.Raise() is { } files)
        {
            probeFiles = files.After;
            Console.WriteLine($"  probe: open files limited to {files.After} (from {files.Before})");
        }

        try
        {
            if (!postgresOnly)
            {
                await StandaloneAsync(folder);
                await FewOpenFilesAsync(folder);
                await CheckingQueueAsync(folder);
                await BoardProbes.MadeUpScoreAsync(folder);
                await BoardProbes.ManyWaitingAsync(folder);
                await CorruptDatabaseAsync(folder);
                await BuiltInAsync(folder);
            }

            await PostgresRestartProbe.RunAsync(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine(failures == 0 ? "Backend probes: every probe held." : $"Backend probes: {failures} did not hold.");
        return failures == 0 ? 0 : 1;
    }

    private static async Task StandaloneAsync(string folder)
    {
        int port = FreePort();
        string url = $"http://127.0.0.1:{port}";
        var log = new ConcurrentQueue<string>();
        using var server = StartServer(log, null, "--urls", url, "--db", Path.Join(folder, "backend.db"));
        using var http = Client("127.0.0.1", url);
        Held("the stand-alone server starts", await WaitUntilServingAsync(http));
        Held($"the stand-alone server tells how many connections it holds: \"{OpenFilesLine(log)}\"", OpenFilesLine(log).Contains("at most", StringComparison.Ordinal));

        // Idle connections: 400 opened and left silent from one address.
        var idle = await OpenIdleAsync(port, 400);

        using (var other = Client("127.0.0.2", url))
        {
            Held($"400 idle connections from 127.0.0.1 ({idle.Count} accepted at first): a client on 127.0.0.2 is served",
                await StatusAsync(other, "/login", ("userId", "bystander"), ("os", "EDITOR")) == 200);
        }

        idle.ForEach(c => c.Dispose());

        // Floods of idle connections and of slow request headers from many addresses, up to the limit of each.
        await FloodAsync(port, url, "2,048 idle connections from 32 addresses", 32, 64, slowHeaders: false);
        await FloodAsync(port, url, "20,000 idle connections from 200 addresses", 200, 100, slowHeaders: false);
        await FloodAsync(port, url, "slow request headers on 2,560 connections from 40 addresses", 40, 64, slowHeaders: true);
        long rssBefore = ResidentBytes(server);

        // New device ids from one address.
        int ok = 0, limited = 0;
        for (int i = 0; i < 3000; i++)
        {
            int status = await StatusAsync(http, "/login", ("userId", "flood-" + i), ("os", "EDITOR"));
            ok += status == 200 ? 1 : 0;
            limited += status == 429 ? 1 : 0;
        }

        using (var other = Client("127.0.0.3", url))
        {
            Held($"3000 new device ids from one address: {ok} served, {limited} told to wait (429); a client on 127.0.0.3 is served",
                limited > 0 && ok + limited == 3000 && await StatusAsync(other, "/login", ("userId", "other-player"), ("os", "EDITOR")) == 200);
        }

        Held($"the server's memory after the floods: {ResidentBytes(server) / (1024 * 1024)} MiB resident, {rssBefore / (1024 * 1024)} MiB before the ids",
            ResidentBytes(server) < 600L * 1024 * 1024);

        // Lookalike names.
        using var namer = Client("127.0.0.4", url);
        foreach (var (held, lookalike) in ((string, string)[])[("Ace", "\u0410\u0441\u0435"), ("AOK", "\u0391\u039F\u039A"), ("Viper", "Vi\u034Fper"), ("Jester", "Jester\uFE0E"), ("Aibc", "A\u0131bc")])
        {
            int first = await StatusAsync(namer, "/changeUsername", ("userId", "holder-" + held), ("username", held));
            int second = await StatusAsync(namer, "/changeUsername", ("userId", "copier-" + held), ("username", lookalike));
            Held($"'{held}' held, then '{Escaped(lookalike)}' asked for by another device: refused", first == 200 && second == 400);
        }

        Held("the blank name \\u3164\\u3164\\u3164 is refused",
            await StatusAsync(namer, "/changeUsername", ("userId", "blank"), ("username", "\u3164\u3164\u3164")) == 400);
        var nul = await ReplyAsync(namer, "/checkUsername", ("userId", "nul"), ("username", "ab\0cd"));
        Held($"a NUL in the name to check: {nul.Status}, \"{nul.Text}\"", nul == (400, "The field username holds a control character."));

        // A replay claimed again: the same file for another device's score of the same value, and for a second one of its own device.
        using var replayer = Client("127.0.0.5", url);
        var scores = new List<long>();
        foreach (string device in (string[])["replayer-1", "replayer-2", "replayer-1"])
        {
            await StatusAsync(replayer, "/login", ("userId", device), ("os", "EDITOR"));
            using var reply = await replayer.PostAsync("/leaderboardAdd", Form(("userId", device), ("level", "0"), ("score", "4321"), ("plane", "3")));
            using var json = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
            scores.Add(json.RootElement.GetProperty("scoreId").GetInt64());
        }

        string file = Convert.ToBase64String("VNRP replay of one run"u8).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var claims = new List<int>();
        foreach (var (device, score) in ((string, long)[])[("replayer-1", scores[0]), ("replayer-2", scores[1]), ("replayer-1", scores[2])])
        {
            claims.Add(await StatusAsync(replayer, "/replayAdd", ("userId", device), ("scoreId", score.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("replay", file)));
        }

        Held($"a replay sent for its score ({claims[0]}), then for another device's score ({claims[1]}) and for a second score of its own device ({claims[2]}): refused again",
            claims.SequenceEqual([200, 409, 409]));
        server.Kill(entireProcessTree: true);
        await server.WaitForExitAsync();
    }

    /// <summary>
    /// A junk flood of the checking queue: 60 junk replays from six devices, then one honest replay of a real run from
    /// a seventh, on a server with the real verifier and two checks at once. The honest one is checked in its device's
    /// turn, within a few seconds of the time its check takes alone, while junk still waits.
    /// </summary>
    private static async Task CheckingQueueAsync(string folder)
    {
        const int junkDevices = 6, junkEach = 10;
        double baseline;
        string url = $"http://127.0.0.1:{FreePort()}";
        string verifier = Path.Join(AppContext.BaseDirectory, "Vantor.Verifier.dll");
        using var server = StartServer(null, null, "--urls", url, "--db", Path.Join(folder, "queue.db"), "--verifier", verifier, "--checks-at-once", "2");
        using var http = Client("127.0.0.6", url);
        Held("the stand-alone server with the verifier starts", await WaitUntilServingAsync(http));
        var honest = RealRun(1);
        // The same check alone, on the idle server, for the time a check of a real run takes here.
        using (var alone = Client("127.0.0.8", url))
        {
            await StatusAsync(alone, "/login", ("userId", "lone-pilot"), ("os", "EDITOR"));
            (_, baseline) = await CheckedAsync(alone, "lone-pilot", RealRun(honest.Header.Seed + 1));
        }

        for (int i = 0; i < junkDevices; i++)
        {
            await StatusAsync(http, "/login", ("userId", "junk-" + Decimal(i)), ("os", "EDITOR"));
        }
        var junk = new List<(string Device, long Score)>();
        int refused = 0;
        var random = new Random(7);
        for (int i = 0; i < junkDevices * junkEach; i++)
        {
            string device = "junk-" + Decimal(i % junkDevices);
            long score = await SubmitAsync(http, device, 9_000_000 + i);
            var bytes = new byte[2048];
            random.NextBytes(bytes);
            int status = await StatusAsync(http, "/replayAdd", ("userId", device), ("scoreId", Decimal(score)), ("replay", Base64Url(bytes)));
            if (status == 200)
            {
                junk.Add((device, score));
            }
            refused += status == 429 ? 1 : 0;
        }

        using var player = Client("127.0.0.7", url);
        await StatusAsync(player, "/login", ("userId", "honest-pilot"), ("os", "EDITOR"));
        var (verdict, seconds) = await CheckedAsync(player, "honest-pilot", honest);
        int stillWaiting = 0;
        foreach (var (device, score) in junk)
        {
            stillWaiting += (await ReplyAsync(http, "/replayStatus", ("userId", device), ("scoreId", Decimal(score)))).Text == "pending" ? 1 : 0;
        }

        Held($"60 junk replays from {junkDevices} devices ({junk.Count} kept, {refused} refused with 429: too many waiting): an honest replay sent after them is \"{verdict}\" after {seconds:F1} s ({baseline:F1} s alone), {stillWaiting} junk still waiting",
            verdict.StartsWith("verified", StringComparison.Ordinal) && seconds < baseline + 8);
        server.Kill(entireProcessTree: true);
        await server.WaitForExitAsync();
    }

    /// <summary>Submits the score of a real run and its replay; the verdict, and the seconds from the replay's upload to it.</summary>
    private static async Task<(string Verdict, double Seconds)> CheckedAsync(HttpClient http, string device, Vantor.Game.Replays.Replay run)
    {
        long own = await SubmitAsync(http, device, run.Header.Score, run.Header.Level, run.Header.Plane);
        var watch = Stopwatch.StartNew();
        var sent = await ReplyAsync(http, "/replayAdd", ("userId", device), ("scoreId", Decimal(own)), ("replay", Base64Url(run.ToBytes())));
        if (sent.Status != 200)
        {
            return ($"refused: {sent.Status} {sent.Text}", watch.Elapsed.TotalSeconds);
        }
        string verdict = "pending";
        while (verdict.StartsWith("pending", StringComparison.Ordinal) && watch.Elapsed < TimeSpan.FromSeconds(90))
        {
            await Task.Delay(100);
            verdict = (await ReplyAsync(http, "/replayStatus", ("userId", device), ("scoreId", Decimal(own)))).Text;
        }
        return (verdict, watch.Elapsed.TotalSeconds);
    }

    /// <summary>A real run of level 0 that ends with a score, flown headless from the first seed from <paramref name="from"/> that makes one.</summary>
    private static Vantor.Game.Replays.Replay RealRun(int from)
    {
        using var runs = new Vantor.Game.Replays.HeadlessRuns(Vantor.Game.GameAssets.Load());
        for (int seed = from; ; seed++)
        {
            var (outcome, replay) = runs.Fly(new Vantor.Game.Replays.ScriptedPilot(Vantor.Game.Replays.PilotStyle.Strafing, seed), plane: 5, level: 0, seed, maxSeconds: 150);
            if (outcome.End != Vantor.Game.Data.RunEnd.None && outcome.Score > 0)
            {
                return replay;
            }
        }
    }

    private static async Task<long> SubmitAsync(HttpClient http, string device, int score, int level = 0, int plane = 3)
    {
        using var reply = await http.PostAsync("/leaderboardAdd", Form(("userId", device), ("level", Decimal(level)), ("score", Decimal(score)), ("plane", Decimal(plane))));
        using var json = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("scoreId").GetInt64();
    }

    private static string Decimal(long value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static async Task CorruptDatabaseAsync(string folder)
    {
        string file = Path.Join(folder, "corrupt.db");
        await File.WriteAllTextAsync(file, "not a database " + new string('#', 4096));
        using var server = StartServer(null, null, "--urls", $"http://127.0.0.1:{FreePort()}", "--db", file);
        using var limit = new CancellationTokenSource(StartLimit);
        await server.WaitForExitAsync(limit.Token);
        string error = await server.StandardError.ReadToEndAsync();
        Held($"a corrupt database is refused at start: exit {server.ExitCode}, \"{error.Trim()}\"", server.ExitCode == 2 && error.Contains(file, StringComparison.Ordinal));
    }

    // A server whose hard limit of open files is low: it says so, holds fewer connections, and when a flood takes
    // every one a new client still gets in, as the oldest silent connection makes room for it.
    private static async Task FewOpenFilesAsync(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        int port = FreePort();
        string url = $"http://127.0.0.1:{port}";
        var log = new ConcurrentQueue<string>();
        using var server = StartServer(log, 4096, "--urls", url, "--db", Path.Join(folder, "few-files.db"));
        using var http = Client("127.0.0.1", url);
        Held("a server limited to 4,096 open files starts", await WaitUntilServingAsync(http));
        Held($"it says so: \"{OpenFilesLine(log)}\"", OpenFilesLine(log).Contains("at most 3584 connections", StringComparison.Ordinal));
        await FloodAsync(port, url, "its 3,584 slots taken by idle connections from 200 addresses", 200, 64, slowHeaders: false);
        server.Kill(entireProcessTree: true);
        await server.WaitForExitAsync();
    }

    // Holds a flood while a new client from another address logs in every second; each must be served within the limit.
    private static async Task FloodAsync(int port, string url, string what, int addresses, int perAddress, bool slowHeaders)
    {
        int fits = (int)Math.Min(perAddress, (probeFiles - ProbeReservedFiles) / addresses);
        string scaled = fits < perAddress ? $" (scaled to {addresses * fits} by the probe's open-file limit)" : "";
        var watch = Stopwatch.StartNew();
        int served = 0, tried = 0;
        double slowest = 0;
        int standing;
        int reopened;
        await using (var flood = await ConnectionFlood.StartAsync(port, addresses, fits, slowHeaders))
        {
            standing = flood.Open;
            while (watch.Elapsed < FloodHold)
            {
                var each = Stopwatch.StartNew();
                bool ok = await FreshClientServedAsync(url);
                tried++;
                served += ok ? 1 : 0;
                slowest = Math.Max(slowest, each.Elapsed.TotalMilliseconds);
                await Task.Delay(TimeSpan.FromSeconds(1) - each.Elapsed is { Ticks: > 0 } rest ? rest : TimeSpan.Zero);
            }

            reopened = flood.Reopened;
        }

        Held($"{what}{scaled}: {standing} open when it stood, {reopened} closed by the server and reopened over {FloodHold.TotalSeconds:F0} s; "
            + $"{served} of {tried} new clients from other addresses served within {FreshClientLimit.TotalSeconds:F0} s (slowest {slowest:F0} ms)",
            tried > 0 && served == tried);
    }

    private static async Task<bool> FreshClientServedAsync(string url)
    {
        int n = freshClients++;
        using var fresh = Client($"127.0.{2 + n / 250}.{n % 250 + 1}", url);
        fresh.Timeout = FreshClientLimit;
        try
        {
            return await StatusAsync(fresh, "/login", ("userId", "fresh-" + n), ("os", "EDITOR")) == 200;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    // The server's line at start about its open files and connections.
    private static string OpenFilesLine(ConcurrentQueue<string> log)
    {
        string line = log.FirstOrDefault(l => l.Contains("Open files", StringComparison.Ordinal)) ?? "";
        int from = line.IndexOf("Open files", StringComparison.Ordinal);
        return from < 0 ? "(none)" : line[from..].Trim();
    }

    private static async Task BuiltInAsync(string folder)
    {
        await using var backend = await EmbeddedBackend.StartAsync(Path.Join(folder, "built-in"));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        async Task<int> RenameAsync(params (string Name, string Value)[] headers)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, backend.BaseAddress + "/changeUsername")
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("userId", "player"), KeyValuePair.Create("username", "Mallory")]),
            };
            foreach (var (name, value) in headers)
            {
                if (name == "Host")
                {
                    request.Headers.Host = value;
                }
                else
                {
                    request.Headers.TryAddWithoutValidation(name, value);
                }
            }

            using var reply = await http.SendAsync(request);
            return (int)reply.StatusCode;
        }

        var key = (EmbeddedBackend.SecretHeader, backend.Secret!);
        Held("built-in server: the game with its key is served", await RenameAsync(key) == 200);

        // Idle connections far beyond the built-in server's 32, held open: the game's open connection goes on, and a
        // new connection of the game is served at once, as the idle ones make room for it.
        var port = new Uri(backend.BaseAddress).Port;
        var idle = await OpenIdleAsync(port, 300);

        Held("built-in server: 300 idle connections; the game's open connection is still served", await RenameAsync(key) == 200);
        var watch = Stopwatch.StartNew();
        int freshStatus;
        using (var fresh = new HttpClient { Timeout = TimeSpan.FromSeconds(2) })
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, backend.BaseAddress + "/login")
                {
                    Content = new FormUrlEncodedContent([KeyValuePair.Create("userId", "player"), KeyValuePair.Create("os", "EDITOR")]),
                };
                request.Headers.Add(EmbeddedBackend.SecretHeader, backend.Secret);
                using var reply = await fresh.SendAsync(request);
                freshStatus = (int)reply.StatusCode;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                freshStatus = 0;
            }
        }

        Held($"built-in server: 300 idle connections held; a new connection of the game logs in ({freshStatus}) after {watch.Elapsed.TotalMilliseconds:F0} ms", freshStatus == 200);
        idle.ForEach(c => c.Dispose());
        Held("built-in server: a form post without the game's key is refused", await RenameAsync() == 403);
        Held("built-in server: Origin: https://evil.example is refused", await RenameAsync(key, ("Origin", "https://evil.example")) == 403);
        Held("built-in server: Sec-Fetch-Site: cross-site is refused", await RenameAsync(key, ("Sec-Fetch-Site", "cross-site")) == 403);
        Held("built-in server: Host: evil.example is refused", await RenameAsync(key, ("Host", "evil.example")) == 403);
    }

    // Connections that send nothing; those the server resets at once are left out.
    private static async Task<List<TcpClient>> OpenIdleAsync(int port, int count)
    {
        var idle = new List<TcpClient>();
        for (int i = 0; i < count; i++)
        {
            var client = new TcpClient();
            try
            {
                await client.ConnectAsync(IPAddress.Loopback, port);
                idle.Add(client);
            }
            catch (SocketException)
            {
                client.Dispose();
            }
        }

        return idle;
    }

    internal static void Held(string probe, bool held)
    {
        Console.WriteLine($"  {(held ? "held  " : "FAILED")} {probe}");
        failures += held ? 0 : 1;
    }

    // The stand-alone server as a process; its output lines go to log, and openFiles lowers its limit of open files.
    internal static Process StartServer(ConcurrentQueue<string>? log, int? openFiles, params string[] args)
    {
        var process = Process.Start(ServerStart(openFiles, args))!;
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                log?.Enqueue(text);
            }
        };
        process.BeginOutputReadLine();
        return process;
    }

    // How the stand-alone server is started, for a probe that starts and watches it itself.
    internal static ProcessStartInfo ServerStart(params string[] args) => ServerStart(null, args);

    private static ProcessStartInfo ServerStart(int? openFiles, string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(openFiles is null ? dotnet : "/bin/sh")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // The probes' servers run side by side; a probe that wants the metrics gives their address.
        start.Environment["VANTOR_BACKEND_METRICS_URLS"] = "none";
        if (openFiles is { } files)
        {
            // Soft and hard limit alike, so the server cannot lift it.
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add($"ulimit -n {files} && exec \"$0\" \"$@\"");
            start.ArgumentList.Add(dotnet);
        }

        start.ArgumentList.Add(Path.Join(AppContext.BaseDirectory, "Vantor.Backend.dll"));
        args.ToList().ForEach(start.ArgumentList.Add);
        return start;
    }

    internal static async Task<bool> WaitUntilServingAsync(HttpClient http)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < StartLimit)
        {
            try
            {
                if (await StatusAsync(http, "/login", ("userId", "probe"), ("os", "EDITOR")) == 200)
                {
                    return true;
                }
            }
            catch (HttpRequestException)
            {
            }

            await Task.Delay(200);
        }

        return false;
    }

    internal static async Task<int> StatusAsync(HttpClient http, string path, params (string Name, string Value)[] fields)
    {
        using var reply = await http.PostAsync(path, Form(fields));
        return (int)reply.StatusCode;
    }

    // The reply's status and its "text".
    private static async Task<(int Status, string Text)> ReplyAsync(HttpClient http, string path, params (string Name, string Value)[] fields)
    {
        using var reply = await http.PostAsync(path, Form(fields));
        using var json = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return ((int)reply.StatusCode, json.RootElement.GetProperty("text").GetString() ?? "");
    }

    internal static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) =>
        new(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));

    // A client whose connections come from the loopback address given.
    internal static HttpClient Client(string source, string url, TimeSpan? timeout = null) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Parse(source), 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    {
        BaseAddress = new Uri(url),
        Timeout = timeout ?? TimeSpan.FromSeconds(10),
    };

    private static long ResidentBytes(Process process)
    {
        // Process keeps the values it has read, so without a refresh a second call could return
        // the old figure.
        process.Refresh();
        return process.WorkingSet64;
    }

    /// <summary>
    /// Makes lookalike and unseen characters readable in the printed line: ASCII stays as it is,
    /// and U+034F comes out as a backslash, u and 034F.
    /// </summary>
    private static string Escaped(string text) =>
        string.Concat(text.Select(c => c < 0x80 ? c.ToString() : $"\\u{(int)c:X4}"));

    internal static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
