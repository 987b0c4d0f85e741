namespace Vantor.Engine;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform and components.
/// It is built detached, joins a world through <see cref="World.Spawn"/> or
/// <see cref="World.Instantiate(Template, System.Numerics.Vector3, float)"/>, and leaves it at
/// the end of the frame in which it is destroyed.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    public GameObject(string name = "GameObject", string tag = "Untagged")
    {
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; }

    /// <summary>Physics layer index; see <see cref="Physics.CollisionLayers"/>.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value)
            {
                return;
            }
            layer = value;
            World?.Physics.OnLayerChanged(this);
        }
    }

    public Transform Transform { get; }

    /// <summary>The world this object lives in, or null while detached.</summary>
    public World? World { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Set once the object's removal has taken effect; it then counts as absent.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>Set when the object has been asked to go at the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>True once this object or one of its parents has been removed or asked to go.</summary>
    public bool IsLeaving
    {
        get
        {
            for (var obj = this; obj is not null; obj = obj.Transform.Parent?.GameObject)
            {
                if (obj.IsDestroyRequested || obj.IsRemoved)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>A root object that stays when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }
        activeSelf = active;
        World?.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a configured component; on a live object it wakes at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.gameObject is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is attached to \"{component.gameObject.Name}\" already.");
        }
        component.gameObject = this;
        components.Add(component);
        World?.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsRemoved)
            {
                return match;
            }
        }
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.Where(c => !c.IsRemoved).OfType<T>();

    /// <summary>The first matching component on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>() where T : class =>
        GetComponents<T>().Concat(Transform.Children.SelectMany(c => c.GameObject.GetComponentsInChildren<T>()));

    /// <summary>This object and all its descendants, parents before children.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var obj in child.GameObject.SelfAndDescendants())
            {
                yield return obj;
            }
        }
    }

    /// <summary>Adds this object and all its descendants to <paramref name="into"/>, parents before children, without an iterator.</summary>
    internal void CollectTree(List<GameObject> into)
    {
        into.Add(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.CollectTree(into);
        }
    }

    /// <summary>Adds the matching components of this object and its descendants to <paramref name="into"/>, depth first, with nothing allocated.</summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsRemoved)
            {
                into.Add(match);
            }
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(into);
        }
    }

    /// <summary>The template this object was cloned from when that template's clones are reused, with the state they start from.</summary>
    internal PooledObject? Pooled { get; set; }

    /// <summary>Puts back the name, tag, layer and active flag of a pooled clone while it is out of the world, with no world told.</summary>
    internal void Restore(string name, string tag, int savedLayer, bool active)
    {
        Name = name;
        Tag = tag;
        layer = savedLayer;
        activeSelf = active;
        IsRemoved = false;
        IsDestroyRequested = false;
    }

    internal void DropRemovedComponents() => components.RemoveAll(c => c.IsRemoved);

    public override string ToString() => $"GameObject \"{Name}\"";
}
