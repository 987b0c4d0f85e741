namespace Vantor.Engine.Timing;

/// <summary>
/// What a resumable routine waits for before it goes on. A wait ends on the first frame
/// at or after its deadline; routines are resumed once per frame after the per-frame calls.
/// </summary>
public abstract class Wait
{
    /// <summary>Goes on in the next frame, also while time is frozen.</summary>
    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Goes on once <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Goes on in the first frame in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Goes on once another routine has finished.</summary>
    public static Wait For(Routine routine) => new UntilWait(() => routine.IsFinished);

    /// <summary>Called when the routine yields this wait; returns the state to poll.</summary>
    internal abstract void Begin(GameClock clock, out double deadline, out long frame);

    internal abstract bool HasEnded(GameClock clock, double deadline, long frame);

    private sealed class NextFrameWait : Wait
    {
        internal override void Begin(GameClock clock, out double deadline, out long frame)
        {
            deadline = 0;
            frame = clock.FrameCount;
        }

        internal override bool HasEnded(GameClock clock, double deadline, long frame) => clock.FrameCount > frame;
    }

    private sealed class SecondsWait(float seconds) : Wait
    {
        internal override void Begin(GameClock clock, out double deadline, out long frame)
        {
            deadline = clock.Now + seconds;
            frame = clock.FrameCount;
        }

        internal override bool HasEnded(GameClock clock, double deadline, long frame) =>
            clock.FrameCount > frame && clock.HasReached(deadline);
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override void Begin(GameClock clock, out double deadline, out long frame)
        {
            deadline = 0;
            frame = clock.FrameCount;
        }

        internal override bool HasEnded(GameClock clock, double deadline, long frame) => condition();
    }
}
