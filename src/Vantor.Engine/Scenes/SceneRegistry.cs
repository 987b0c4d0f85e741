namespace Vantor.Engine.Scenes;

/// <summary>The scenes a world can load, each a named function that builds its objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => builders.Keys;

    public void Register(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    internal bool TryGet(string name, out Action<World> build) => builders.TryGetValue(name, out build!);
}
