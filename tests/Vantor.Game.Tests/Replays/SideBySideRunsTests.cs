using Vantor.Engine;
using Vantor.Game.Data;
using Vantor.Game.Replays;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Replays;

/// <summary>
/// Two runs in two worlds of one process, frame by frame in one thread and at once on two threads, each go
/// exactly as when it is flown alone: no world reaches into the other's managers, randomness or state.
/// </summary>
public sealed class SideBySideRunsTests
{
    private const double MaxSeconds = 40;

    private sealed record RunPlan(PilotStyle Style, int Plane, int Seed);

    private static readonly RunPlan First = new(PilotStyle.Strafing, 8, 11);
    private static readonly RunPlan Second = new(PilotStyle.Bomber, 3, 5);

    /// <summary>The state after every second of play, and how the run ended.</summary>
    private sealed record Trace(List<ulong> States, int Score, RunEnd End, int EndFrame);

    private static Trace FlyAlone(RunPlan plan)
    {
        using var runs = new HeadlessRuns(GameFixture.Assets);
        List<ulong> states = [];
        var (outcome, _) = runs.Fly(new ScriptedPilot(plan.Style, plan.Seed), plan.Plane, level: 0, plan.Seed, MaxSeconds, (world, frame) => Sample(world, frame, states));
        return new Trace(states, outcome.Score, outcome.End, outcome.EndFrame);
    }

    /// <summary>A run started in its own world and stepped one frame at a time by the test, as a pilot's run is flown.</summary>
    private sealed class SteppedRun : IDisposable
    {
        private readonly HeadlessRuns runs = new(GameFixture.Assets);
        private readonly RunRecorder run;
        private readonly int frames = (int)Math.Ceiling(MaxSeconds / HeadlessRuns.FrameTime);
        private readonly List<ulong> states = [];
        private int frame;

        public SteppedRun(RunPlan plan)
        {
            var storage = runs.World.Service<Storage>()!;
            storage.saveData.planeCurrent = plan.Plane;
            storage.saveData.levelCurrent = 0;
            runs.Services.Replays.Pilot = new ScriptedPilot(plan.Style, plan.Seed);
            runs.Services.Replays.NextSeed = () => plan.Seed;
            runs.Host.Load(SceneNames.Game);
            run = runs.World.Service<RunRecorder>()!;
        }

        public bool Done => frame >= frames || run.End != RunEnd.None;

        public void Step()
        {
            runs.World.Tick(HeadlessRuns.FrameTime);
            Sample(runs.World, frame++, states);
        }

        // A run cut off before its end counts the score it had, as a flown one does.
        public Trace Trace() =>
            new(states, run.End != RunEnd.None ? run.EndScore : runs.World.Service<Game.Mission.ControlManager>()?.score ?? 0, run.End, run.EndFrame);

        public void Dispose() => runs.Dispose();
    }

    [Fact]
    public void Two_runs_stepped_in_turn_in_one_thread_each_end_exactly_as_alone()
    {
        var aloneFirst = FlyAlone(First);
        var aloneSecond = FlyAlone(Second);
        Assert.NotEqual(aloneFirst.States, aloneSecond.States);

        using var first = new SteppedRun(First);
        using var second = new SteppedRun(Second);
        while (!first.Done || !second.Done)
        {
            if (!first.Done)
            {
                first.Step();
            }
            if (!second.Done)
            {
                second.Step();
            }
        }

        AssertSame(aloneFirst, first.Trace());
        AssertSame(aloneSecond, second.Trace());
    }

    [Fact]
    public void Two_runs_flown_at_once_on_two_threads_each_end_exactly_as_alone()
    {
        var alone = new[] { FlyAlone(First), FlyAlone(Second) };

        var together = new Trace?[2];
        var failures = new Exception?[2];
        using var start = new Barrier(2);
        var threads = new[] { First, Second }.Select((plan, i) => new Thread(() =>
        {
            try
            {
                start.SignalAndWait();
                together[i] = FlyAlone(plan);
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        })).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }
        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.Equal([null, null], failures);
        AssertSame(alone[0], together[0]!);
        AssertSame(alone[1], together[1]!);
    }

    private static void Sample(World world, int frame, List<ulong> states)
    {
        if ((frame + 1) % Storage.FrameRate == 0)
        {
            states.Add(StateHash.Of(world));
        }
    }

    private static void AssertSame(Trace expected, Trace actual)
    {
        Assert.True(expected.States.Count >= 5, $"the run lasted only {expected.States.Count} s");
        Assert.Equal((expected.Score, expected.End, expected.EndFrame), (actual.Score, actual.End, actual.EndFrame));
        Assert.Equal(expected.States, actual.States);
    }
}
