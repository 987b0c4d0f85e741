/*
 * Run builds the same scene twice, once through the engine and once on the bare library, and steps
 * both side by side through warm-up and timed rounds. Measure times a round of either and Median
 * picks the middle round. The ratio means something only while both scenes and both step settings
 * agree, so a change to one builder must be repeated in the other. Before printing, Run checks
 * that the engine took exactly one physics step per frame and logged no errors, and returns 1
 * otherwise.
 */
using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;
using Vantor.Engine;
using World = Vantor.Engine.World;
using Vantor.Engine.Physics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Vantor.Benchmarks;

/// <summary>
/// The same 250 boxes and balls on a thick ground, pushed to and fro each step, run two ways: as engine
/// objects through <see cref="World.Tick"/> with one physics step per frame, and as bare library bodies
/// stepped directly with the same settings. Prints the median cost of each and their ratio.
/// </summary>
internal static class PhysicsBenchmark
{
    private const int Bodies = 250;
    private const float StepTime = 0.02f;
    private const int WarmUpFrames = 500;
    private const int Rounds = 41;
    private const int FramesPerRound = 50;

    /// <summary>The push on body <paramref name="phase"/> at game time <paramref name="time"/>, the same in both runs.</summary>
    public static float Push(float phase, double time) => 3f * MathF.Sin(1.5f * (float)time + phase);

