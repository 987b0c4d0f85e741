/*
 * Checks when analytics events are logged and posted, what failures and scene changes do to them,
 * that a single manager outlives scene loads, and that a failed start of the game services does no
 * harm. OnlineFixture supplies the host, the scripted HTTP reply, the recorded posts and the log.
 * An event is a routine: starting it runs as far as the first log line, one host step later the
 * post goes out, and a further step handles the reply. The tests therefore count steps exactly or
 * run well past them.
 */
using Vantor.Engine;
using Vantor.Engine.Logging;
using Vantor.Engine.Net;
using Vantor.Game.Online;

namespace Vantor.Game.Tests.Online;

public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly OnlineFixture online = new();

    public void Dispose() => online.Dispose();

    /// <summary>
    /// Ensure returns the living manager if there is one, so this can be read repeatedly without
    /// adding another.
    /// </summary>
    private AnalyticsManager Manager => AnalyticsManager.Ensure(online.Host.World, online.Services);

    [Fact]
    public void An_event_logs_Analytics_at_once_posts_one_frame_later_and_logs_Logged_on_success()
    {
        var manager = Manager;

        online.Screen.StartRoutine(manager.Analytics("device-7", "LEVEL-START", "0"));

        Assert.Equal(["Analytics"], NewLines());
        Assert.Empty(online.BackendPosts);
        online.Host.Step();
        var post = Assert.Single(online.BackendPosts);
        Assert.Equal(OnlineFixture.Api + "/analyticsLog", post.Url);
        Assert.Equal([("deviceId", "device-7"), ("event", "LEVEL-START"), ("data", "0")], post.Fields.Select(f => (f.Name, f.Value)));
        // The post left in the previous step; the routine sees its reply in this one and writes
        // the second line.
        online.Host.Step();
        Assert.Equal(["Analytics", "Logged"], NewLines());
        Assert.All(online.Log.Lines, l => Assert.Equal(LogLevel.Info, l.Level));
    }

    [Theory]
    [InlineData("network")]
    [InlineData("HTTP 400")]
    [InlineData("HTTP 503")]
    public void A_failed_event_writes_Analytics_but_not_Logged_and_nothing_else(string failure)
    {
        online.Http.Reply = failure == "network"
            ? HttpFormReply.NetworkError("Connection refused")
            : HttpFormReply.HttpError(int.Parse(failure[5..], System.Globalization.CultureInfo.InvariantCulture), "{}", failure);

        online.Screen.StartRoutine(Manager.Analytics("device-7", "RATE-HIT", "-"));
        // A success needs two steps, so five leave room for a late line or a repeated post to show
        // up.
        online.Host.Step(5);

        Assert.Equal(["Analytics"], NewLines());
        Assert.Single(online.BackendPosts);
    }

    [Fact]
    public void An_event_cut_off_by_a_scene_change_within_its_first_frame_is_never_sent()
    {
        var world = online.Host.World;
        world.Scenes.Register("Next", _ => { });
        var caller = world.Spawn(new GameObject("Caller")).AddComponent<ScreenProbe>();

        // The routine belongs to the caller, which the scene change destroys, and not to the
        // manager. No step has run yet, so it has logged its line but not reached the post.
        caller.StartRoutine(Manager.Analytics("device-7", "RATE-CANCEL", "-"));
        world.LoadScene("Next");
        online.Host.Step(3);

        Assert.False(caller.Exists());
        Assert.Empty(online.BackendPosts);
        Assert.Equal(["Analytics"], NewLines());
    }

    [Fact]
    public void The_first_manager_stays_across_scene_loads_and_a_second_one_removes_itself()
    {
        var world = online.Host.World;
        // The next scene brings its own manager while the first is still alive, which forces the
        // choice between them.
        world.Scenes.Register("Next", w => w.Spawn(new GameObject("Other")).AddComponent(new AnalyticsManager { services = online.Services }));
        var first = Manager;

        online.Host.Load("Next");
        online.Host.Step();

        Assert.Same(first, AnalyticsManager.self);
        Assert.True(first.Exists());
        Assert.Single(world.FindComponents<AnalyticsManager>());
        Assert.Same(first, Manager);
    }

    public static TheoryData<string> Cores => ["succeeds", "throws", "faults", "never ends"];

    [Theory]
    [MemberData(nameof(Cores))]
    public async Task Starting_the_game_services_passes_the_environment_and_drops_any_failure_silently(string behaviour)
    {
        var core = new ScriptedServicesCore(behaviour);
        var init = online.Host.World.Spawn(new GameObject("ServicesInit")).AddComponent(new ServicesInit { core = core });
        int linesBefore = online.Log.Lines.Count;

        online.Host.Step(2);
        // A task that never ends cannot be awaited; the five-second limit would fail the test. In
        // the other cases the await would also rethrow any failure that had leaked into
        // Initialization.
        if (behaviour != "never ends")
        {
            await init.Initialization.WaitAsync(TimeSpan.FromSeconds(5));
        }

        Assert.Equal(["production"], core.Environments);
        Assert.False(init.Initialization.IsFaulted);
        Assert.Equal(linesBefore, online.Log.Lines.Count);
        // Whatever became of the start, even one still pending, an ordinary backend request must
        // still go out.
        online.Backend.CheckUsername("Ace", new NameCheckView());
        Assert.Single(online.BackendPosts);
    }

    /// <summary>
    /// Leaves out the "Startup ping" lines, so the expected lists hold just what the event wrote.
    /// </summary>
    private List<string> NewLines() =>
        online.LogTexts.Where(t => !t.StartsWith("Startup ping", StringComparison.Ordinal)).ToList();

    private sealed class ScriptedServicesCore(string behaviour) : IGameServicesCore
    {
        public List<string> Environments { get; } = [];

        public Task InitializeAsync(string environmentName)
        {
            // Recorded before the outcome is chosen, so the name is kept even when the call
            // throws.
            Environments.Add(environmentName);
            // "throws" fails inside the call, before any task exists, while "faults" returns a
            // task that has already failed, so the caller has to cope with both. Any other name,
            // such as "succeeds", completes at once.
            return behaviour switch
            {
                "throws" => throw new InvalidOperationException("no services here"),
                "faults" => Task.FromException(new TimeoutException("late")),
                "never ends" => new TaskCompletionSource().Task,
                _ => Task.CompletedTask,
            };
        }
    }
}
