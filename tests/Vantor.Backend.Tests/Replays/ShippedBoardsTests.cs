using System.Globalization;
using System.Net.Sockets;
using Vantor.Game.Online;

namespace Vantor.Backend.Tests.Replays;

/// <summary>
/// The stand-alone server started as the server package's unit starts it, with the verifier beside it (as in the
/// tests' folder): a made-up score with no replay reaches no other player's board, only its own player's replies,
/// marked as being checked; asked to show every score, the server shows it to all as before.
/// </summary>
public sealed class ShippedBoardsTests
{
    public static TheoryData<string[], bool> Settings => new()
    {
        { [], false },
        { ["--all-scores"], true },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public async Task A_made_up_score_without_a_replay_stays_off_the_boards_of_others(string[] extra, bool othersSeeIt)
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-shipped-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string url = $"http://127.0.0.1:{FreePort()}";
        using var server = BackendProcess.Start(["--urls", url, "--data-dir", folder, .. extra]);
        using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            await WaitUntilServingAsync(http);
            const int madeUp = 10_000_000;
            var added = await PostAsync(http, "/leaderboardAdd", ("userId", "device-cheat"), ("level", "1"), ("score", madeUp.ToString(CultureInfo.InvariantCulture)), ("plane", "2"));
            Assert.Equal(200, added.Status);
            var reply = added.As<LeaderboardAddObj>();
            var ownAtOnce = reply.leaderboards[1].leaderboard.Single(r => r.score == madeUp);
            // To its player, the level has its newest row just now.
            Assert.Equal((false, !othersSeeIt, 0f), (ownAtOnce.verified, ownAtOnce.checking, reply.worldTimes[1]));

            // Past a snapshot's age, the score is on the published boards (or waits beside them).
            await Task.Delay(TimeSpan.FromMilliseconds(Vantor.Backend.Boards.BoardCache.MaxAgeMillis + 300));
            var others = (await PostAsync(http, "/login", ("userId", "device-onlooker"), ("os", "EDITOR"))).As<LoginObj>().leaderboards[1].leaderboard;
            Assert.Equal(othersSeeIt, others.Any(r => r.score == madeUp));

            var own = (await PostAsync(http, "/login", ("userId", "device-cheat"), ("os", "EDITOR"))).As<LoginObj>().leaderboards;
            var row = Assert.Single(own[1].leaderboard, r => r.score == madeUp);
            Assert.Equal((false, !othersSeeIt), (row.verified, row.checking));
            Assert.All(new[] { own[0], own[2] }, level => Assert.DoesNotContain(level.leaderboard, r => r.checking));

            var renamed = (await PostAsync(http, "/changeUsername", ("userId", "device-cheat"), ("username", "Renamed_1"))).As<LoginObj>().leaderboards;
            Assert.Equal("Renamed_1", Assert.Single(renamed[1].leaderboard, r => r.score == madeUp).username);
        }
        finally
        {
            server.Stop();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task WaitUntilServingAsync(HttpClient http)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                if ((await PostAsync(http, "/login", ("userId", "device-starter"), ("os", "EDITOR"))).Status == 200)
                {
                    return;
                }
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline)
            {
            }

            await Task.Delay(100);
        }
    }

    private static async Task<BackendReply> PostAsync(HttpClient http, string path, params (string Name, string Value)[] fields)
    {
        using var response = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));
        return new BackendReply((int)response.StatusCode, response.Headers, response.Content.Headers.ContentType?.MediaType ?? "", await response.Content.ReadAsStringAsync());
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }
}
