using Vantor.Engine.Logging;

namespace Vantor.Engine.Timing;

/// <summary>
/// Runs a world's timed calls and resumable routines once per frame, on game time.
/// Calls and routines added while it runs wait for the next frame; those of objects that are
/// removed or asked to go are dropped at once, so nothing of theirs runs later in the same frame.
/// </summary>
internal sealed class Scheduler(GameClock clock, GameLog log)
{
    // A repeating call with a period far below the frame time catches up at most this often per frame.
    private const int MaxRepeatsPerFrame = 64;

    private readonly List<TimedCall> calls = [];
    private readonly List<Routine> routines = [];
    private readonly List<TimedCall> newCalls = [];
    private readonly List<Routine> newRoutines = [];
    private readonly Stack<TimedCall> spareCalls = new();

    public int PendingCount => calls.Count + newCalls.Count + routines.Count + newRoutines.Count;

    public void Schedule(Component owner, string name, Action action, float delay, float period)
    {
        owner.HasScheduled = true;
        var call = spareCalls.TryPop(out var spare) ? spare : new TimedCall();
        newCalls.Add(call.Set(owner, name, action, clock.Now + Math.Max(0, delay), period));
    }

    public void Cancel(Component owner, string? name)
    {
        if (!owner.HasScheduled)
        {
            return;
        }
        Cancel(calls, owner, name);
        Cancel(newCalls, owner, name);
    }

    public bool IsScheduled(Component owner, string? name) =>
        owner.HasScheduled && (Scheduled(calls, owner, name) || Scheduled(newCalls, owner, name));

    public Routine Start(Component owner, IEnumerator<Wait?> steps)
    {
        // The first step is part of the call, like any method call, even on an object that is going;
        // only its resumptions are left out once the object goes.
        owner.HasScheduled = true;
        var routine = new Routine(owner, steps);
        newRoutines.Add(routine);
        Run(routine);
        return routine;
    }

    public void StopRoutines(Component owner)
    {
        if (!owner.HasScheduled)
        {
            return;
        }
        Stop(routines, owner);
        Stop(newRoutines, owner);
    }

    // Plain loops: these run for every component that goes, so they make no iterators.
    private static void Cancel(List<TimedCall> list, Component owner, string? name)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var call = list[i];
            if (call.Owner == owner && (name is null || call.Name == name))
            {
                call.IsCancelled = true;
            }
        }
    }

    private static bool Scheduled(List<TimedCall> list, Component owner, string? name)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var call = list[i];
            if (!call.IsCancelled && call.Owner == owner && (name is null || call.Name == name))
            {
                return true;
            }
        }
        return false;
    }

    private static void Stop(List<Routine> list, Component owner)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Owner == owner)
            {
                list[i].Stop();
            }
        }
    }

    /// <summary>Fires the calls that are due, then resumes the routines whose wait has ended.</summary>
    public void RunFrame()
    {
        Promote();
        FireDueCalls();
        ResumeRoutines();
        DropEndedCalls();
        routines.RemoveAll(r => r.IsFinished || !r.Owner.IsAlive);
    }

    /// <summary>Takes the cancelled calls and those of components that went out of the list, keeping their objects for later calls.</summary>
    private void DropEndedCalls()
    {
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.IsCancelled || !call.Owner.IsAlive)
            {
                call.Clear();
                spareCalls.Push(call);
            }
            else
            {
                calls[kept++] = call;
            }
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }

    /// <summary>Moves every pending deadline <paramref name="seconds"/> earlier, as game time itself is moved back.</summary>
    public void Shift(double seconds)
    {
        foreach (var call in calls)
        {
            call.Due -= seconds;
        }
        foreach (var call in newCalls)
        {
            call.Due -= seconds;
        }
        foreach (var routine in routines)
        {
            routine.Shift(seconds);
        }
        foreach (var routine in newRoutines)
        {
            routine.Shift(seconds);
        }
    }

    /// <summary>Ends everything that belongs to a removed component.</summary>
    public void Forget(Component owner)
    {
        Cancel(owner, null);
        StopRoutines(owner);
    }

    private void Promote()
    {
        calls.AddRange(newCalls);
        newCalls.Clear();
        routines.AddRange(newRoutines);
        newRoutines.Clear();
    }

    private void FireDueCalls()
    {
        foreach (var call in calls)
        {
            for (int repeat = 0; repeat < MaxRepeatsPerFrame && !call.IsCancelled && clock.HasReached(call.Due); repeat++)
            {
                if (call.Owner.IsLeaving)
                {
                    call.IsCancelled = true;
                    break;
                }
                if (call.Period > 0)
                {
                    call.Due += call.Period;
                }
                else
                {
                    call.IsCancelled = true;
                }
                Guard(call.Owner, call.Name, call.Action);
            }
        }
    }

    private void ResumeRoutines()
    {
        foreach (var routine in routines)
        {
            if (routine.Owner.IsLeaving)
            {
                routine.Stop();
            }
            else if (routine.Owner.gameObject.ActiveInHierarchy && routine.IsWaitOver(clock))
            {
                Run(routine);
            }
        }
    }

    // Guarded like a timed call, without a delegate made for each step of each routine.
    private void Run(Routine routine)
    {
        try
        {
            routine.Advance(clock);
        }
        catch (Exception e)
        {
            log.Error($"{routine.Owner.GetType().Name}.routine on \"{routine.Owner.gameObject.Name}\" failed: {e}");
        }
    }

    private void Guard(Component owner, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            log.Error($"{owner.GetType().Name}.{what} on \"{owner.gameObject.Name}\" failed: {e}");
        }
    }
}
