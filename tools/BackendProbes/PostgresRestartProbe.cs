using System.Diagnostics;
using Npgsql;

namespace Vantor.BackendProbes;

/// <summary>
/// The stand-alone server on PostgreSQL while its database crashes, restarts or freezes under a load of score writes,
/// on a throwaway cluster of the probe's own: every write must be answered (200, or 503 with Retry-After), writes must
/// come back within seconds of the database's return, no acknowledged score may be missing afterwards, and SIGTERM
/// during an outage must stop the server within its grace period.
/// </summary>
internal static class PostgresRestartProbe
{
    private const int Writers = 12;
    private const int TrialsUnderLoad = 10;
    private const int TrialsIdle = 3;
    private static readonly TimeSpan Outage = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan WritesBackLimit = TimeSpan.FromSeconds(5);

    // Longer than a statement may wait for its answer and for its cancellation, so that every write in flight meets it.
    private static readonly TimeSpan Freeze = TimeSpan.FromSeconds(10);

    public static async Task RunAsync(string folder)
    {
        if (await ThrowawayCluster.WhyNotAsync() is { } reason)
        {
            // CI runs as root with the server installed; elsewhere the probe may be left out.
            if (Environment.GetEnvironmentVariable("CI") == "true")
            {
                Program.Held($"PostgreSQL restarts: no throwaway cluster can be made ({reason})", false);
            }
            else
            {
                Console.WriteLine($"  skipped PostgreSQL restarts: {reason}");
            }

            return;
        }

        await using var cluster = await ThrowawayCluster.StartAsync();
        foreach (string mode in (string[])["immediate", "fast"])
        {
            await RestartsAsync(cluster, folder, mode);
        }

        await FreezeAsync(cluster, folder);
        foreach (bool frozen in (bool[])[false, true])
        {
            await StopSignalDuringOutageAsync(cluster, folder, frozen);
        }
    }

    // The database stopped in the mode given and started again, first under load, then with the load paused.
    private static async Task RestartsAsync(ThrowawayCluster cluster, string folder, string mode)
    {
        await using var server = await ServerAsync(cluster, folder);
        if (server is null)
        {
            return;
        }

        var load = new ScoreLoad(server.Url, "restart-" + mode, Writers);
        bool flowing = await load.AcknowledgesAsync(200, TimeSpan.FromSeconds(20));
        var backAfter = new List<TimeSpan>();
        string failed = "";
        for (int trial = 0; flowing && trial < TrialsUnderLoad + TrialsIdle; trial++)
        {
            bool idle = trial >= TrialsUnderLoad;
            if (idle)
            {
                await load.PauseAsync();
            }
            else if (!await load.AcknowledgesAsync(50, TimeSpan.FromSeconds(10)))
            {
                failed = $"trial {trial + 1}: writes did not flow before the stop";
                break;
            }

            await cluster.StopAsync(mode);
            await Task.Delay(Outage);
            await cluster.StartAgainAsync();
            TimeSpan back = load.Now;
            load.Resume();
            if (await load.EveryWriterWritesAsync(back, WritesBackLimit) is not { } took)
            {
                // Later trials would only wait for the same hang again.
                failed = $"trial {trial + 1}{(idle ? " (idle)" : "")}: not every writer wrote within {WritesBackLimit.TotalSeconds:F0} s";
                break;
            }

            backAfter.Add(took);
        }

        await load.StopAsync();
        string times = backAfter.Count == 0 ? "none" : $"{backAfter.Average(t => t.TotalSeconds):F2} s on average, {backAfter.Max().TotalSeconds:F2} s at most";
        Program.Held($"PostgreSQL stopped (-m {mode}) and started {TrialsUnderLoad} times under load and {TrialsIdle} times idle: every writer wrote again after the return within {WritesBackLimit.TotalSeconds:F0} s ({times}){(failed.Length > 0 ? "; " + failed : "")}",
            flowing && failed.Length == 0 && backAfter.Count == TrialsUnderLoad + TrialsIdle);
        HeldAnswered($"-m {mode}", load);
        await HeldKeptAsync(cluster, $"-m {mode}", load);
    }

