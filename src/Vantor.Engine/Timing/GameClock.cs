namespace Vantor.Engine.Timing;

/// <summary>
/// Game time, frame time, time scale and the fixed physics step of one world.
/// Frame k sees the game time of the frames before it added up, so the first frame runs at 0.
/// </summary>
public sealed class GameClock
{
    /// <summary>Deadlines count as reached this close before them, so sums of frame times meet them.</summary>
    public const double Tolerance = 1e-6;

    private double nextTime;
    private double nextUnscaledTime;
    private float frameDelta;
    private float timeScale = 1f;

    /// <summary>Scaled game time of the current frame, in seconds.</summary>
    public double Now { get; private set; }

    /// <summary>Game time as the float that game code works with.</summary>
    public float Time => (float)Now;

    /// <summary>Time since the world started, ignoring the time scale.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Scaled seconds of this frame; during a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies the frame time; 0 freezes game time, timed calls, waits and physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>True while the time scale is 0: the game is paused and only what resumes it should act.</summary>
    public bool IsPaused => timeScale == 0;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time up to which physics has been stepped.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames per second the host aims for; the game sets it, the host reads it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// When set, the longest real frame the clock takes: a longer one is cut to it, and one of no length (a host's
    /// first frame) counts as one frame at <see cref="TargetFrameRate"/>. Play recorded frame by frame sets it, so
    /// that every frame it records has a length its playback can take.
    /// </summary>
    public float? FrameLimit { get; set; }

    /// <summary>Frames begun so far; the first frame is 0.</summary>
    public long FrameCount { get; private set; } = -1;

    internal bool InFixedStep { get; set; }

    /// <summary>True once game time has reached <paramref name="deadline"/>.</summary>
    public bool HasReached(double deadline) => Now + Tolerance >= deadline;

    /// <summary>Game time, physics time and unscaled time start again from 0 at the next frame, at normal speed; returns the game time that was taken away.</summary>
    internal double Restart()
    {
        double shift = nextTime;
        Now = 0;
        nextTime = 0;
        FixedTime = 0;
        UnscaledNow = 0;
        nextUnscaledTime = 0;
        timeScale = 1f;
        return shift;
    }

    internal void BeginFrame(float realDelta)
    {
        if (FrameLimit is float limit)
        {
            realDelta = realDelta > 0 ? Math.Min(realDelta, limit) : Math.Min(1f / Math.Max(TargetFrameRate, 1), limit);
        }
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        frameDelta = realDelta * timeScale;
        Now = nextTime;
        UnscaledNow = nextUnscaledTime;
        nextTime = Now + frameDelta;
        nextUnscaledTime = UnscaledNow + realDelta;
    }
}
