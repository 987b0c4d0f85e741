using System.Diagnostics;
using System.Numerics;
using Vantor.Game.Content;
using Vantor.Game.Content.Templates;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;

namespace Vantor.Benchmarks;

/// <summary>
/// Level 1 at its busiest: the level's spawners running, one of every enemy type in view round the plane, the
/// 250-vehicle test row on the road, and the plane circling and firing its cannon. Prints the median cost of one
/// 60 Hz frame, its share of the frame's budget, and the bytes allocated per frame in that play and, before the row
/// joins, in steady play with every type in view.
/// </summary>
internal static class LevelBenchmark
{
    private const float FrameTime = RoadScene.FrameTime;
    private const double BudgetMs = RoadScene.BudgetMs;
    private const int WarmUpFrames = 240;
    private const int Rounds = 31;
    private const int FramesPerRound = 20;

    public static int Run() => RoadScene.InTemporaryFolder(Measure);

    private static int Measure(string folder)
    {
        var host = RoadScene.OpenGameScene(folder, out var assets);
        var world = host.World;
        host.Step();
        var control = ControlManager.self!;
        var plane = control.playerScr;
        // The plane only takes hits: it neither crashes nor falls, so the run lasts.
        plane.active = false;
        plane.transform.Position = new Vector3(0, -6, 0);

        // The units in view and the test row fire munitions of their own templates, warmed as a battle warms its own.
        var munitions = new MunitionTemplates(assets.Art, world.Physics.Layers);
        PoolSizes.Default.Warm(world, munitions.All);
        var units = new UnitTemplates(assets.Art, world.Physics.Layers, munitions, assets.Sounds.Engines[^1], assets.Sounds.Dive);
        float x = -12;
        foreach (var design in units.Vehicles.Designs)
        {
            world.Instantiate(units.All[design.Name], new Vector3(x += 3, assets.Levels[0].Battlefield.roadTop, 0), 0);
        }
        x = -10;
        foreach (var design in units.Ships.Designs)
        {
            world.Instantiate(units.All[design.Name], new Vector3(x += 8, -16.35f, 0), 0);
        }
        void Aircraft()
        {
            // Spread out, so they do not fly into each other at once.
            float ax = -24;
            foreach (var design in units.Aircraft.Designs)
            {
                world.Instantiate(units.All[design.Name], new Vector3(ax += 12, 4, 0), 0);
            }
        }
        Aircraft();
        int frame = 0;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                float angle = frame * FrameTime * 0.6f;
                var waypoint = new Vector2(MathF.Cos(angle) * 10, -6 + MathF.Sin(angle) * 4) - plane.transform.Position2D;
                float heading = MathF.Atan2(waypoint.Y, waypoint.X) * 180f / MathF.PI;
                plane.dirA = heading < 0 ? heading + 360 : heading;
                if (plane.stats.hp < plane.hpMax * 0.5f)
                {
                    plane.stats.hp = plane.hpMax;
                }
                if (frame % 30 == 0)
                {
                    control.BtnCanon();
                }
                if (control.city >= 8)
                {
                    control.city = 0;
                }
                host.Step();
            }
        }
        // Steady play first: every enemy type in view, the level's spawners running, no test row yet.
        Play(WarmUpFrames);
        long steadyStart = GC.GetAllocatedBytesForCurrentThread();
        Play(Rounds * FramesPerRound);
        double steadyPerFrame = (GC.GetAllocatedBytesForCurrentThread() - steadyStart) / (double)(Rounds * FramesPerRound);
        var vehicles = new VehicleTemplates(assets.Art, world.Physics.Layers, munitions).All();
        TestRows.TestRow.Add(world, vehicles, new Vector3(TestRows.TestRow.StartX, assets.Levels[0].Battlefield.roadTop, 0));
        Play(WarmUpFrames);
        // The aircraft of the start may have met their end by now: a fresh flight joins for the measurement.
        Aircraft();
        Play(FramesPerRound);
        int enemies = world.FindComponents<Enemy>().Count();

        var times = new double[Rounds];
        long bytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Play(FramesPerRound);
            times[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerRound;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        Array.Sort(times);
        double median = times[Rounds / 2];
        var errors = world.Log.Errors.Where(e => e.Text != "Done!").ToList();
        if (errors.Count > 0)
        {
            Console.Error.WriteLine($"level: the game logged errors: {errors[0].Text}");
            return 1;
        }
        if (control.dead)
        {
            Console.Error.WriteLine("level: the run ended during the measurement.");
            return 1;
        }
        double perFrame = bytes / (double)(Rounds * FramesPerRound);
        Console.WriteLine($"level: level 1 at its busiest ({enemies} ground and sea units, {control.enemyAircraft.Count} aircraft, {world.ObjectCount} objects), median of {Rounds} rounds of {FramesPerRound} frames after {WarmUpFrames} warm-up frames");
        Console.WriteLine($"  one frame                       {median,8:F2} ms");
        Console.WriteLine($"  share of the {BudgetMs:F1} ms budget     {median / BudgetMs,8:F3}     (goal: at most 0.25)");
        Console.WriteLine($"  allocated per frame             {perFrame / 1024,8:F2} KB   (goal: under 2 KB)");
        Console.WriteLine($"  allocated per frame, no row     {steadyPerFrame / 1024,8:F2} KB   (steady play before the test row joined)");
        return 0;
    }
}
