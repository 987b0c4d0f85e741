using Vantor.Engine.Audio;

namespace Vantor.Engine.Hosting;

/// <summary>
/// Runs a world with a fixed frame time and no window, sound or network, so tests and
/// benchmarks play whole scenarios: load a scene, step frames or seconds, read the state.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f, World? world = null)
    {
        if (frameTime <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "The frame time must be above 0.");
        }
        World = world ?? new World(seed);
        FrameTime = frameTime;
        Sounds = new RecordingAudioSink(() => World.Clock.Now);
        World.Audio.Sink = Sounds;
    }

    /// <summary>Every sound the world started, with its volume and game time.</summary>
    public RecordingAudioSink Sounds { get; }

    public World World { get; }

    public float FrameTime { get; }

    /// <summary>Game time of the frame that ran last.</summary>
    public double Now => World.Clock.Now;

    /// <summary>Loads a scene at once, as a host does with its first scene, handing it <paramref name="handover"/>.</summary>
    public void Load(string scene, object? handover = null)
    {
        World.LoadScene(scene, handover);
        World.ApplySceneChange();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Tick(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(double seconds) => Step((int)Math.Round(seconds / FrameTime));

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/>; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            World.Tick(FrameTime);
        }
        return condition();
    }
}
