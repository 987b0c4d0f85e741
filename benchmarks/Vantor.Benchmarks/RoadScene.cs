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
/// The game scene with a test row of vehicles rolling along the road, the level's own spawners taken out and the
/// plane held still beside them; measures the median cost of one 60 Hz frame.
/// </summary>
internal sealed class RoadScene
{
    public const float FrameTime = 1f / 60f;
    public const double BudgetMs = 1000.0 / 60.0;

    private RoadScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    /// <summary>Opens the scene in <paramref name="folder"/> and puts a row of <paramref name="count"/> vehicles, <paramref name="spacing"/> apart, on the road.</summary>
    public static RoadScene Open(string folder, int count, float spacing)
    {
        var host = OpenGameScene(folder, out var assets);
        var world = host.World;
        foreach (var spawner in world.FindComponents<Spawner>().ToList())
        {
            world.Destroy(spawner.gameObject);
        }
        host.Step();
        var plane = ControlManager.self!.playerScr;
        plane.Enabled = false;
        plane.transform.Position = new Vector3(-30, 0, 0);

        var templates = new VehicleTemplates(assets.Art, world.Physics.Layers, new MunitionTemplates(assets.Art, world.Physics.Layers)).All();
        TestRows.TestRow.Add(world, templates, new Vector3(0, assets.Levels[0].Battlefield.roadTop, 0), count, spacing);
        return new RoadScene(host);
    }

    /// <summary>A headless game with its data in <paramref name="folder"/>, seed 1, through the menu into the game scene.</summary>
    public static HeadlessHost OpenGameScene(string folder, out GameAssets assets)
    {
        assets = GameAssets.Load();
        var services = new GameServices(new GameSettings(folder, "https://api.example.test", "https://ping.example.test/RA", ""),
            new RecordingHttpFormClient(), "bench", PlatformKind.Other, TimeProvider.System);
        var host = new HeadlessHost(frameTime: FrameTime, world: GameSetup.CreateWorld(services, seed: 1, assets: assets));
        host.Load(SceneNames.Menu);
        host.Load(SceneNames.Game);
        return host;
    }

    /// <summary>Vehicles in the scene now.</summary>
    public int Vehicles => Host.World.FindComponents<Enemy>().Count();

    /// <summary>The first error the game logged, the test row's own note aside; null when there is none.</summary>
    public string? FirstError => Host.World.Log.Errors.Where(e => e.Text != "Done!").Select(e => e.Text).FirstOrDefault();

    /// <summary>The median cost in milliseconds of one frame, over <paramref name="rounds"/> rounds of <paramref name="framesPerRound"/> frames.</summary>
    public double MedianFrameMs(int rounds, int framesPerRound)
    {
        var times = new double[rounds];
        for (int round = 0; round < rounds; round++)
        {
            long start = Stopwatch.GetTimestamp();
            Host.Step(framesPerRound);
            times[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / framesPerRound;
        }
        Array.Sort(times);
        return times[rounds / 2];
    }

    /// <summary>Runs <paramref name="measure"/> in a fresh temporary data folder that is removed afterwards.</summary>
    public static int InTemporaryFolder(Func<string, int> measure)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantor-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return measure(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
