/*
 * Checks the game's backend calls for login, name check, name change and score submission: what
 * they post, how they treat each kind of reply, and what they leave in storage. Mostly a scripted
 * HTTP client in OnlineFixture supplies the replies, while the failure test talks to a real
 * loopback server. The views handed to the backend write every callback to a list, so a test can
 * compare the exact order in which the screen was told things. A call posts at once, but its reply
 * reaches the view only when the host is stepped.
 */
using System.Globalization;
using Vantor.Engine;
using Vantor.Engine.Logging;
using Vantor.Engine.Net;
using Vantor.Engine.Tests.Net;
using Vantor.Game.Data;
using Vantor.Game.Online;

namespace Vantor.Game.Tests.Online;

public sealed class BackendApiTests
{
    /// <summary>
    /// Three boards, the first with two rows and the others empty, so tests expect a cache of
    /// length 3. It is a constant because it is spliced into attribute arguments.
    /// </summary>
    private const string Boards = """
        [{"leaderboard":[{"username":"Ace","plane":3,"score":900,"timestamp":1766491200000},{"username":"Bo","plane":8,"score":50,"timestamp":1766491100000}]},
         {"leaderboard":[]},{"leaderboard":[]}]
        """;

    // What the screen was told, in order.
    private readonly List<string> told = [];

    /// <summary>
    /// Each access builds a new view, but all of them write to the same list, so calls made through
    /// different views still share one order.
    /// </summary>
    private LoginView LoginView => LoginTo(told);

    private NameCheckView CheckView => new()
    {
        ShowStatus = text => told.Add($"status '{text}'"),
        SetConfirmUsable = usable => told.Add($"confirm {usable}"),
    };

    private NameChangeView ChangeView => new()
    {
        ShowLoading = () => told.Add("show loading"),
        ShowName = name => told.Add($"name '{name}'"),
        CloseDialog = () => told.Add("close dialog"),
        ShowRefusal = text => told.Add($"refusal '{text}'"),
        HideLoading = () => told.Add("hide loading"),
    };

    private ScoreSubmitView SubmitView => SubmitTo(told);

    /// <summary>
    /// Takes the list as an argument so that a test with several requests under way can give each
    /// its own tape.
    /// </summary>
    private static LoginView LoginTo(List<string> tape) => new()
    {
        ShowName = name => tape.Add($"name '{name}'"),
        ShowNetworkError = () => tape.Add("network error"),
        HideLoading = () => tape.Add("hide loading"),
    };

    private static ScoreSubmitView SubmitTo(List<string> tape) => new()
    {
        ShowLoading = () => tape.Add("show loading"),
        HideLoading = () => tape.Add("hide loading"),
        HideBoardPanel = () => tape.Add("hide board panel"),
        ShowNetworkError = () => tape.Add("network error"),
        ShowDailyBoard = () => tape.Add("daily board"),
    };

    /// <summary>
    /// The name mixes a non-Latin letter, a space and the characters that have a meaning in form
    /// data. The fields are compared as raw values, so it must arrive in them unchanged.
    /// </summary>
    [Theory]
    [InlineData("login", "/login", "userId=device-7|os=EDITOR|boards=ranked")]
    [InlineData("check", "/checkUsername", "userId=device-7|username=飞 a&b=c+%")]
    [InlineData("change", "/changeUsername", "userId=device-7|username=飞 a&b=c+%|boards=ranked")]
    [InlineData("submit", "/leaderboardAdd", "userId=device-7|level=1|score=1234|plane=13|boards=ranked")]
    public void Every_request_posts_its_fields_in_order_below_the_api_address(string call, string path, string fields)
    {
        using var online = new OnlineFixture();
        // The run's own level and plane go with its score, whatever is chosen now.
        online.Storage.saveData.levelCurrent = 2;
        online.Storage.saveData.planeCurrent = 4;

        Start(online, call, "飞 a&b=c+%");

        // No step is taken before this, so the post must go out during the call itself.
        var post = Assert.Single(online.BackendPosts);
        Assert.Equal(OnlineFixture.Api + path, post.Url);
        // Joining the pairs into one string checks the names, the values and their order together,
        // and an extra field would fail too.
        Assert.Equal(fields, string.Join('|', post.Fields.Select(f => $"{f.Name}={f.Value}")));
    }

