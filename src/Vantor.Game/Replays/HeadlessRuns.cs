using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Engine.Logging;
using Vantor.Engine.Net;
using Vantor.Game.Data;
using Vantor.Game.Screens;

namespace Vantor.Game.Replays;

/// <summary>
/// Plays runs with no window, sound or network, in one world of their own: replays played back (to
/// check or measure them) and runs flown by a pilot. Its data folder is a fresh temporary one, removed
/// on disposal. Each one's world keeps its own services, so several run side by side, one a thread.
/// </summary>
public sealed class HeadlessRuns : IDisposable
{
    /// <summary>Frame time of a pilot's runs, as the window's.</summary>
    public const float FrameTime = 1f / Storage.FrameRate;

    private const string EmptyScene = "HeadlessRuns.Empty";
    private readonly string folder;

    private readonly GameAssets assets;

    public HeadlessRuns(GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        this.assets = assets;
        folder = Path.Join(Path.GetTempPath(), "vantor-runs-" + Guid.NewGuid().ToString("N"));
        OwnerOnlyFiles.CreateFolder(folder);
        var settings = new GameSettings(folder, "", "", "");
        Services = new GameServices(settings, new RecordingHttpFormClient(), "headless", PlatformKind.Other, TimeProvider.System);
        Services.Replays.KeepFiles = false;
        World = GameSetup.CreateWorld(Services, new GameLog(capacity: 200), seed: 1, assets: assets);
        World.Scenes.Register(EmptyScene, static _ => { });
        Host = new HeadlessHost(world: World, frameTime: FrameTime);
        World.Spawn(new GameObject("Storage")).AddComponent(new Storage { services = Services });
    }

    public GameServices Services { get; }

    public World World { get; }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Plays <paramref name="replay"/> back from its first frame, calling <paramref name="each"/> after
    /// every frame; stops where the run ended, or with <paramref name="toTheLastFrame"/> after its last frame.
    /// </summary>
    public RunOutcome Play(Replay replay, Action<World, int>? each = null, bool toTheLastFrame = false)
    {
        ArgumentNullException.ThrowIfNull(replay);
        _ = assets.Levels.Get(replay.Header.Level);
        Services.Replays.Watch(replay);
        Host.Load(SceneNames.Game);
        var run = World.Service<RunRecorder>()!;
        int frame = 0;
        while (run.NextFrameTime is float dt)
        {
            World.Tick(dt);
            each?.Invoke(World, frame++);
            if (!toTheLastFrame && run.End != RunEnd.None)
            {
                break;
            }
        }
        var outcome = Outcome(run);
        Host.Load(EmptyScene);
        return outcome;
    }

    /// <summary>
    /// A run flown by <paramref name="pilot"/> on <paramref name="plane"/> and <paramref name="level"/> from
    /// <paramref name="seed"/>, until it ends or <paramref name="maxSeconds"/> pass, with its replay (for a run
    /// cut off, one without an end), calling <paramref name="each"/> after every frame.
    /// </summary>
    public (RunOutcome Outcome, Replay Replay) Fly(IRunPilot pilot, int plane, int level, int seed, double maxSeconds, Action<World, int>? each = null)
    {
        ArgumentNullException.ThrowIfNull(pilot);
        _ = assets.Levels.Get(level);
        var storage = World.Service<Storage>()!;
        storage.saveData.planeCurrent = plane;
        storage.saveData.levelCurrent = level;
        var desk = Services.Replays;
        desk.Pilot = pilot;
        desk.NextSeed = () => seed;
        try
        {
            Host.Load(SceneNames.Game);
            var run = World.Service<RunRecorder>()!;
            int frames = (int)Math.Ceiling(maxSeconds / FrameTime);
            for (int frame = 0; frame < frames && run.End == RunEnd.None; frame++)
            {
                World.Tick(FrameTime);
                each?.Invoke(World, frame);
            }
            var outcome = Outcome(run);
            var replay = run.Snapshot();
            Host.Load(EmptyScene);
            return (outcome, replay);
        }
        finally
        {
            desk.Pilot = null;
            desk.NextSeed = null;
        }
    }

    // A run cut off before its end counts the score it had.
    private RunOutcome Outcome(RunRecorder run) => new(
        run.End != RunEnd.None ? run.EndScore : World.Service<Mission.RunState>()?.Score ?? 0, run.End, run.EndFrame, World.Clock.Now, run.FrameCount, run.EndState);

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }}
