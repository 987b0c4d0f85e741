/*
 * Starts the stand-alone server as a child process on a data directory under the given folder,
 * talks to it over HTTP and reports through Program.Held, which counts failures. MadeUpScoreAsync
 * looks at one posted score as its owner and then as another player. ManyWaitingAsync starts the
 * server once for its tables, kills it, lets SeedAsync fill the database file, then starts it
 * again on the same directory for MeasureAsync to time logins. Both read boards through Rows, and
 * both must end the server themselves.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Vantor.BackendProbes;

/// <summary>
/// Probes of the boards of the stand-alone server started as the server package's unit starts it, with the verifier
/// beside it: a made-up score stays off the boards of others, and many scores waiting for their verdict keep logins quick.
/// </summary>
internal static class BoardProbes
{
    /// <summary>
    /// Spread over the devices below this gives ten scores each: waiting-7 owns the scores with i =
    /// 7, 25007 and so on up to 225007.
    /// </summary>
    private const int Waiting = 250_000;
    private const int WaitingDevices = 25_000;
    private const double LoginP99LimitMs = 250;

    public static async Task MadeUpScoreAsync(string folder)
    {
        string url = $"http://127.0.0.1:{Program.FreePort()}";
        using var server = Program.StartServer(null, null, "--urls", url, "--data-dir", Path.Join(folder, "shipped"));
        using var http = Program.Client("127.0.0.6", url);
        Program.Held("the stand-alone server starts as the server package's unit starts it", await Program.WaitUntilServingAsync(http));

        using (var added = await http.PostAsync("/leaderboardAdd", Program.Form(("userId", "made-up"), ("level", "0"), ("score", "10000000"), ("plane", "3"))))
        {
            // The owner must see his own row, marked as checking and not as verified; a success
            // status alone is not enough.
            Program.Held($"a made-up score of 10,000,000 without a replay: {(int)added.StatusCode}, shown to its player as being checked",
                added.IsSuccessStatusCode && Rows(await added.Content.ReadAsStringAsync()).Any(r => r.Score == 10_000_000 && r.Checking && !r.Verified));
        }

        // Past a snapshot's age (a second), the score is on the published boards or waits beside them.
        await Task.Delay(TimeSpan.FromMilliseconds(1300));
        using var onlooker = await http.PostAsync("/login", Program.Form(("userId", "onlooker"), ("os", "EDITOR")));
        var rows = Rows(await onlooker.Content.ReadAsStringAsync());
        // All is also true for no rows, so the row count in the message tells an empty board from
        // a filled one.
        Program.Held($"the made-up score is on no other player's board ({rows.Count} rows there)", onlooker.IsSuccessStatusCode && rows.All(r => r.Score != 10_000_000));
        // Disposing a Process does not end it, so it is killed, and waited for because
        // Program.Main deletes the folder afterwards.
        server.Kill(entireProcessTree: true);
        await server.WaitForExitAsync();
    }

    public static async Task ManyWaitingAsync(string folder)
    {
        string data = Path.Join(folder, "waiting");
        string url = $"http://127.0.0.1:{Program.FreePort()}";
        // A first start makes the tables; the scores are written into them directly, far faster than the limits let them come.
        using (var first = Program.StartServer(null, null, "--urls", url, "--data-dir", data))
        {
            using var http = Program.Client("127.0.0.7", url);
            await Program.WaitUntilServingAsync(http);
            // The second start uses the same port and database file, and the seeding writes to
            // that file, so this process must be gone first.
            first.Kill(entireProcessTree: true);
            await first.WaitForExitAsync();
        }

        await SeedAsync(Path.Join(data, "backend.db"));
        // Runs from before the process starts, so the time reported by MeasureAsync covers the
        // start and the first player's login.
        var started = Stopwatch.StartNew();
        using var server = Program.StartServer(null, null, "--urls", url, "--data-dir", data);
        using var client = Program.Client("127.0.0.7", url);
        bool serving = await Program.WaitUntilServingAsync(client);
        try
        {
            await MeasureAsync(client, url, serving, started);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // A refused connection or a client timeout counts as a failed probe instead of ending
            // the run, and the server is still killed below.
            Program.Held($"{Waiting:N0} scores waiting for their verdict: a request failed ({e.Message})", false);
        }

        server.Kill(entireProcessTree: true);
        await server.WaitForExitAsync();
    }

    private static async Task MeasureAsync(HttpClient client, string url, bool serving, Stopwatch started)
    {
        using (var own = await client.PostAsync("/login", Program.Form(("userId", "waiting-7"), ("os", "EDITOR"))))
        {
            int checking = Rows(await own.Content.ReadAsStringAsync()).Count(r => r.Checking);
            Program.Held($"{Waiting:N0} scores waiting for their verdict: the server serves after {started.Elapsed.TotalSeconds:F1} s, a player sees his {checking} being checked",
                serving && checking > 0);
        }

        // Logins from many devices while scores keep coming from others, each a new one waiting.
        using var adder = Program.Client("127.0.0.8", url);
        using var stop = new CancellationTokenSource();
        // Written by the adding task alone and read after that task is awaited, so it needs no
        // lock.
        int adds = 0;
        var adding = Task.Run(async () =>
        {
            // As 150 is a multiple of 3, a device stays on one level while its score rises:
            // adder-4 sends 1004, then 1154, both for level 1. Cancellation is looked at between
            // adds, so the last one runs to its end.
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                await Program.StatusAsync(adder, "/leaderboardAdd", ("userId", "adder-" + (i % 150).ToString(CultureInfo.InvariantCulture)), ("level", (i % 3).ToString(CultureInfo.InvariantCulture)),
                    ("score", (1000 + i).ToString(CultureInfo.InvariantCulture)), ("plane", "2"));
                // Counts answered requests whatever their status, as StatusAsync throws only when
                // no reply comes.
                adds++;
                await Task.Delay(10);
            }
        });
        var times = new List<double>();
        var watch = Stopwatch.StartNew();
        // One login at a time, each for another seeded device (waiting-0 to waiting-599); the
        // pause after each is not part of its time.
        for (int i = 0; i < 600; i++)
        {
            var one = Stopwatch.StartNew();
            int status = await Program.StatusAsync(client, "/login", ("userId", "waiting-" + (i % WaitingDevices).ToString(CultureInfo.InvariantCulture)), ("os", "EDITOR"));
            // A login not answered with 200 counts as infinitely slow, so it sorts to the end and
            // weighs on the p99.
            times.Add(status == 200 ? one.Elapsed.TotalMilliseconds : double.PositiveInfinity);
            await Task.Delay(5);
        }

        // Taken before the stop, so that waiting for the last add does not lengthen the time the
        // rate is divided by.
        double seconds = watch.Elapsed.TotalSeconds;
        await stop.CancelAsync();
        // Also rethrows a request failure from the adding task, which ManyWaitingAsync then
        // reports.
        await adding;
        times.Sort();
        // For 600 times these are indexes 300 and 594. Five slower ones lie beyond 594, so a sixth
        // login without a 200 makes the p99 infinite and fails the probe.
        double p50 = times[times.Count / 2], p99 = times[(int)(times.Count * 0.99)];
        Program.Held(string.Create(CultureInfo.InvariantCulture,
            $"{Waiting:N0} scores waiting: {times.Count} logins, p50 {p50:F1} ms, p99 {p99:F1} ms (at most {LoginP99LimitMs} ms), beside {adds / seconds:F0} adds a second"),
            p99 < LoginP99LimitMs);
    }

    // Scores of the last days, none with a replay: each waits for its verdict on boards that show verified ones only.
    private static async Task SeedAsync(string file)
    {
        // Without pooling, disposing the connection really closes the file before the server opens
        // it again.
        await using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        await connection.OpenAsync();
        // One transaction for all 275,000 rows: committing each insert by itself would be far
        // slower. An exception before the commit rolls everything back.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync();
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using (var user = connection.CreateCommand())
        {
            user.CommandText = "INSERT INTO users (device_id, username, name_key, os, created_ms, seen_ms) VALUES ($d, $d, $d, 'EDITOR', $now, $now);";
            // The parameter is added once and only its value changes per row, so the same command
            // serves each insert.
            var device = user.Parameters.Add("$d", SqliteType.Text);
            user.Parameters.AddWithValue("$now", now);
            for (int i = 0; i < WaitingDevices; i++)
            {
                device.Value = "waiting-" + i.ToString(CultureInfo.InvariantCulture);
                await user.ExecuteNonQueryAsync();
            }
        }

        await using var score = connection.CreateCommand();
        score.CommandText = "INSERT INTO scores (device_id, level, plane, score, username, created_ms) VALUES ($d, $level, 1, $score, $d, $at);";
        var owner = score.Parameters.Add("$d", SqliteType.Text);
        var level = score.Parameters.Add("$level", SqliteType.Integer);
        var value = score.Parameters.Add("$score", SqliteType.Integer);
        var at = score.Parameters.Add("$at", SqliteType.Integer);
        for (int i = 0; i < Waiting; i++)
        {
            owner.Value = "waiting-" + (i % WaitingDevices).ToString(CultureInfo.InvariantCulture);
            // Ten scores of a device fall on all three levels: waiting-7 starts on level 1, then
            // 2, then 0, and ends with four scores on level 1.
            level.Value = i % 3;
            // Newer scores of a device score more, so that each one stays a row of its own.
            value.Value = 100 + i;
            // One second apart from three days ago: the last, i = 249,999, lies about two and a
            // half hours back, so none is in the future.
            at.Value = now - (3L * 86_400_000) + i * 1000L;
            await score.ExecuteNonQueryAsync();
        }

        await transaction.CommitAsync();
    }

    /// <summary>
    /// Flattens the boards of all levels into one list, dropping which level a row came from. A
    /// reply without "leaderboards" throws, while empty boards give an empty list.
    /// </summary>
    private static List<(int Score, bool Verified, bool Checking)> Rows(string reply)
    {
        using var json = JsonDocument.Parse(reply);
        var rows = new List<(int, bool, bool)>();
        foreach (var level in json.RootElement.GetProperty("leaderboards").EnumerateArray())
        {
            foreach (var row in level.GetProperty("leaderboard").EnumerateArray())
            {
                // "checking" may be missing from a row and then reads as false; "score" and
                // "verified" must be there.
                rows.Add((row.GetProperty("score").GetInt32(), row.GetProperty("verified").GetBoolean(), row.TryGetProperty("checking", out var c) && c.GetBoolean()));
            }
        }

        return rows;
    }
}
