/*
 * Eight writer tasks send scores to a PostgresScoreStore without pause while the test stops and
 * restarts the cluster underneath them, three times per mode. The writers share three things with
 * the test: a queue of acknowledged scores, a queue of faults and an array of send times, which
 * the test polls to see whether scores flow again. Cancelling, waiting for the writers and
 * disposing the store come in that order, even after a failure. Only then is the table read, over
 * a separate connection, and compared with the acknowledged scores.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Npgsql;
using Vantor.Backend.Failures;
using Vantor.Backend.Persistence;
using Vantor.BackendProbes;

namespace Vantor.Backend.Tests;

/// <summary>
/// The PostgreSQL store while its database crashes (<c>pg_ctl stop -m immediate</c>) or restarts quickly
/// (<c>-m fast</c>) under a steady load of scores, on a cluster of the test's own that it stops and starts. Runs where
/// the PostgreSQL tests run (<see cref="TestDatabase.PostgresVariable"/>) and a cluster can be made (as root).
/// </summary>
public sealed class PostgresRestartTests
{
    private const int Writers = 8;
    private const int Trials = 3;
    /// <summary>
    /// Bounds one AddScoreAsync call. The wait for the writers to end is twice this, since a writer
    /// may be in the middle of a call when it is told to stop.
    /// </summary>
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(15);
    /// <summary>
    /// Counted from the moment StartAgainAsync returns, and met only when all eight writers have
    /// written, not just the first.
    /// </summary>
    private static readonly TimeSpan WritesBackLimit = TimeSpan.FromSeconds(5);

    [SkippableTheory]
    [InlineData("immediate")]
    [InlineData("fast")]
    public async Task Under_load_every_score_is_answered_writes_come_back_within_seconds_of_the_return_and_none_acknowledged_is_lost(string mode)
    {
        await using var cluster = await ClusterAsync();
        var store = new PostgresScoreStore(cluster.ConnectionString);
        var acknowledged = new ConcurrentQueue<(long Id, string Device, int Score)>();
        // Faults are collected rather than thrown, so a writer keeps up its load after one; any
        // entry fails the test at the end.
        var faults = new ConcurrentQueue<string>();
        // Each writer's last acknowledged score: when it was sent, in stopwatch ticks.
        var lastWritten = new long[Writers];
        using var stop = new CancellationTokenSource();
        // Starts empty so that the finally block can wait on it even when InitializeAsync throws
        // before a writer exists.
        Task[] writers = [];
        bool ended, released;
        try
        {
            await store.InitializeAsync();
            writers = Enumerable.Range(0, Writers).Select(writer => Task.Run(async () =>
            {
                for (int i = 0; !stop.IsCancellationRequested; i++)
                {
                    string device = $"restart-{writer}-{i % 16}";
                    // Scores differ between writers while i stays under a million: writer 2 at i =
                    // 5 sends 2000006 for device restart-2-5.
                    int score = 1 + (writer * 1_000_000) + i;
                    // Taken before the call, so a score sent before the database's return but
                    // answered after it does not count as a write since the return.
                    long sent = Stopwatch.GetTimestamp();
                    try
                    {
                        // WaitAsync gives up the waiting, not the call itself, so a score may
                        // still be stored without being acknowledged.
                        AddedScore added = await store.AddScoreAsync(device, 0, 1, score).WaitAsync(AnswerLimit);
                        acknowledged.Enqueue((added.Id, device, score));
                        Interlocked.Exchange(ref lastWritten[writer], sent);
                    }
                    catch (TimeoutException)
                    {
                        // This clause stands before the classifying one, so a missing answer is a
                        // fault however Classify would judge it.
                        faults.Enqueue($"no answer within {AnswerLimit.TotalSeconds:F0} s");
                    }
                    catch (Exception e) when (DatabaseTrouble.Classify(e) != DatabaseTroubleKind.None)
                    {
                        // A 503 for its request while the database is away.
                        await Task.Delay(5);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        faults.Enqueue($"{e.GetType().Name}: {e.Message}");
                    }
                }
            })).ToArray();

            for (int trial = 1; trial <= Trials; trial++)
            {
                // Asks for 100 further acknowledgements, so each stop hits a store that is working
                // under load.
                Assert.True(await AcknowledgesAsync(acknowledged, 100), $"trial {trial}: the scores do not flow before the stop; {string.Join(" | ", faults.Take(3))}");
                await cluster.StopAsync(mode);
                await Task.Delay(500);
                await cluster.StartAgainAsync();
                long back = Stopwatch.GetTimestamp();
                // Ends at success or at the limit; the assertion after it asks again, which tells
                // the two apart.
                while (!EveryoneWroteSince(back) && Stopwatch.GetElapsedTime(back) < WritesBackLimit)
                {
                    await Task.Delay(5);
                }

                Assert.True(EveryoneWroteSince(back),
                    $"trial {trial}: not every writer wrote within {WritesBackLimit.TotalSeconds:F0} s of the return; {string.Join(" | ", faults.Take(3))}");
            }
        }
        finally
        {
            // The token only ends the writers' loops and is not passed to the store, so each
            // writer still finishes the call it is in.
            await stop.CancelAsync();
            ended = await EndsAsync(Task.WhenAll(writers), AnswerLimit * 2);
            // A store that waits for good would keep the test, and a stopping server, from ending.
            released = await EndsAsync(Task.Run(() => store.DisposeAsync().AsTask()), TimeSpan.FromSeconds(10));
        }

        // Asserted after the finally block, so that it cannot hide an exception thrown in the try
        // block.
        Assert.True(ended && released, $"the writers ended: {ended}; the store let go of its connections within 10 s: {released}");
        Assert.Empty(faults);
        var found = new HashSet<(long, string, int)>();
        await using (var connection = new NpgsqlConnection(cluster.ConnectionString + ";Pooling=false"))
        {
            await connection.OpenAsync();
            await using var read = new NpgsqlCommand("SELECT id, device_id, score FROM scores;", connection);
            await using var reader = await read.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                found.Add((reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2)));
            }
        }

        // One direction only: rows that nobody saw acknowledged may exist. The tuples compare by
        // value, so id, device and score must all match.
        Assert.All(acknowledged, score => Assert.Contains(score, found));

        // A writer without any acknowledged score still holds 0 and so counts as not having
        // written.
        bool EveryoneWroteSince(long moment)
        {
            for (int writer = 0; writer < Writers; writer++)
            {
                if (Interlocked.Read(ref lastWritten[writer]) < moment)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Counts from the queue's present length: with 250 entries and 100 more asked for, it waits
    /// for 350, or gives up after ten seconds.
    /// </summary>
    private static async Task<bool> AcknowledgesAsync(ConcurrentQueue<(long, string, int)> acknowledged, int more)
    {
        int target = acknowledged.Count + more;
        var watch = Stopwatch.StartNew();
        while (acknowledged.Count < target && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(5);
        }

        return acknowledged.Count >= target;
    }

    /// <summary>
    /// Turns only a timeout into false; another exception from the task reaches the caller. The
    /// task itself is not stopped.
    /// </summary>
    private static async Task<bool> EndsAsync(Task task, TimeSpan limit)
    {
        try
        {
            await task.WaitAsync(limit);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>A cluster of the test's own; skips the test where the PostgreSQL tests do not run or no cluster can be made (not on CI).</summary>
    internal static async Task<ThrowawayCluster> ClusterAsync()
    {
        // On CI a missing variable does not skip the test, and a cluster that cannot be made is an
        // error, so the test cannot drop out there unnoticed.
        bool ci = Environment.GetEnvironmentVariable("CI") == "true";
        Skip.If(!ci && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(TestDatabase.PostgresVariable)),
            $"No PostgreSQL tests: set {TestDatabase.PostgresVariable} (.ci/postgres-start makes a server).");
        if (await ThrowawayCluster.WhyNotAsync() is { } reason)
        {
            if (ci)
            {
                throw new InvalidOperationException($"No PostgreSQL cluster of the test's own can be made on CI: {reason}.");
            }

            Skip.If(true, $"No PostgreSQL cluster of the test's own: {reason}.");
        }

        return await ThrowawayCluster.StartAsync();
    }
}
