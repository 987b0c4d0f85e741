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
    });

    public override string ToString() => $"Template \"{Name}\"";
}
