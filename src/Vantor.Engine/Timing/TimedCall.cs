namespace Vantor.Engine.Timing;

/// <summary>A call scheduled by operation name on a component: once after a delay, or repeating. The scheduler reuses ended ones.</summary>
internal sealed class TimedCall
{
    public Component Owner { get; private set; } = null!;

    public string Name { get; private set; } = "";

    public Action Action { get; private set; } = null!;

    /// <summary>Game time at which the call is next due.</summary>
    public double Due { get; set; }

    /// <summary>Seconds between repeats; 0 or less for a single call.</summary>
    public double Period { get; private set; }

    public bool IsCancelled { get; set; }

    /// <summary>Makes this the call of <paramref name="action"/> on <paramref name="owner"/>, due at <paramref name="due"/>.</summary>
    public TimedCall Set(Component owner, string name, Action action, double due, double period)
    {
        Owner = owner;
        Name = name;
        Action = action;
        Due = due;
        Period = period;
        IsCancelled = false;
        return this;
    }

    /// <summary>Lets go of what the ended call referred to, so a spare call keeps no component alive.</summary>
    public void Clear()
    {
        Owner = null!;
        Action = null!;
        Name = "";
    }
}
