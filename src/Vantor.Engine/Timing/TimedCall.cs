namespace Vantor.Engine.Timing;

/// <summary>A call scheduled by operation name on a component: once after a delay, or repeating.</summary>
internal sealed class TimedCall(Component owner, string name, Action action, double due, double period)
{
    public Component Owner { get; } = owner;

    public string Name { get; } = name;

    public Action Action { get; } = action;

    /// <summary>Game time at which the call is next due.</summary>
    public double Due { get; set; } = due;

    /// <summary>Seconds between repeats; 0 or less for a single call.</summary>
    public double Period { get; } = period;

    public bool IsCancelled { get; set; }
}
