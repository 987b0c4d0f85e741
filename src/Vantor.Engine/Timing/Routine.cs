namespace Vantor.Engine.Timing;

/// <summary>
/// A resumable routine: an iterator that yields <see cref="Wait"/>s (null means the next frame).
/// It belongs to a component and ends when it runs out, is stopped, or its object is removed.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait?> steps;
    private Wait? wait;
    private double deadline;
    private long frame;

    internal Routine(Component owner, IEnumerator<Wait?> steps)
    {
        Owner = owner;
        this.steps = steps;
    }

    public Component Owner { get; }

    public bool IsFinished { get; private set; }

    public void Stop()
    {
        if (!IsFinished)
        {
            IsFinished = true;
            steps.Dispose();
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Advance(GameClock clock)
    {
        if (IsFinished)
        {
            return;
        }
        bool more;
        try
        {
            more = steps.MoveNext();
        }
        catch
        {
            Stop();
            throw;
        }
        if (!more)
        {
            Stop();
            return;
        }
        wait = steps.Current ?? Wait.NextFrame;
        wait.Begin(clock, out deadline, out frame);
    }

    internal void Shift(double seconds) => deadline -= seconds;

    internal bool IsWaitOver(GameClock clock) => !IsFinished && wait!.HasEnded(clock, deadline, frame);
}
