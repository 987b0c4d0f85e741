using System.Diagnostics;

namespace Vantor.BackendProbes;

/// <summary>
/// A PostgreSQL cluster of the probe's own, made as CI makes its one: in a new temporary folder, run by the postgres
/// user and reached only through a Unix socket in that folder, so that it can be stopped, frozen and started again
/// without touching anyone else's. Needs root. Every command it runs is bounded in time; disposing it stops the
/// server and deletes the folder.
/// </summary>
internal sealed class ThrowawayCluster : IAsyncDisposable
{
    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(60);

    private readonly string bin;
    private readonly string folder;

    private ThrowawayCluster(string bin, string folder)
    {
        this.bin = bin;
        this.folder = folder;
    }

    /// <summary>An Npgsql connection string of the cluster's superuser.</summary>
    public string ConnectionString => $"Host={folder};Username=postgres;Database=postgres";

    /// <summary>Why no cluster can be made here, or null when one can.</summary>
    public static async Task<string?> WhyNotAsync()
    {
        if (Environment.UserName != "root")
        {
            return "it needs root, to run the server as the postgres user";
        }

        if (ServerBinaries() is null)
        {
            return "no PostgreSQL server under /usr/lib/postgresql";
        }

        return (await Run("id", ["postgres"], TimeSpan.FromSeconds(10))).ExitCode == 0 ? null : "there is no postgres user";
    }

    public static async Task<ThrowawayCluster> StartAsync()
    {
        string bin = ServerBinaries() ?? throw new InvalidOperationException("No PostgreSQL server binaries.");
        string folder = Path.Combine(Path.GetTempPath(), "vantor-probe-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        var cluster = new ThrowawayCluster(bin, folder);
        try
        {
            await Checked("chown", ["postgres:", folder]);
            await Checked("chmod", ["700", folder]);
            await cluster.AsPostgresAsync("initdb", "-D", cluster.Data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-sync");
            await cluster.StartAgainAsync();
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    private string Data => Path.Join(folder, "data");

    /// <summary>Starts the server and returns once it takes connections.</summary>
    public Task StartAgainAsync() => AsPostgresAsync("pg_ctl", "-D", Data, "-l", Path.Join(folder, "server.log"), "-w", "-t", "60",
        "-o", $"-k {folder} -c listen_addresses= -c fsync=off -c max_connections=200", "start");

    /// <summary>Stops the server in the given mode (<c>immediate</c> is a crash, <c>fast</c> a quick restart) and returns once it is gone.</summary>
    public Task StopAsync(string mode) => AsPostgresAsync("pg_ctl", "-D", Data, "-m", mode, "-w", "-t", "60", "stop");

    /// <summary>Stops (SIGSTOP) or lets go on (SIGCONT) the server and every process of it: a database that takes connections and answers nothing.</summary>
    public async Task SignalAllAsync(string signal)
    {
        string[] lines = await File.ReadAllLinesAsync(Path.Join(Data, "postmaster.pid"));
        int postmaster = int.Parse(lines[0], System.Globalization.CultureInfo.InvariantCulture);
        var pids = new List<string> { postmaster.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        foreach (string stat in Directory.EnumerateDirectories("/proc").Select(d => Path.Join(d, "stat")))
        {
            try
            {
                // "pid (name) state ppid …": the parent comes after the name's closing parenthesis.
                string text = await File.ReadAllTextAsync(stat);
                string[] after = text[(text.LastIndexOf(')') + 2)..].Split(' ');
                if (after[1] == pids[0])
                {
                    pids.Add(text[..text.IndexOf(' ', StringComparison.Ordinal)]);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                // A process that ended meanwhile.
            }
        }

        // The server's own processes come and go; only the postmaster must take the signal.
        await Checked("kill", ["-" + signal, pids[0]]);
        await Run("kill", ["-" + signal, .. pids.Skip(1)], CommandLimit);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (File.Exists(Path.Join(Data, "postmaster.pid")))
            {
                await SignalAllAsync("CONT");
                await AsPostgresAsync("pg_ctl", "-D", Data, "-m", "immediate", "-w", "-t", "60", "stop");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string? ServerBinaries() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.EnumerateDirectories("/usr/lib/postgresql").Select(v => Path.Join(v, "bin"))
                .Where(b => File.Exists(Path.Join(b, "pg_ctl"))).OrderBy(b => Version.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : new Version(0, 0))
                .LastOrDefault()
            : null;

    private Task AsPostgresAsync(string program, params string[] args) => Checked("runuser", ["-u", "postgres", "--", Path.Join(bin, program), .. args]);

    private static async Task Checked(string program, string[] args)
    {
        var (code, output) = await Run(program, args, CommandLimit);
        if (code != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({code}): {output.Trim()}");
        }
    }

    // The program's exit code and what it wrote; killed after the limit.
    private static async Task<(int ExitCode, string Output)> Run(string program, string[] args, TimeSpan limit)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        args.ToList().ForEach(start.ArgumentList.Add);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var wait = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(wait.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{program} did not end within {limit.TotalSeconds} s");
        }

        return (process.ExitCode, await output + await error);
    }
}
