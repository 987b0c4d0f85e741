/*
 * Checks when timed calls, routines, physics steps and lifecycle calls run, by stepping a
 * HeadlessHost with a fixed frame time and comparing recorded times or call names. Most tests get
 * their host and a Stamper from Arrange, schedule work on the Stamper, run some frames and read
 * its stamps. The first frame runs at game time 0, so tests that expect a stamp at 0 step once and
 * then start their routine. Stamps are rounded to four places before comparison to hide
 * floating-point error in the summed frame times.
 */
using Vantor.Engine.Hosting;
using Vantor.Engine.Tests.Core;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Timing;

public class TimingTests
{
    private sealed class Stamper : Component
    {
        public List<double> Stamps { get; } = [];

        public void Stamp() => Stamps.Add(Clock.Now);

        /// <summary>
        /// Stamps before each wait, so five waits give five stamps: the first as the routine
        /// starts, and none after the last wait.
        /// </summary>
        public IEnumerator<Wait?> WaitFiveTimes(float seconds)
        {
            for (int i = 0; i < 5; i++)
            {
                Stamp();
                yield return Wait.Seconds(seconds);
            }
        }

        /// <summary>
        /// A null yield resumes on the next frame whatever the game clock does, so the number of
        /// stamps counts frames.
        /// </summary>
        public IEnumerator<Wait?> EveryFrame()
        {
            while (true)
            {
                Stamp();
                yield return null;
            }
        }
    }

    private static (HeadlessHost Host, Stamper Stamper, GameObject Obj) Arrange(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var obj = host.World.Spawn(new GameObject("stamper"));
        var stamper = obj.AddComponent<Stamper>();
        return (host, stamper, obj);
    }

    [Fact]
    public void Routine_waiting_a_twentieth_five_times_acts_on_the_first_frame_of_each_deadline()
    {
        var (host, stamper, _) = Arrange();
        host.Step();
        stamper.StartRoutine(stamper.WaitFiveTimes(0.05f));

        host.RunSeconds(1);

        Assert.Equal([0, 0.05, 0.10, 0.15, 0.20], stamper.Stamps.Select(t => Math.Round(t, 4)));
    }

    /// <summary>
    /// Each wait is counted from the frame that resumed the routine, not from the previous
    /// deadline. At 10 frames a second, 0.07 ends at 0.1, then 0.17 ends at 0.2, then 0.27 at 0.3.
    /// Counting from deadlines would put both 0.21 and 0.28 on the frame at 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.07, 10, new[] { 0, 0.1, 0.2, 0.3, 0.4 })] // a wait ends on the first frame at or after its deadline
    [InlineData(0.1, 60, new[] { 0, 0.1, 0.2, 0.3, 0.4 })]
    public void Waits_round_up_to_the_frame_that_follows_them(double seconds, int fps, double[] expected)
    {
        var (host, stamper, _) = Arrange(1f / fps);
        host.Step();
        stamper.StartRoutine(stamper.WaitFiveTimes((float)seconds));

        host.RunSeconds(2);

        Assert.Equal(expected, stamper.Stamps.Select(t => Math.Round(t, 4)));
    }

    [Fact]
    public void Repeating_call_keeps_its_period_and_stops_with_its_object()
    {
        var (host, stamper, obj) = Arrange();
        host.Step();
        stamper.InvokeRepeating(stamper.Stamp, 0.5f, 0.25f);

        // Stops between the call at 1.0 and the one due at 1.25, so the repeat is still pending
        // when the object is destroyed.
        host.RunSeconds(1.1);
        Assert.Equal([0.5, 0.75, 1.0], stamper.Stamps.Select(t => Math.Round(t, 4)));
        Assert.True(stamper.IsInvoking(nameof(Stamper.Stamp)));

        host.World.Destroy(obj);
        host.RunSeconds(1);

        Assert.Equal(3, stamper.Stamps.Count);
        Assert.Equal(0, host.World.PendingTimedWork);
    }