    // Every process of the database stopped (SIGSTOP) longer than a statement may wait: the server takes connections
    // and answers nothing.
    private static async Task FreezeAsync(ThrowawayCluster cluster, string folder)
    {
        await using var server = await ServerAsync(cluster, folder);
        if (server is null)
        {
            return;
        }

        var load = new ScoreLoad(server.Url, "freeze", Writers);
        bool flowing = await load.AcknowledgesAsync(200, TimeSpan.FromSeconds(20));
        await cluster.SignalAllAsync("STOP");
        await Task.Delay(Freeze);
        await cluster.SignalAllAsync("CONT");
        TimeSpan back = load.Now;
        var took = await load.EveryWriterWritesAsync(back, WritesBackLimit);
        await load.StopAsync();
        Program.Held($"PostgreSQL frozen for {Freeze.TotalSeconds:F0} s under load: every writer wrote again within {WritesBackLimit.TotalSeconds:F0} s of its thaw ({(took is { } t ? $"{t.TotalSeconds:F2} s" : "not")})",
            flowing && took is not null);
        HeldAnswered("a freeze", load);
        await HeldKeptAsync(cluster, "a freeze", load);
    }

    // SIGTERM while the database is stopped, or frozen, under load.
    private static async Task StopSignalDuringOutageAsync(ThrowawayCluster cluster, string folder, bool frozen)
    {
        await using var server = await ServerAsync(cluster, folder);
        if (server is null)
        {
            return;
        }

        var load = new ScoreLoad(server.Url, frozen ? "stop-frozen" : "stop-down", Writers) { ServerStops = true };
        bool flowing = await load.AcknowledgesAsync(200, TimeSpan.FromSeconds(20));
        string outage = frozen ? "frozen" : "stopped";
        if (frozen)
        {
            await cluster.SignalAllAsync("STOP");
        }
        else
        {
            await cluster.StopAsync("immediate");
        }

        try
        {
            await Task.Delay(Outage);
            TimeSpan? exited = await server.StopSignalAsync(TimeSpan.FromSeconds(60));
            TimeSpan grace = Vantor.Backend.BackendApp.ShutdownGrace;
            Program.Held($"SIGTERM while the database is {outage} under load: the server exits {(exited is { } e ? $"{e.TotalSeconds:F1} s later" : "not within 60 s")} (grace {grace.TotalSeconds:F0} s), exit code {server.ExitCode}",
                flowing && exited <= grace && server.ExitCode == 0);
            await load.StopAsync();
            HeldAnswered($"SIGTERM while the database is {outage}", load);
        }
        finally
        {
            if (frozen)
            {
                await cluster.SignalAllAsync("CONT");
            }
            else
            {
                await cluster.StartAgainAsync();
            }
        }

        await HeldKeptAsync(cluster, $"SIGTERM while the database is {outage}", load);
    }

    private static void HeldAnswered(string when, ScoreLoad load)
    {
        string faults = load.Faults.Count == 0 ? "" : $"; {load.Faults.Count} not: " + string.Join(" | ", load.Faults.Distinct().Take(3));
        string dropped = load.ServerStops ? $", {load.Dropped} connections closed by the stopping server" : "";
        Program.Held($"  every write answered around {when}: {load.Acknowledged.Count} acknowledged, {load.Refused} told 503 with Retry-After, {load.Limited} 429{dropped}, slowest {load.Slowest.TotalSeconds:F1} s{faults}",
            load.Faults.Count == 0 && load.Limited == 0);
    }

    private static async Task HeldKeptAsync(ThrowawayCluster cluster, string when, ScoreLoad load)
    {
        var acknowledged = load.Acknowledged.ToList();
        var found = new HashSet<(long, string, int)>();
        await using (var connection = new NpgsqlConnection(cluster.ConnectionString + ";Pooling=false;Timeout=10;Command Timeout=30"))
        {
            await connection.OpenAsync();
            await using var read = new NpgsqlCommand("SELECT id, device_id, score FROM scores WHERE id = ANY(@ids);", connection);
            read.Parameters.AddWithValue("ids", acknowledged.Select(a => a.Id).ToArray());
            await using var reader = await read.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                found.Add((reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2)));
            }
        }

        int lost = acknowledged.Count(a => !found.Contains(a));
        Program.Held($"  no acknowledged score lost around {when}: {acknowledged.Count - lost} of {acknowledged.Count} are in the database", lost == 0);
    }

    // The stand-alone server on the cluster, serving; null (and a failure) when it does not start.
    private static async Task<ProbedServer?> ServerAsync(ThrowawayCluster cluster, string folder)
    {
        var server = ProbedServer.Start(cluster.ConnectionString, folder);
        if (await server.WaitUntilServingAsync())
        {
            return server;
        }

        Program.Held($"the server starts on PostgreSQL: {server.Output()}", false);
        await server.DisposeAsync();
        return null;
    }
}
