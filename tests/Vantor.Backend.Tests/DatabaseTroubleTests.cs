/*
 * Brings about real database failures and checks what clients are told, what is kept and how soon
 * the server works again. A full disk is a small tmpfs with a filler file, a read-only spell is a
 * chmod on the file of a separate server process, and a hung PostgreSQL is a cluster stopped by
 * signal. RecoversAsync repeats a request until the server answers steadily, both to wait for a
 * start and to measure a recovery. A theory beside them checks how single PostgreSQL errors are
 * classified.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Vantor.Backend.Failures;
using Vantor.Game.Online;

namespace Vantor.Backend.Tests;

/// <summary>The database's bad days, made real: a disk that fills up and a file that turns read-only for a while.</summary>
public sealed class DatabaseTroubleTests
{
    /// <summary>
    /// The longest RecoversAsync keeps trying, both for a server to start and for writes to return.
    /// </summary>
    private static readonly TimeSpan Recovery = TimeSpan.FromSeconds(10);

    [SkippableFact]
    public async Task On_a_full_disk_writes_get_503_with_Retry_After_a_known_device_still_logs_in_and_writes_work_again_once_there_is_room()
    {
        string disk = Path.Combine(Path.GetTempPath(), "vantor-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(disk);
        // Run gives the exit code of mount, or -1 where there is no such program, so the test is
        // skipped on any system that cannot provide the small disk.
        Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", disk) == 0, "a small disk cannot be mounted here (needs root)");
        try
        {
            await using (var backend = await BackendFixture.StartAsync(under: disk))
            {
                // The name is noted while there is room, so that the login on the full disk can be
                // shown to find the same player and not a new one.
                string name = (await backend.LoginAsync("known")).As<LoginObj>().user.username;
                Assert.Equal(200, (await backend.SubmitAsync("known", 10)).Status);
                string filler = Path.Join(disk, "filler");
                Fill(filler);

                BackendReply full = await backend.SubmitAsync("known", 11);
                // A full disk need not stop the next write at once, as the database's files may
                // still have room inside them. Scores go on rising until a reply is not 200, and
                // the bound of 5000 ends the loop if none ever fails.
                for (int i = 12; full.Status == 200 && i < 5000; i++)
                {
                    full = await backend.SubmitAsync("known", i);
                }

                Assert.Equal((503, "application/json", false), (full.Status, full.ContentType, full.Success));
                Assert.Equal("The database is full for now: try again in 30 s.", full.Text);
                Assert.Equal("30", Assert.Single(full.Headers.GetValues("Retry-After")));
                var login = await backend.LoginAsync("known");
                Assert.Equal((200, name), (login.Status, login.As<LoginObj>().user.username));

                // Only the filler goes; the server is not restarted, so it has to recover by
                // itself.
                File.Delete(filler);
                Assert.True(await RecoversAsync(_ => backend.SubmitAsync("known", 77)), "writes did not work again once the disk had room");
            }

            // Pooled connections keep the database files open after the backend has stopped, so
            // they are closed before the disk is unmounted.
            SqliteConnection.ClearAllPools();
        }
        finally
        {
            // The lazy option detaches the disk even if something still uses it, so that the
            // directory below can be deleted after a failed test too.
            Run("umount", "-l", disk);
            Directory.Delete(disk, recursive: true);
        }
    }

    [Fact]
    public async Task A_read_only_spell_gets_503_or_keeps_the_score_and_the_server_writes_again_within_seconds_of_its_end()
    {
        // As root every file is writable, so the server runs as "nobody" then; otherwise as this user.
        bool root = Environment.UserName == "root";
        string folder = Path.Combine(Path.GetTempPath(), "vantor-readonly-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string db = Path.Join(folder, "backend.db");
        if (root)
        {
            // The server's user has to own the folder, or it could not create the database and the
            // files SQLite puts beside it.
            Assert.Equal(0, Run("chown", "65534:65534", folder));
        }

        int port = FreePort();
        string url = $"http://127.0.0.1:{port}";
        // Every score shows, so that another device's login sees the ones written around the spell.
        using var server = BackendProcess.StartAs(root ? "65534" : null, "--urls", url, "--db", db, "--all-scores");
        using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            // Each attempt logs in as a new device, so that repeated tries do not add up against
            // one device's rate limit.
            Assert.True(await RecoversAsync(i => PostAsync(http, "/login", ("userId", "starter-" + i.ToString(CultureInfo.InvariantCulture)), ("os", "EDITOR"))), "the server did not start");
            Assert.Equal(200, (await SubmitAsync(http, 1)).Status);
            // This device is made known before the spell, so its login during the spell need not
            // create a user.
            Assert.Equal(200, (await PostAsync(http, "/login", ("userId", "known"), ("os", "EDITOR"))).Status);

            // The mode is checked when a file is opened, so this stops new writable connections
            // but not a handle the server already holds.
            Assert.Equal(0, Run("chmod", "0444", db));
            var during = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => SubmitAsync(http, 100 + i)));
            var login = await PostAsync(http, "/login", ("userId", "known"), ("os", "EDITOR"));
            Assert.All(during, reply => Assert.True(reply.Status is 200 or 503, reply.Body));
            // Scores are written in batches through a connection the server already holds, which a change of the
            // file's mode does not reach: those go through, and none that was acknowledged may be missing later.
            var refused = during.Where(r => r.Status == 503).ToList();
            // Task.WhenAll returns the replies in the order of the requests, so reply i belongs to
            // score 100 + i: a 200 at index 7 means that 107 must be on the board at the end.
            var acknowledged = Enumerable.Range(0, during.Length).Where(i => during[i].Status == 200).Select(i => 100 + i).ToList();
            Assert.All(refused, reply =>
            {
                Assert.Equal("The database takes no changes for now: try again in 5 s.", reply.Text);
                Assert.Equal("5", Assert.Single(reply.Headers.GetValues("Retry-After")));
            });
            Assert.Equal(200, login.Status);

            Assert.Equal(0, Run("chmod", "0644", db));
            // Scores from 1000 up keep these attempts apart from the 100 to 139 sent during the
            // spell and the 600 to 639 sent after it, and so give each one a device of its own.
            Assert.True(await RecoversAsync(i => SubmitAsync(http, 1000 + i)), $"writes did not come back: {LastFailure}");
            var after = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => SubmitAsync(http, 600 + i)));
            Assert.All(after, reply => Assert.Equal(200, reply.Status));
            // A login's boards may be up to a snapshot's age behind the writes: read them once that has passed.
            await Task.Delay(TimeSpan.FromMilliseconds(Vantor.Backend.Boards.BoardCache.MaxAgeMillis + 200));
            var board = (await PostAsync(http, "/login", ("userId", "known"), ("os", "EDITOR"))).As<Vantor.Game.Online.LoginObj>().leaderboards[0].leaderboard;
            // Each score has its own device, so none is hidden by a better score of the same
            // player, and a missing one means that an acknowledged write was lost.
            Assert.All(acknowledged, score => Assert.Contains(board, row => row.score == score));
        }
        finally
        {
            // The process must end before its folder is deleted, and its output is complete only
            // then.
            server.Stop();
            Directory.Delete(folder, recursive: true);
        }

        var (_, _, error) = await server.OutputAsync();
        // A line starting this way belongs to a .NET stack trace: a passing trouble may be logged,
        // but not as an unhandled-looking fault with its trace.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    // A database that takes connections and answers nothing (a hung server): on SIGTERM the stand-alone server answers
    // what waits for it with 503 soon after, and exits within its grace.
    [SkippableFact]
    public async Task SIGTERM_while_PostgreSQL_answers_nothing_answers_what_waits_with_503_and_exits_within_the_grace()
    {
        await using var cluster = await PostgresRestartTests.ClusterAsync();
        string url = $"http://127.0.0.1:{FreePort()}";
        using var server = BackendProcess.Start("--urls", url, "--db", cluster.ConnectionString);
        // Longer than the stop is expected to take, so that the client does not give up before the
        // server answers.
        using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };
        Assert.True(await RecoversAsync(i => SubmitAsync(http, 1 + i)), $"the server did not start: {LastFailure}");
        // SIGSTOP freezes the processes without closing their sockets, so the server sees no
        // error, only silence.
        await cluster.SignalAllAsync("STOP");
        try
        {
            var waiting = new[] { PostAsync(http, "/login", ("userId", "waiting"), ("os", "EDITOR")), SubmitAsync(http, 500) };
            // Gives both requests time to arrive and get stuck on the database before the stop is
            // sent; sent too early, it might find nothing waiting.
            await Task.Delay(500);
            var watch = Stopwatch.StartNew();
            server.SendStop();
            foreach (BackendReply reply in await Task.WhenAll(waiting))
            {
                Assert.Equal((503, "The server is stopping: try again in 5 s."), (reply.Status, reply.Text));
                Assert.Equal("5", Assert.Single(reply.Headers.GetValues("Retry-After")));
            }

            var answered = watch.Elapsed;
            var (code, output, error) = await server.WaitForExitAsync(TimeSpan.FromSeconds(30));
            Assert.True(code == 0, $"exit {code}: {output} {error}");
            // The lower bound shows that waiting requests are first given the drain time to
            // finish, the upper one that their answer still comes within the grace.
            Assert.InRange(answered, StopDeadline.Drain, BackendApp.ShutdownGrace);
            Assert.InRange(watch.Elapsed, StopDeadline.Drain, BackendApp.ShutdownGrace);
        }
        finally
        {
            // The stopped processes must run again, even after a failed assertion, before the
            // cluster can be shut down in order.
            await cluster.SignalAllAsync("CONT");
        }
    }

    // What a failed request is told: the database's passing troubles, as PostgreSQL and Npgsql report them, are 503s.
    [Theory]
    [MemberData(nameof(PostgresFailures))]
    public void PostgreSQL_failures_of_a_restart_a_crash_or_a_hang_are_passing_troubles(Exception failure, DatabaseTroubleKind kind) =>
        Assert.Equal(kind, DatabaseTrouble.Classify(failure));

    /// <summary>
    /// Pairs each failure with the kind Classify must give. A PostgresException is told apart by
    /// its SQLSTATE; the two plain NpgsqlExceptions have none, only an inner exception that shows a
    /// broken stream or a time-out. The last two rows set the limit: a unique violation (23505) and
    /// an ordinary exception are not passing troubles, so trying again would not be the right
    /// advice.
    /// </summary>
    public static TheoryData<Exception, DatabaseTroubleKind> PostgresFailures => new()
    {
        { Postgres("57P01"), DatabaseTroubleKind.Unavailable }, // terminating connection due to administrator command
        { Postgres("57P02"), DatabaseTroubleKind.Unavailable }, // terminating connection because of crash of another server process
        { Postgres("57P03"), DatabaseTroubleKind.Unavailable }, // the database system is starting up
        { Postgres("08006"), DatabaseTroubleKind.Unavailable },
        { Postgres("57014"), DatabaseTroubleKind.Busy }, // canceling statement due to statement timeout
        { Postgres("53300"), DatabaseTroubleKind.Busy },
        { new Npgsql.NpgsqlException("Exception while reading from stream", new EndOfStreamException()), DatabaseTroubleKind.Unavailable },
        { new Npgsql.NpgsqlException("The database did not answer within 10 s.", new TimeoutException()), DatabaseTroubleKind.Unavailable },
        { Postgres("23505"), DatabaseTroubleKind.None },
        { new InvalidOperationException("a fault"), DatabaseTroubleKind.None },
    };

    /// <summary>
    /// Only the SQLSTATE differs between the cases; message and severity are the same for all, so
    /// the kind cannot come from them.
    /// </summary>
    private static Npgsql.PostgresException Postgres(string state) => new("message", "FATAL", "FATAL", state);

    // True once the request answers 200 twenty times in a row, within the recovery time; it is given the attempt's number.
    private static async Task<bool> RecoversAsync(Func<int, Task<BackendReply>> request)
    {
        var watch = Stopwatch.StartNew();
        int inRow = 0;
        for (int attempt = 0; watch.Elapsed < Recovery; attempt++)
        {
            BackendReply? reply = null;
            try
            {
                reply = await request(attempt);
            }
            catch (HttpRequestException)
            {
            }

            // One failure starts the count again: after 19 successes and a 503, twenty more are
            // needed. A single 200 could be luck while some of the server's connections still
            // fail.
            inRow = reply?.Status == 200 ? inRow + 1 : 0;
            // Keeps the latest failure for the callers' assertion messages; a success leaves it as
            // it was, and a request that got no reply leaves it blank.
            LastFailure = reply?.Status == 200 ? LastFailure : $"{reply?.Status} {reply?.Body}";
            if (inRow == 20)
            {
                return true;
            }

            // Pauses only after a failure, so that a run of successes is counted without delay and
            // a server still down is not flooded.
            if (inRow == 0)
            {
                await Task.Delay(100);
            }
        }

        return false;
    }

    // Each score from a device of its own, so that no device meets its rate limit.
    private static string LastFailure { get; set; } = "";

    /// <summary>
    /// The score also names the device, so score 107 comes from "writer-107". Callers that use
    /// separate ranges of scores therefore use separate devices too.
    /// </summary>
    private static Task<BackendReply> SubmitAsync(HttpClient http, int score) =>
        PostAsync(http, "/leaderboardAdd", ("userId", "writer-" + score.ToString(CultureInfo.InvariantCulture)), ("level", "0"), ("score", score.ToString(CultureInfo.InvariantCulture)), ("plane", "1"));

    private static async Task<BackendReply> PostAsync(HttpClient http, string path, params (string Name, string Value)[] fields)
    {
        using var response = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));
        // The body is read in full before the response is disposed, and only the media type is
        // kept, without its charset, so that it compares equal to "application/json".
        return new BackendReply((int)response.StatusCode, response.Headers, response.Content.Headers.ContentType?.MediaType ?? "", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Takes up all the free space of the disk and leaves the file there, as the disk stays full
    /// only while it exists. Flushing after each block hands it to the system at once, so that the
    /// lack of room shows up as an IOException inside the loop, which has no other end.
    /// </summary>
    private static void Fill(string path)
    {
        using var file = new FileStream(path, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
                file.Flush();
            }
        }
        catch (IOException)
        {
            // The disk is full.
        }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener is disposed on return, which
    /// releases the port for the server about to be started on it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Runs a system tool and returns its exit code, where callers take 0 as success. A program
    /// that cannot be started gives -1 instead of an exception, so a missing tool looks like a
    /// failed one.
    /// </summary>
    private static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        // Arguments are passed one by one and not as a command line, so paths need no quoting.
        args.ToList().ForEach(start.ArgumentList.Add);
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit(10_000);
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