    [Fact]
    public void Timed_calls_are_cancelled_by_name_only()
    {
        var (host, stamper, _) = Arrange();
        var other = new List<double>();
        stamper.Invoke(stamper.Stamp, 0.1f);
        // Same component and same delay as the call above, so only the name can tell the two apart
        // when one is cancelled.
        stamper.Invoke("Other", () => other.Add(stamper.Clock.Now), 0.1f);

        stamper.CancelInvoke(nameof(Stamper.Stamp));
        host.RunSeconds(0.5);

        Assert.Empty(stamper.Stamps);
        Assert.Single(other);
        Assert.False(stamper.IsInvoking("Other"));
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_calls_and_waits_but_not_next_frame_routines()
    {
        var (host, stamper, _) = Arrange();
        var frames = new List<double>();
        // The counter sits on its own object so that its stamp on each frame stays out of the
        // stamper's list.
        var counter = host.World.Spawn(new GameObject("counter")).AddComponent<Stamper>();
        host.Step();
        stamper.StartRoutine(stamper.WaitFiveTimes(0.05f));
        stamper.Invoke("Late", () => frames.Add(1), 0.02f);
        counter.StartRoutine(counter.EveryFrame());

        host.World.Clock.TimeScale = 0;
        host.RunSeconds(1);

        Assert.Single(stamper.Stamps);
        Assert.Empty(frames);
        Assert.True(host.Now < 0.02, "game time stood still");
        // One second at 60 frames a second is about 60 frames, and the routine resumes on them
        // although game time stands still.
        Assert.True(counter.Stamps.Count > 50);

        host.World.Clock.TimeScale = 1;
        host.RunSeconds(1);

        // The frozen wait carries on from where it stood: four more stamps 0.05 apart fit easily
        // into the second that now passes.
        Assert.Equal(5, stamper.Stamps.Count);
        Assert.Single(frames);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated_or_removed()
    {
        var (host, stamper, obj) = Arrange();
        // Started before any frame has run, so the first stamp is made at once and the three
        // frames add one each. The three frames after reactivation add none: the routine is ended,
        // not paused.
        stamper.StartRoutine(stamper.EveryFrame());
        host.Step(3);
        obj.SetActive(false);
        host.Step(3);
        obj.SetActive(true);
        host.Step(3);

        Assert.Equal(4, stamper.Stamps.Count); // the first stamp, then one per frame until deactivated
        Assert.Equal(0, host.World.PendingTimedWork);
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_frame_goes_on()
    {
        var (host, stamper, _) = Arrange();
        // Due at the same time as the stamp and scheduled before it, so the exception comes first
        // and must not take the stamp with it.
        stamper.Invoke("Boom", () => throw new InvalidOperationException("boom"), 0);
        stamper.Invoke(stamper.Stamp, 0);

        host.Step(2);

        Assert.Single(stamper.Stamps);
        // The case-sensitive search matches the exception's message "boom", not the call's name
        // "Boom".
        Assert.Contains(host.World.Log.Errors, line => line.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, 0f, 0f)]
    [InlineData(null, 2f, 2f)]
    [InlineData(0.25f, 0f, 1f / 60f)]      // a frame of no length counts as one at the target rate
    [InlineData(0.25f, float.NaN, 1f / 60f)]
    [InlineData(0.25f, 2f, 0.25f)]
    [InlineData(0.25f, 0.03f, 0.03f)]
    public void A_frame_limit_holds_each_frame_within_it(float? limit, float given, float taken)
    {
        var (host, _, _) = Arrange();
        host.World.Clock.FrameLimit = limit;

        host.World.Tick(given);
        // A tick's length shows on the clock only at the next tick, so this second one reveals
        // what the first was counted as, and its own 1/60 does not appear. With a limit of 0.25, a
        // given length of 2 reads as 0.25.
        host.World.Tick(1f / 60f);

        Assert.Equal((double)taken, host.World.Clock.Now, 6);
    }

    [Fact]
    public void Physics_steps_catch_up_with_game_time()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var steps = host.World.Spawn(new GameObject()).AddComponent<FixedCounter>();

        host.RunSeconds(1);

        // One second holds 50 steps of 0.02, and rounding may leave the last one not yet due.
        // Frames of 1/60 are shorter than a step, so some frames run none.
        Assert.InRange(steps.Count, 49, 50);
        Assert.All(steps.Deltas, d => Assert.Equal(0.02f, d));
    }

    private sealed class FixedCounter : Component
    {
        public int Count { get; private set; }

        public List<float> Deltas { get; } = [];

        public override void FixedUpdate()
        {
            Count++;
            // During a physics step the clock's DeltaTime is the step length, not the frame's.
            Deltas.Add(Clock.DeltaTime);
        }
    }

    [Fact]
    public void Lifecycle_calls_come_in_order_within_a_frame()
    {
        var host = new HeadlessHost();
        var probe = host.World.Spawn(new GameObject()).AddComponent<Probe>();
        probe.Invoke("Timed", () => probe.Calls.Add("Timed"), 0);

        host.Step(2);
        // Asked for between frames, yet the object still gets Update and LateUpdate in the third
        // frame before OnDisable and OnDestroy.
        host.World.Destroy(probe.gameObject);
        host.Step();

        Assert.Equal(
            ["Awake", "OnEnable", "Start", "Update", "Timed", "LateUpdate", "Update", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"],
            probe.Calls);
    }

    /// <summary>
    /// Says what is destroyed: the stamper's object, that object's parent, or the stamper alone. It
    /// is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Removal
    {
        Object,
        Parent,
        Component,
    }

    [Theory]
    [InlineData(Removal.Object)]
    [InlineData(Removal.Parent)]
    [InlineData(Removal.Component)]
    public void Once_removal_is_asked_for_nothing_timed_runs_even_in_the_same_frame(Removal removal)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var root = host.World.Spawn(new GameObject("root"));
        var obj = new GameObject("unit");
        obj.Transform.SetParent(root.Transform);
        var stamper = obj.AddComponent<Stamper>();
        // Runs before the timed calls of each frame and asks for the removal in the frame they fall due.
        var remover = host.World.Spawn(new GameObject("remover")).AddComponent<Probe>();
        bool asked = false;
        remover.OnUpdate = p =>
        {
            // The small margin keeps rounding in the frame time from pushing the request to a
            // later frame, by which time the calls due at 0.1 would have run.
            if (p.Clock.Now >= 0.1 - 1e-6 && !asked)
            {
                asked = true;
                switch (removal)
                {
                    case Removal.Object: p.World.Destroy(obj); break;
                    case Removal.Parent: p.World.Destroy(root); break;
                    case Removal.Component: p.World.Destroy(stamper); break;
                }
            }
        };
        host.Step();
        stamper.StartRoutine(stamper.WaitFiveTimes(0.1f)); // stamps now (0), then at 0.1, 0.2, …
        stamper.Invoke("Once", stamper.Stamp, 0.1f);
        stamper.InvokeRepeating("Often", stamper.Stamp, 0.1f, 0.1f);

        host.Step(3);

        // The routine's wait and both calls fall due in the very frame of the request, so only the
        // stamp made when the routine started may remain.
        Assert.Equal([0.0], stamper.Stamps.Select(t => Math.Round(t, 4)));
        Assert.True(stamper.IsRemoved);
        Assert.Equal(0, host.World.PendingTimedWork);
    }

    [Fact]
    public void A_routine_started_after_removal_was_asked_for_runs_its_first_step_only()
    {
        var host = new HeadlessHost();
        var stamper = host.World.Spawn(new GameObject("stamper")).AddComponent<Stamper>();
        host.Step();

        host.World.Destroy(stamper.gameObject);
        stamper.StartRoutine(stamper.EveryFrame());
        host.Step(3);

        Assert.Single(stamper.Stamps); // the start is a call made now; nothing resumes it later in the frame
    }
}
