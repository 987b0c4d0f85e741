/*
 * Runs one stand-alone server as a child process for the PostgreSQL probes. Start picks the port
 * and folder, and the constructor begins reading the output; callers then await
 * WaitUntilServingAsync before sending load to Url. StopSignalAsync tests an orderly exit, while
 * disposal kills whatever still runs. Output lines arrive on other threads, so Keep and Output
 * share the queue under its lock.
 */
using System.Diagnostics;
using System.Text;

namespace Vantor.BackendProbes;

/// <summary>The stand-alone server as a process of its own on a database given, in a working folder of its own, with what it writes kept.</summary>
internal sealed class ProbedServer : IAsyncDisposable
{
    private const int KeptLines = 20;

    private readonly Process process;
    private readonly Queue<string> lastLines = new();

    private ProbedServer(Process process, string url)
    {
        this.process = process;
        Url = url;
        process.OutputDataReceived += (_, line) => Keep(line.Data);
        process.ErrorDataReceived += (_, line) => Keep(line.Data);
        // Reading starts after the handlers are attached, so no line is missed. Both streams are
        // redirected, and a full pipe nobody reads would block the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Url { get; }

    /// <summary>
    /// Process.ExitCode throws while the process runs; -1 keeps a running server from passing for a
    /// clean exit with 0.
    /// </summary>
    public int ExitCode => process.HasExited ? process.ExitCode : -1;

    public static ProbedServer Start(string database, string folder)
    {
        string url = $"http://127.0.0.1:{Program.FreePort()}";
        string workingFolder = Path.Join(folder, "server-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(workingFolder);
        var start = Program.ServerStart("--urls", url, "--db", database);
        start.WorkingDirectory = workingFolder;
        return new ProbedServer(Process.Start(start)!, url);
    }

    public async Task<bool> WaitUntilServingAsync()
    {
        using var http = Program.Client("127.0.0.1", Url, TimeSpan.FromSeconds(10));
        return await Program.WaitUntilServingAsync(http);
    }

    /// <summary>Sends SIGTERM and returns how long the process took to exit; null (and kills it) when it did not within <paramref name="limit"/>.</summary>
    public async Task<TimeSpan?> StopSignalAsync(TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        using (var signal = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await signal.WaitForExitAsync();
        }

        // The limit starts once the kill command has finished, but the time returned also includes
        // that command.
        using var wait = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(wait.Token);
            return watch.Elapsed;
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            return null;
        }
    }

    /// <summary>The last lines the server wrote.</summary>
    public string Output()
    {
        lock (lastLines)
        {
            return string.Join(" / ", lastLines);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }

        process.Dispose();
    }

    private void Keep(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
        {
            return;
        }

        lock (lastLines)
        {
            lastLines.Enqueue(line);
            // The 21st line pushes out the oldest, so a long run keeps memory small.
            if (lastLines.Count > KeptLines)
            {
                lastLines.Dequeue();
            }
        }
    }
}