    public static int Run()
    {
        var world = BuildEngineScene();
        var raw = BuildRawScene(out var rawBodies);
        // The iteration counts are read from the engine's world, so the bare run keeps the same
        // solver effort if the engine's values change.
        var iterations = new SolverIterations
        {
            VelocityIterations = world.Physics.VelocityIterations,
            PositionIterations = world.Physics.PositionIterations,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        double rawTime = 0;
        void EngineFrame() => world.Tick(StepTime);
        void RawFrame()
        {
            // The engine's fixed step sees the game time it is stepping to, so the bare run does too.
            rawTime += StepTime;
            for (int i = 0; i < rawBodies.Length; i++)
            {
                var body = rawBodies[i];
                // A push at the centre of mass adds no spin. It has to be given again before each
                // step, because AutoClearForces empties the forces after a step.
                body.ApplyForce(new AetherVector2(Push(i, rawTime), 0), body.WorldCenter);
            }
            raw.Step(StepTime, ref iterations);
        }

        // Both runs advance together, so the bodies have settled and the code is compiled before
        // anything is timed, and both are at the same point of the push when the rounds begin.
        for (int i = 0; i < WarmUpFrames; i++)
        {
            EngineFrame();
            RawFrame();
        }

        var engineTimes = new double[Rounds];
        var rawTimes = new double[Rounds];
        long engineBytes = 0;
        long rawBytes = 0;
        // Taken after the warm-up, so the step count below covers the timed rounds alone.
        double stepsBefore = world.Clock.FixedTime;
        for (int round = 0; round < Rounds; round++)
        {
            // Alternate which goes first so that neither always runs on a warmer cache.
            if (round % 2 == 0)
            {
                engineTimes[round] = Measure(EngineFrame, ref engineBytes);
                rawTimes[round] = Measure(RawFrame, ref rawBytes);
            }
            else
            {
                rawTimes[round] = Measure(RawFrame, ref rawBytes);
                engineTimes[round] = Measure(EngineFrame, ref engineBytes);
            }
        }

        // 41 rounds of 50 frames are 2,050 frames and should move the fixed clock by 41 s; 41 /
        // 0.02 gives 2,050 again. Rounding removes the floating-point remainder, so the comparison
        // can be exact.
        double steps = Math.Round((world.Clock.FixedTime - stepsBefore) / StepTime);
        int frames = Rounds * FramesPerRound;
        // A frame with no step or with two would be set against one bare step, and the ratio would
        // be wrong, so no figures are printed.
        if (steps != frames)
        {
            Console.Error.WriteLine($"physics: expected one step per frame but ran {steps} steps in {frames} frames.");
            return 1;
        }
        if (world.Log.ErrorCount > 0)
        {
            Console.Error.WriteLine($"physics: the engine logged errors: {world.Log.Errors.First().Text}");
            return 1;
        }

        double engineFrame = Median(engineTimes);
        double rawStep = Median(rawTimes);
        Console.WriteLine($"physics: {Bodies} dynamic bodies on a static ground, one {StepTime} s step per frame, median of {Rounds} rounds of {FramesPerRound} frames after {WarmUpFrames} warm-up frames");
        // Bytes were summed over all the rounds and are divided by all the frames, so this figure
        // is a mean, while the time beside it is a median.
        Console.WriteLine($"  engine frame (World.Tick)       {engineFrame,8:F1} us   {engineBytes / (double)frames,8:F0} B allocated per frame");
        Console.WriteLine($"  raw Aether step                 {rawStep,8:F1} us   {rawBytes / (double)frames,8:F0} B allocated per frame");
        Console.WriteLine($"  ratio engine frame / raw step   {engineFrame / rawStep,8:F2}     (goal: at most 1.5)");
        return 0;
    }

    private static World BuildEngineScene()
    {
        var world = new World(seed: 1);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        // Centred at -1 and 2 high, the ground has its top at 0, right under bodies one unit high
        // that start at 0.5.
        ground.AddComponent(new BoxCollider2D { Size = new Vector2(600, 2) });
        world.Spawn(ground);
        for (int i = 0; i < Bodies; i++)
        {
            var obj = new GameObject("body " + i);
            obj.Transform.Position = new Vector3(StartX(i), 0.5f, 0);
            obj.AddComponent<Rigidbody2D>();
            // Even numbers are boxes and odd ones balls, as in the bare scene, so body i has the
            // same shape, place and phase in both.
            if (i % 2 == 0)
            {
                obj.AddComponent(new BoxCollider2D());
            }
            else
            {
                obj.AddComponent(new CircleCollider2D());
            }
            obj.AddComponent(new Shaker { Phase = i });
            world.Spawn(obj);
        }
        // The first frame runs at game time 0, before any step is due.
        world.Tick(StepTime);
        return world;
    }

    /// <summary>
    /// Gravity, friction, damping and the switched-off continuous collision are written out here,
    /// where the engine scene leaves them to the engine. The bodies come back in order of i, since
    /// the caller uses the index as the phase of the push.
    /// </summary>
    private static AetherWorld BuildRawScene(out Body[] bodies)
    {
        var world = new AetherWorld(new AetherVector2(0, -9.81f));
        var ground = world.CreateBody(new AetherVector2(0, -1), 0, BodyType.Static);
        ground.IgnoreCCD = true;
        ground.CreateRectangle(600, 2, 1, AetherVector2.Zero).Friction = 0.4f;
        bodies = new Body[Bodies];
        for (int i = 0; i < Bodies; i++)
        {
            var body = world.CreateBody(new AetherVector2(StartX(i), 0.5f), 0, BodyType.Dynamic);
            body.IgnoreCCD = true;
            body.AngularDamping = 0.05f;
            // The box is 1 by 1 and the ball has a radius of 0.5, so both just touch the ground at
            // their starting height.
            var fixture = i % 2 == 0 ? body.CreateRectangle(1, 1, 1, AetherVector2.Zero) : body.CreateCircle(0.5f, 1);
            fixture.Friction = 0.4f;
            bodies[i] = body;
        }
        return world;
    }

    /// <summary>
    /// Bodies / 2 is 125, so the row runs from -187.5 for body 0 to 186 for body 249, well inside
    /// the ground's 300 to each side. A spacing of 1.5 leaves gaps of 0.5 between the bodies at the
    /// start.
    /// </summary>
    private static float StartX(int i) => (i - Bodies / 2) * 1.5f;

    /// <summary>Microseconds per frame over one round, adding the round's allocations to <paramref name="bytes"/>.</summary>
    private static double Measure(Action frame, ref long bytes)
    {
        // Counts this thread's allocations only; memory taken by other threads would not show.
        // Both counter readings lie outside the timed stretch.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < FramesPerRound; i++)
        {
            frame();
        }
        long elapsed = Stopwatch.GetTimestamp() - start;
        bytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // Ticks become microseconds, then a share per frame: at 10,000,000 ticks a second, 5,000
        // ticks are 500 us, or 10 us for each of 50 frames.
        return elapsed * 1e6 / Stopwatch.Frequency / FramesPerRound;
    }

    private static double Median(double[] values)
    {
        // Sorts a copy, so the caller's array keeps its round order. With 41 rounds, index 20 is
        // the true middle; an even count would give the upper of the two middle values.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