    /// <summary>
    /// No result, a score of 0 and a watched replay are all sent as -1; only a run with points
    /// sends its own score. The largest int shows that no group separators slip in.
    /// </summary>
    public static TheoryData<string, RunResult?, string> SubmittedScores => new()
    {
        { "no run", null, "-1" },
        { "a run without points", Results.Run(0), "-1" },
        { "a replay watched", Results.Watched(500), "-1" },
        { "a run", Results.Run(86250), "86250" },
        { "the largest score", Results.Run(int.MaxValue), "2147483647" },
    };

    [Theory]
    [MemberData(nameof(SubmittedScores))]
    public void The_score_is_that_of_the_result_in_plain_digits_whatever_the_culture(string what, RunResult? result, string sent)
    {
        // The culture is put back in the finally block, so a failing assertion cannot leave
        // Swedish formatting behind for other tests on this thread.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE"); // writes its minus sign as U+2212
        try
        {
            using var online = new OnlineFixture();
            online.Backend.LeaderboardAdd(result, SubmitView);

            // The case's label serves as the failure message, so the output says which kind of
            // result was sent wrongly.
            Assert.True(sent == Assert.Single(online.BackendPosts).ValueOf("score"), what);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Only the desktop row differs between the two requests: the ping sends an empty os, the login
    /// sends EDITOR. On the phone platforms both send the same word.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Other, "", "EDITOR")]
    [InlineData(PlatformKind.Android, "ANDROID", "ANDROID")]
    [InlineData(PlatformKind.IOS, "IOS", "IOS")]
    public void The_login_names_the_desktop_EDITOR_where_the_startup_ping_leaves_it_empty(PlatformKind platform, string pingOs, string loginOs)
    {
        using var online = new OnlineFixture(platform: platform);

        online.Backend.Login(LoginView);

        // The ping is picked out of all posts by its address, and no call here asks for it.
        // BackendPosts does not include it, which is why the login can be expected there alone.
        Assert.Equal(pingOs, Assert.Single(online.Http.Posts, p => p.Url == OnlineFixture.Ping).ValueOf("os"));
        Assert.Equal(loginOs, Assert.Single(online.BackendPosts).ValueOf("os"));
    }

    /// <summary>
    /// In the second row the reply has none of the fields, and what was stored does not survive it:
    /// "Old" becomes an empty name and the limit of 9 becomes 0. That still counts as a handled
    /// reply, so no error is logged.
    /// </summary>
    [Theory]
    [InlineData("{\"success\":true,\"user\":{\"username\":\"Pilot123\"},\"adCounterMax\":3,\"leaderboards\":" + Boards + "}", "Pilot123", 3, 3)]
    [InlineData("{\"success\":false}", "", 0, 0)]
    public void A_login_reply_shows_and_saves_the_name_the_counter_limit_and_the_boards(string body, string name, int adCounterMax, int boards)
    {
        using var online = new OnlineFixture();
        online.Storage.saveData.username = "Old";
        online.Storage.saveData.adCounterMax = 9;
        online.Http.Reply = HttpFormReply.Success(200, body);

        online.Backend.Login(LoginView);
        online.Host.Step();

        Assert.Equal([$"name '{name}'", "hide loading"], told);
        Assert.Equal((name, adCounterMax), (online.Storage.saveData.username, online.Storage.saveData.adCounterMax));
        Assert.Equal(boards, online.Storage.leaderboards.Length);
        // Reads the file back, since the values in memory would be right even if nothing had been
        // saved.
        var saved = online.ReadSaveFile();
        Assert.Equal((name, adCounterMax), (saved.username, saved.adCounterMax));
        Assert.DoesNotContain(online.Log.Lines, l => l.Level == LogLevel.Error);
    }

    public static TheoryData<string> Failures => ["refused", "HTTP 400", "HTTP 500", "not JSON"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_login_check_or_submission_is_logged_and_shown_and_changes_nothing_kept(string failure)
    {
        using var server = new LoopbackHttpServer();
        // "refused" and "not JSON" both keep status 200. The first never reaches this server, and
        // the second must fail on its body alone.
        server.StatusCode = failure switch { "HTTP 400" => 400, "HTTP 500" => 500, _ => 200 };
        server.ReplyBody = failure == "not JSON" ? "<html>maintenance</html>" : "{\"success\":false,\"text\":\"Name is taken\"}";
        // A free port with nobody listening gives a refused connection; the other cases use the
        // running server.
        string api = failure == "refused" ? $"http://127.0.0.1:{LoopbackPort.GetFree()}" : server.BaseAddress;
        using var http = new HttpFormClient(timeout: TimeSpan.FromSeconds(10));
        using var online = new OnlineFixture(http, api: api);
        var storage = online.Storage;
        storage.saveData.username = "Kept";
        var cache = storage.leaderboards = [new LeaderboardsObj()];
        storage.Save();
        // Taken after the save, so any later write that alters the file shows up in the byte
        // comparison at the end.
        var fileBefore = File.ReadAllBytes(Path.Join(online.Folder, "prod.dat"));
        // The three requests run at the same time over real connections and may finish in any
        // order, so each has its own tape.
        List<string> login = [], check = [], submit = [];

        online.Backend.Login(LoginTo(login));
        online.Backend.CheckUsername("Ace", new NameCheckView { ShowStatus = t => check.Add(t), SetConfirmUsable = u => check.Add($"{u}") });
        online.Backend.LeaderboardAdd(null, SubmitTo(submit));

        // A failed name check tells its view nothing, so its end can be seen only in the log. The
        // other two are over once their tapes hold 2 and 4 entries.
        Assert.True(online.StepUntil(() => login.Count == 2 && submit.Count == 4 && online.LogTexts.Contains("CheckUsername failed")));
        // A few more frames give a surplus callback the chance to appear before the tapes are
        // compared.
        online.Host.Step(3);

        Assert.Equal(["network error", "hide loading"], login);
        Assert.Equal(["show loading", "hide board panel", "network error", "hide loading"], submit);
        Assert.Empty(check);
        Assert.True(online.Log.Contains("Login failed", LogLevel.Error));
        Assert.True(online.Log.Contains("CheckUsername failed", LogLevel.Error));
        Assert.Equal(("Kept", cache), (storage.saveData.username, storage.leaderboards));
        Assert.Equal(fileBefore, File.ReadAllBytes(Path.Join(online.Folder, "prod.dat")));
        // For an HTTP error the log line carries the status and also the text field of the JSON
        // body.
        if (failure == "HTTP 400")
        {
            Assert.Contains("Login: HTTP 400 Bad Request: Name is taken", online.LogTexts);
        }
    }

    /// <summary>
    /// The comparison is exact: a capital letter or a trailing space is enough to keep the confirm
    /// button unusable. The message is shown in every case, before the button is set.
    /// </summary>
    [Theory]
    [InlineData("username okay", true)]
    [InlineData("Username okay", false)]
    [InlineData("username okay ", false)]
    [InlineData("Name is taken", false)]
    [InlineData("", false)]
    public void A_name_check_shows_the_message_and_allows_confirming_only_for_the_exact_okay(string text, bool usable)
    {
        using var online = new OnlineFixture();
        online.Http.Reply = HttpFormReply.Success(200, $"{{\"success\":true,\"text\":\"{text}\"}}");

        online.Backend.CheckUsername("Ace", CheckView);
        online.Host.Step();

        Assert.Equal([$"status '{text}'", $"confirm {usable}"], told);
    }

    /// <summary>
    /// The sends fall at about 0, 1, 3, 4, 5 and 6 seconds: each failure waits one second, except
    /// the 429 that asks for two. A 200 whose body is not JSON counts as a failure on the way and
    /// is retried as well.
    /// </summary>
    [Fact]
    public void A_name_change_that_failed_on_the_way_is_sent_again_every_second_or_after_Retry_After_until_a_reply_arrives()
    {
        using var online = new OnlineFixture();
        online.Host.Step();
        var failures = new Queue<HttpFormReply>(
        [
            HttpFormReply.NetworkError("Connection refused"),
            HttpFormReply.HttpError(429, "{\"success\":false,\"text\":\"Too many requests\"}", "HTTP 429") with { RetryAfter = TimeSpan.FromSeconds(2) },
            HttpFormReply.HttpError(500, "", "HTTP 500"),
            HttpFormReply.HttpError(429, "", "HTTP 429"), // without Retry-After: the usual second
            HttpFormReply.Success(200, "<html>proxy</html>"),
        ]);
        var sentAt = new List<double>();
        // Answers at once with the next queued failure, and with success when the queue is empty,
        // which is at the sixth post.
        online.Http.Responder = post =>
        {
            sentAt.Add(online.Host.Now);
            return Task.FromResult(failures.TryDequeue(out var failure) ? failure
                : HttpFormReply.Success(200, "{\"user\":{\"username\":\"Ace\"},\"leaderboards\":" + Boards + "}"));
        };

        online.Backend.ChangeUsername("Ace", ChangeView);
        online.Host.RunSeconds(5.5);
        // By 5.5 s five posts have failed, and the dialog still shows only its loading sign;
        // failed tries are not reported to the player.
        Assert.Equal(["show loading"], told);
        online.Host.RunSeconds(1);

        Assert.Equal(6, sentAt.Count);
        Assert.All(online.BackendPosts, p => Assert.Equal(("/changeUsername", "Ace"), (p.Url[OnlineFixture.Api.Length..], p.ValueOf("username"))));
        // Pairs each send time with the next one, so six sends give five gaps.
        var gaps = sentAt.Zip(sentAt.Skip(1), (a, b) => b - a).ToList();
        double[] expected = [1, 2, 1, 1, 1];
        for (int i = 0; i < gaps.Count; i++)
        {
            // A retry can start only on a frame, so each gap may run over by up to two and a half
            // frames at 60 a second, about 0.04 s, but may never be shorter than the wait.
            Assert.InRange(gaps[i], expected[i], expected[i] + (2.5 / 60));
        }

        Assert.Equal(5, online.Log.Errors.Count(l => l.Text == "ChangeUsername failed"));
        Assert.Equal(["show loading", "name 'Ace'", "close dialog", "hide loading"], told);
        Assert.Equal("Ace", online.ReadSaveFile().username);
        Assert.Equal(3, online.Storage.leaderboards.Length);
    }

    /// <summary>
    /// Unlike the 429 and 500 replies, which are retried, 400 and 413 end the change. A body that
    /// is empty or not JSON yields an empty message, and the refusal is still shown.
    /// </summary>
    [Theory]
    [InlineData(400, "{\"success\":false,\"text\":\"That name is taken.\"}", "That name is taken.")]
    [InlineData(400, "not json", "")]
    [InlineData(413, "", "")]
    public void A_refused_name_change_is_final_and_the_dialog_shows_the_backends_message(int status, string body, string shown)
    {
        using var online = new OnlineFixture();
        online.Http.Reply = HttpFormReply.HttpError(status, body, $"HTTP {status}");

        online.Backend.ChangeUsername("Ace", ChangeView);
        // Three seconds would leave room for further posts at the usual one-second wait, so a
        // single post proves that none was scheduled.
        online.Host.RunSeconds(3);

        Assert.Single(online.BackendPosts);
        Assert.Equal(["show loading", $"refusal '{shown}'", "hide loading"], told);
        Assert.Single(online.Log.Errors, l => l.Text == "ChangeUsername failed");
        Assert.Null(online.Storage.saveData.username);
    }

    /// <summary>
    /// The wait before sending again starts from a failure, not from the time of sending, so a slow
    /// reply must not cause a second post.
    /// </summary>
    [Fact]
    public void A_name_change_whose_reply_is_on_its_way_is_not_sent_again()
    {
        using var online = new OnlineFixture();
        // Completing this task runs its continuations on another thread rather than inside
        // SetResult, so the test has to keep stepping until the callbacks have arrived.
        var reply = new TaskCompletionSource<HttpFormReply>(TaskCreationOptions.RunContinuationsAsynchronously);
        online.Http.Responder = _ => reply.Task;

        online.Backend.ChangeUsername("Ace", ChangeView);
        online.Host.RunSeconds(5);

        Assert.Single(online.BackendPosts);
        Assert.Equal(["show loading"], told);
        reply.SetResult(HttpFormReply.Success(200, "{\"user\":{\"username\":\"Ace\"}}"));
        Assert.True(online.StepUntil(() => told.Count == 4));
        Assert.Equal(["show loading", "name 'Ace'", "close dialog", "hide loading"], told);
        Assert.DoesNotContain("ChangeUsername failed", online.LogTexts);
    }

    /// <summary>
    /// What decides is whether the reply carries a list. An empty one still opens the daily board,
    /// while a missing or null one does not. In all three cases the two boards cached before are
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("{\"success\":true,\"leaderboards\":" + Boards + ",\"worldTimes\":[0.5]}", 3, true)]
    [InlineData("{\"success\":true,\"leaderboards\":[]}", 0, true)]
    [InlineData("{\"success\":true}", 0, false)]
    [InlineData("{\"success\":true,\"leaderboards\":null}", 0, false)]
    public void A_submission_reply_replaces_the_cache_and_shows_the_daily_board_when_it_carries_boards(string body, int boards, bool board)
    {
        using var online = new OnlineFixture();
        online.Storage.leaderboards = [new LeaderboardsObj(), new LeaderboardsObj()];
        online.Http.Reply = HttpFormReply.Success(200, body);

        online.Backend.LeaderboardAdd(null, SubmitView);
        online.Host.Step();

        Assert.Equal(boards, online.Storage.leaderboards.Length);
        // The loading sign is taken down before the board opens, and the comparison fixes that
        // order.
        Assert.Equal(board ? ["show loading", "hide loading", "daily board"] : ["show loading", "hide loading"], told);
    }

    /// <summary>
    /// The login and the name change wait on the same task, so one SetResult answers both after
    /// their screen has been destroyed. The only entry on the tape is the loading sign, which was
    /// shown before that.
    /// </summary>
    [Fact]
    public void A_reply_that_arrives_after_its_screen_is_gone_changes_nothing()
    {
        using var online = new OnlineFixture();
        var reply = new TaskCompletionSource<HttpFormReply>(TaskCreationOptions.RunContinuationsAsynchronously);
        online.Http.Responder = _ => reply.Task;

        online.Backend.Login(LoginView);
        online.Backend.ChangeUsername("Ace", ChangeView);
        online.Host.World.Destroy(online.Screen.gameObject);
        // Carries out the requested destruction, so the screen is gone before the reply arrives.
        online.Host.Step();
        reply.SetResult(HttpFormReply.Success(200, "{\"user\":{\"username\":\"Ace\"},\"leaderboards\":" + Boards + "}"));
        // The condition never holds, so this simply steps for its full time and gives the
        // continuations a chance to come through.
        online.StepUntil(() => false, maxSeconds: 0.3);
        // Long enough for a retry of the name change to be sent, which the count of two posts
        // below would reveal.
        online.Host.RunSeconds(2);

        Assert.Equal(["show loading"], told);
        Assert.Null(online.Storage.saveData.username);
        Assert.Empty(online.Storage.leaderboards);
        Assert.Equal(2, online.BackendPosts.Count);
    }

    /// <summary>
    /// Maps the short names in the test data to calls. The views are left empty because only the
    /// post is examined. Any name other than the first three submits a run with score 1234, level 1
    /// and plane 13, the numbers expected in the "submit" row.
    /// </summary>
    private static void Start(OnlineFixture online, string call, string name)
    {
        switch (call)
        {
            case "login":
                online.Backend.Login(new LoginView());
                break;
            case "check":
                online.Backend.CheckUsername(name, new NameCheckView());
                break;
            case "change":
                online.Backend.ChangeUsername(name, new NameChangeView());
                break;
            default:
                online.Backend.LeaderboardAdd(Results.Run(1234, level: 1, plane: 13), new ScoreSubmitView());
                break;
        }
    }
}
