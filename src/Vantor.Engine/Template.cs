namespace Vantor.Engine;

/// <summary>
/// A recipe for an object tree that is authored once and cloned many times. Every clone is
/// built afresh, so its components start from the template's field values and share no state.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Clones that are removed go back to a pool and are handed out again by the next
    /// <see cref="World.Instantiate(Template, System.Numerics.Vector3, float, Transform?)"/>, starting from the state this template built.
    /// Only for objects that nothing refers to after their end (sounds, effects, munitions): a reference kept past the end sees the next use.
    /// </summary>
    public bool Pooled { get; init; }

    /// <summary>Builds a detached clone; <see cref="World.Instantiate(Template, System.Numerics.Vector3, float)"/> places it in a world.</summary>
    public GameObject Build()
    {
        var obj = build();
        if (obj.World is not null)
        {
            throw new InvalidOperationException($"Template \"{Name}\" returned an object that is already in a world.");
        }
        return obj;
    }

    /// <summary>A template whose clones are this template's clones changed by <paramref name="configure"/>.</summary>
    public Template With(Action<GameObject> configure) => new(Name, () =>
    {
        var obj = Build();
        configure(obj);
        return obj;
    })
    { Pooled = Pooled };

    public override string ToString() => $"Template \"{Name}\"";
}
