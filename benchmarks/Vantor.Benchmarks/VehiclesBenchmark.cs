/*
 * Times a crowded game scene without a window and reports the result on the console. Run gives
 * Measure a fresh temporary data folder, and Measure builds the world, loads the menu and then the
 * game scene, and swaps the level's spawners for a test row. Warm-up frames come before the timed
 * rounds, and the vehicle count and error log decide the exit code: 1 on a mismatch or logged
 * error, otherwise 0.
 */
using System.Diagnostics;
using System.Numerics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Net;
using Vantor.Game;
using Vantor.Game.Content.Scenes;
using Vantor.Game.Content.Templates;
using Vantor.Game.Data;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;
using Vantor.Game.Screens;

namespace Vantor.Benchmarks;

/// <summary>
/// The game scene with the test spawner's 250 vehicles rolling along the road (the level's own spawners taken
/// out, the plane held still above them): prints the median cost of one 60 Hz frame and its share of the frame's budget.
/// </summary>
internal static class VehiclesBenchmark
{
    private const float FrameTime = 1f / 60f;
    private const double BudgetMs = 1000.0 / 60.0;
    private const int WarmUpFrames = 120;
    private const int Rounds = 31;
    private const int FramesPerRound = 20;

    public static int Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantor-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return Measure(folder);
        }
        finally
        {
            // Runs on early failure returns and exceptions too, so no data folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(string folder)
    {
        var assets = GameAssets.Load();
        var services = new GameServices(new GameSettings(folder, "https://api.example.test", "https://ping.example.test/RA", ""),
            new RecordingHttpFormClient(), "bench", PlatformKind.Other, TimeProvider.System);
        var host = new HeadlessHost(frameTime: FrameTime, world: GameSetup.CreateWorld(services, seed: 1, assets: assets));
        var world = host.World;
        host.Load(SceneNames.Menu);
        host.Load(SceneNames.Game);
        // ToList takes a snapshot first, so destroying spawners cannot disturb the query being
        // enumerated.
        foreach (var spawner in world.FindComponents<Spawner>().ToList())
        {
            world.Destroy(spawner.gameObject);
        }
        host.Step();
        var plane = ControlManager.self!.playerScr;
        plane.Enabled = false;
        plane.transform.Position = new Vector3(-30, 0, 0);

        var templates = new VehicleTemplates(assets.Art, world.Physics.Layers, new MunitionTemplates(assets.Art, world.Physics.Layers)).All();
        // No count is passed, so the row's size comes from TestRow itself and must agree with the
        // 250 checked below.
        TestRows.TestRow.Add(world, templates, new Vector3(0, assets.Levels[0].Battlefield.roadTop, 0));
        host.Step(WarmUpFrames);
        int vehicles = world.FindComponents<Enemy>().Count();
        if (vehicles != 250)
        {
            Console.Error.WriteLine($"vehicles: expected 250 vehicles in the scene, found {vehicles}.");
            return 1;
        }

        var times = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step(FramesPerRound);
            // Each entry is a round's average per frame, so a single slow frame is spread over 20.
            times[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerRound;
        }
        Array.Sort(times);
        // With 31 sorted rounds the index is 15, leaving 15 entries on either side; an even Rounds
        // would pick the upper of the two middle values.
        double frame = times[Rounds / 2];
        int alive = world.FindComponents<Enemy>().Count();
        // Entries reading exactly "Done!" are not counted as failures.
        var errors = world.Log.Errors.Where(e => e.Text != "Done!").ToList();
        if (errors.Count > 0)
        {
            Console.Error.WriteLine($"vehicles: the game logged errors: {errors[0].Text}");
            return 1;
        }
        Console.WriteLine($"vehicles: the game scene with the test spawner's 250 vehicles rolling ({alive} still in the scene, {world.ObjectCount} objects), median of {Rounds} rounds of {FramesPerRound} frames after {WarmUpFrames} warm-up frames");
        Console.WriteLine($"  one frame                       {frame,8:F2} ms");
        // A 4.17 ms frame against the 16.67 ms budget prints about 0.250; the goal is only printed
        // and does not affect the exit code.
        Console.WriteLine($"  share of the {BudgetMs:F1} ms budget     {frame / BudgetMs,8:F3}     (goal: at most 0.25)");
        return 0;
    }
}
