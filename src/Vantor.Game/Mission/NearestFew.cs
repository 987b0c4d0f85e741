namespace Vantor.Game.Mission;

/// <summary>
/// The few nearest of many things looked at one by one, kept in order in arrays made once, so a frame's
/// look makes no garbage: as many as it was made for, the nearest first.
/// </summary>
public sealed class NearestFew<T>(int capacity)
{
    private readonly float[] distances = new float[Math.Max(0, capacity)];
    private readonly T[] items = new T[Math.Max(0, capacity)];

    /// <summary>How many are kept now.</summary>
    public int Count { get; private set; }

    public float DistanceAt(int index) => distances[index];

    public T this[int index] => items[index];

    public void Clear() => Count = 0;

    /// <summary>Keeps <paramref name="item"/> if it is nearer than the farthest kept, or there is room.</summary>
    public void Offer(float distance, T item)
    {
        int capacity = items.Length;
        if (capacity == 0 || (Count == capacity && distance >= distances[capacity - 1]))
        {
            return;
        }
        int j = Count < capacity ? Count++ : capacity - 1;
        while (j > 0 && distances[j - 1] > distance)
        {
            distances[j] = distances[j - 1];
            items[j] = items[j - 1];
            j--;
        }
        distances[j] = distance;
        items[j] = item;
    }
}
