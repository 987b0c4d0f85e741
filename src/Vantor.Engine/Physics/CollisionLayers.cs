namespace Vantor.Engine.Physics;

/// <summary>
/// The physics layers by name and which pairs of them collide. Layer 0, "Default", exists from the
/// start; a new layer collides with every layer until told otherwise. The table is symmetric: if a
/// collides with b, b collides with a. Pairs that do not collide never touch: no response, no contact.
/// </summary>
public sealed class CollisionLayers
{
    /// <summary>How many layers there can be; layer indices are 0 to 31.</summary>
    public const int MaxLayers = 32;

    /// <summary>A query mask that takes every layer.</summary>
    public const int AllLayers = -1;

    public const string DefaultName = "Default";

    private readonly string?[] names = new string?[MaxLayers];
    private readonly int[] masks = new int[MaxLayers];

    internal CollisionLayers()
    {
        Array.Fill(masks, AllLayers);
        names[0] = DefaultName;
        Count = 1;
    }

    /// <summary>Layers defined so far, Default included.</summary>
    public int Count { get; private set; }

    /// <summary>Raised after the collision table changed.</summary>
    internal event Action? Changed;

    /// <summary>Gives a name the next free layer, or returns the layer that already has it.</summary>
    public int Define(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        int existing = IndexOf(name);
        if (existing >= 0)
        {
            return existing;
        }
        if (Count == MaxLayers)
        {
            throw new InvalidOperationException($"No free layer for \"{name}\": all {MaxLayers} are defined.");
        }
        names[Count] = name;
        return Count++;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer, or null for an index that has not been defined.</summary>
    public string? NameOf(int layer)
    {
        Check(layer);
        return names[layer];
    }

    public void SetCollides(int a, int b, bool collides)
    {
        Check(a);
        Check(b);
        if (Collides(a, b) == collides)
        {
            return;
        }
        if (collides)
        {
            masks[a] |= 1 << b;
            masks[b] |= 1 << a;
        }
        else
        {
            masks[a] &= ~(1 << b);
            masks[b] &= ~(1 << a);
        }
        Changed?.Invoke();
    }

    public void SetCollides(string a, string b, bool collides) => SetCollides(Require(a), Require(b), collides);

    public bool Collides(int a, int b)
    {
        Check(a);
        Check(b);
        return (masks[a] & (1 << b)) != 0;
    }

    public bool Collides(string a, string b) => Collides(Require(a), Require(b));

    /// <summary>The layers that <paramref name="layer"/> collides with, one bit per layer.</summary>
    public int CollisionMask(int layer)
    {
        Check(layer);
        return masks[layer];
    }

    /// <summary>A query mask with the bits of the named layers.</summary>
    public int Mask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            mask |= 1 << Require(name);
        }
        return mask;
    }

    private int Require(string name)
    {
        int index = IndexOf(name);
        return index >= 0 ? index : throw new ArgumentException($"No layer is named \"{name}\".", nameof(name));
    }

    private static void Check(int layer)
    {
        if ((uint)layer >= MaxLayers)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"A layer index is 0 to {MaxLayers - 1}.");
        }
    }
}
