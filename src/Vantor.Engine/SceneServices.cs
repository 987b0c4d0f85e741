namespace Vantor.Engine;

/// <summary>
/// The services of a world's scenes, one component per type: the first live one that claims its type holds it
/// until its removal takes effect. Looked up by a small index per type, so a lookup costs an array read.
/// </summary>
internal sealed class SceneServices
{
    private Component?[] slots = new Component?[16];

    public T? Get<T>() where T : Component
    {
        int index = ServiceIndex<T>.Value;
        var slots = this.slots;
        return index < slots.Length ? (T?)slots[index] : null;
    }

    /// <summary>Makes <paramref name="candidate"/> the service of its type unless a live one holds it; returns whether it did.</summary>
    public bool Claim<T>(T candidate) where T : Component
    {
        int index = ServiceIndex<T>.Value;
        if (index >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        }
        var holder = slots[index];
        if (holder.Exists())
        {
            return holder == candidate;
        }
        slots[index] = candidate;
        candidate.ServiceSlot = index + 1;
        return true;
    }

    /// <summary>Forgets <paramref name="component"/> if it holds its type's place.</summary>
    public void Forget(Component component)
    {
        int index = component.ServiceSlot - 1;
        if (index >= 0 && slots[index] == component)
        {
            slots[index] = null;
        }
        component.ServiceSlot = 0;
    }

    // The index of a service type, given once per type in the process; only ever added to, so any world may read it.
    private static class ServiceIndex<T>
    {
        public static readonly int Value = ServiceTypes.Next();
    }

    private static class ServiceTypes
    {
        private static int count;

        public static int Next() => Interlocked.Increment(ref count) - 1;
    }
}
