using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vantor.Backend;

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
    private static int failures;

    /// <param name="args">Nothing for every probe, or <c>postgres</c> for the PostgreSQL restarts alone.</param>
    public static async Task<int> Main(string[] args)
    {
        bool postgresOnly = args is ["postgres"];
        string folder = Path.Combine(Path.GetTempPath(), "vantor-probes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            if (!postgresOnly)
            {
                await StandaloneAsync(folder);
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
        using var server = StartServer("--urls", url, "--db", Path.Join(folder, "backend.db"));
        using var http = Client("127.0.0.1", url);
        Held("the stand-alone server starts", await WaitUntilServingAsync(http));

        // Idle connections: 400 opened and left silent from one address.
        var idle = new List<TcpClient>();
        for (int i = 0; i < 400; i++)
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

        using (var other = Client("127.0.0.2", url))
        {
            Held($"400 idle connections from 127.0.0.1 ({idle.Count} accepted at first): a client on 127.0.0.2 is served",
                await StatusAsync(other, "/login", ("userId", "bystander"), ("os", "EDITOR")) == 200);
        }

        idle.ForEach(c => c.Dispose());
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
        foreach (var (held, lookalike) in ((string, string)[])[("Ace", "\u0410\u0441\u0435"), ("AOK", "\u0391\u039F\u039A"), ("Viper", "Vi\u034Fper"), ("Jester", "Jester\uFE0E")])
        {
            int first = await StatusAsync(namer, "/changeUsername", ("userId", "holder-" + held), ("username", held));
            int second = await StatusAsync(namer, "/changeUsername", ("userId", "copier-" + held), ("username", lookalike));
            Held($"'{held}' held, then '{Escaped(lookalike)}' asked for by another device: refused", first == 200 && second == 400);
        }

        Held("the blank name \\u3164\\u3164\\u3164 is refused",
            await StatusAsync(namer, "/changeUsername", ("userId", "blank"), ("username", "\u3164\u3164\u3164")) == 400);
        server.Kill(entireProcessTree: true);
        await server.WaitForExitAsync();
    }

    private static async Task CorruptDatabaseAsync(string folder)
    {
        string file = Path.Join(folder, "corrupt.db");
        await File.WriteAllTextAsync(file, "not a database " + new string('#', 4096));
        using var server = StartServer("--urls", $"http://127.0.0.1:{FreePort()}", "--db", file);
        using var limit = new CancellationTokenSource(StartLimit);
        await server.WaitForExitAsync(limit.Token);
        string error = await server.StandardError.ReadToEndAsync();
        Held($"a corrupt database is refused at start: exit {server.ExitCode}, \"{error.Trim()}\"", server.ExitCode == 2 && error.Contains(file, StringComparison.Ordinal));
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

        // Idle connections far beyond the built-in server's 32: the game's open connection goes on, and new ones
        // are served again once the idle ones are closed for sending no request.
        var port = new Uri(backend.BaseAddress).Port;
        var idle = new List<TcpClient>();
        for (int i = 0; i < 300; i++)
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

        Held("built-in server: 300 idle connections; the game's open connection is still served", await RenameAsync(key) == 200);
        var watch = Stopwatch.StartNew();
        bool servedAgain = false;
        using (var fresh = new HttpClient { Timeout = TimeSpan.FromSeconds(2) })
        {
            while (!servedAgain && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, backend.BaseAddress + "/login")
                    {
                        Content = new FormUrlEncodedContent([KeyValuePair.Create("userId", "player"), KeyValuePair.Create("os", "EDITOR")]),
                    };
                    request.Headers.Add(EmbeddedBackend.SecretHeader, backend.Secret);
                    using var reply = await fresh.SendAsync(request);
                    servedAgain = reply.IsSuccessStatusCode;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    await Task.Delay(250);
                }
            }
        }

        idle.ForEach(c => c.Dispose());
        Held($"built-in server: a new connection is served again after {watch.Elapsed.TotalSeconds:F1} s, when the idle ones have timed out", servedAgain);
        Held("built-in server: a form post without the game's key is refused", await RenameAsync() == 403);
        Held("built-in server: Origin: https://evil.example is refused", await RenameAsync(key, ("Origin", "https://evil.example")) == 403);
        Held("built-in server: Sec-Fetch-Site: cross-site is refused", await RenameAsync(key, ("Sec-Fetch-Site", "cross-site")) == 403);
        Held("built-in server: Host: evil.example is refused", await RenameAsync(key, ("Host", "evil.example")) == 403);
    }

    internal static void Held(string probe, bool held)
    {
        Console.WriteLine($"  {(held ? "held  " : "FAILED")} {probe}");
        failures += held ? 0 : 1;
    }

    private static Process StartServer(params string[] args)
    {
        var process = Process.Start(ServerStart(args))!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        return process;
    }

    internal static ProcessStartInfo ServerStart(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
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

    private static async Task<int> StatusAsync(HttpClient http, string path, params (string Name, string Value)[] fields)
    {
        using var reply = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));
        return (int)reply.StatusCode;
    }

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
        process.Refresh();
        return process.WorkingSet64;
    }

    private static string Escaped(string text) =>
        string.Concat(text.Select(c => c < 0x80 ? c.ToString() : $"\\u{(int)c:X4}"));

    internal static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
