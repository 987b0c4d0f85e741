namespace Vantor.Engine;

/// <summary>The removed clones of a world's pooled templates, waiting for their next use; at most <see cref="MaxPerTemplate"/> of each.</summary>
internal sealed class ObjectPools
{
    public const int MaxPerTemplate = 256;

    private readonly Dictionary<Template, Stack<PooledObject>> waiting = [];

    /// <summary>Clones waiting in every pool.</summary>
    public int Count { get; private set; }

    /// <summary>Clones of <paramref name="template"/> waiting in its pool.</summary>
    public int CountOf(Template template) => waiting.TryGetValue(template, out var stack) ? stack.Count : 0;

    public bool TryTake(Template template, out PooledObject pooled)
    {
        if (waiting.TryGetValue(template, out var stack) && stack.TryPop(out pooled!))
        {
            Count--;
            return true;
        }
        pooled = null!;
        return false;
    }

    /// <summary>Keeps a removed clone; false when its template's pool is full and the clone should be let go.</summary>
    public bool Give(PooledObject pooled)
    {
        if (!waiting.TryGetValue(pooled.Template, out var stack))
        {
            stack = new Stack<PooledObject>();
            waiting.Add(pooled.Template, stack);
        }
        if (stack.Count >= MaxPerTemplate)
        {
            return false;
        }
        stack.Push(pooled);
        Count++;
        return true;
    }

    /// <summary>Forgets every waiting clone: a new scene builds its own templates.</summary>
    public void Clear()
    {
        waiting.Clear();
        Count = 0;
    }
}
