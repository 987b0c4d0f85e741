using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Vantor.Backend;

namespace Vantor.Benchmarks;

/// <summary>
/// The server side of the backend benchmark, in a process of its own so that its memory is its own: the backend on
/// a free loopback port over the given database, plus "/bench/bare", which answers every post with the same bytes
/// as the backend's first "/login" reply (gzip), and "/bench/memory", the process's peak resident memory in bytes.
/// Prints "PORT n", "FIRST ms", "BOARD rows textBytes gzipBytes" and "READY", then serves until its input closes.
/// The first login asks for the ranked boards, as the game does, unless the third argument is "rows".
/// </summary>
internal static class BackendBenchHost
{
    /// <param name="args">"backend-host", the database setting, a folder for the replays kept beside a PostgreSQL database and "ranked" or "rows".</param>
    public static int Run(IReadOnlyList<string> args) => RunAsync(args[1], args[2], args.Count < 4 || args[3] != "rows").GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string database, string folder, bool ranked)
    {
        byte[] bare = [];
        var options = new BackendOptions
        {
            ConnectionString = database,
            LogLevel = LogLevel.Warning,
            // 50 clients speak for all the players at once, far faster than any one device may.
            RateLimits = Vantor.Backend.Limits.RateLimits.None,
            Replays = new Vantor.Backend.Replays.ReplayCheckOptions { VaultFile = Path.Join(folder, "replays.db") },
            MapMore = app =>
            {
                app.MapPost("/bench/bare", async http =>
                {
                    http.Response.ContentType = "application/json; charset=utf-8";
                    http.Response.Headers.ContentEncoding = "gzip";
                    http.Response.ContentLength = bare.Length;
                    await http.Response.Body.WriteAsync(bare, http.RequestAborted);
                });
                app.MapGet("/bench/memory", () => Results.Text(PeakBytes().ToString(CultureInfo.InvariantCulture)));
            },
        };
        await using var backend = await EmbeddedBackend.StartAsync(options);
        Console.WriteLine($"PORT {new Uri(backend.BaseAddress).Port}");

        using var http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress), Timeout = TimeSpan.FromMinutes(5) };
        using var login = new HttpRequestMessage(HttpMethod.Post, "/login")
        {
            Content = new FormUrlEncodedContent(ranked
                ? [KeyValuePair.Create("userId", "bench-watch"), KeyValuePair.Create("os", "EDITOR"), KeyValuePair.Create("boards", "ranked")]
                : [KeyValuePair.Create("userId", "bench-watch"), KeyValuePair.Create("os", "EDITOR")]),
        };
        login.Headers.AcceptEncoding.ParseAdd("gzip");
        var watch = Stopwatch.StartNew();
        using var reply = await http.SendAsync(login);
        bare = await reply.Content.ReadAsByteArrayAsync();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"FIRST {watch.Elapsed.TotalMilliseconds:F0}"));
        if (reply.StatusCode != HttpStatusCode.OK)
        {
            await Console.Error.WriteLineAsync($"The first login failed: {reply.StatusCode}");
            return 1;
        }

        using var text = new MemoryStream();
        await using (var unpack = new GZipStream(new MemoryStream(bare), CompressionMode.Decompress))
        {
            await unpack.CopyToAsync(text);
        }

        int rows = CountOf(text.ToArray(), "{\"username\":"u8);
        Console.WriteLine($"BOARD {rows} {text.Length} {bare.Length}");
        Console.WriteLine("READY");
        await Console.In.ReadToEndAsync();
        return 0;
    }

    private static int CountOf(ReadOnlySpan<byte> text, ReadOnlySpan<byte> needle)
    {
        int count = 0;
        for (int at = text.IndexOf(needle); at >= 0; at = text.IndexOf(needle))
        {
            count++;
            text = text[(at + needle.Length)..];
        }

        return count;
    }

    // The kernel's high-water mark of resident memory; elsewhere the runtime's peak working set.
    private static long PeakBytes()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status", Encoding.ASCII))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line["VmHWM:".Length..].Replace("kB", "", StringComparison.Ordinal).Trim(), CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }

        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }
}
