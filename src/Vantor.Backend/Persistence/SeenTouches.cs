namespace Vantor.Backend.Persistence;

/// <summary>
/// The last-seen times of logins, written in the background in batches: a login answers as soon as it has read the
/// device's name, and many logins share one write. A batch that fails is dropped (the times are only a record).
/// </summary>
internal sealed class SeenTouches(Func<IReadOnlyList<SeenTouch>, Task> write, Action<Exception> failed)
{
    private const int MaxPerWrite = 2048;

    private readonly BatchWriteQueue<SeenTouch> queue = new(MaxPerWrite, writers: 1, write, (_, e) => failed(e));

    /// <summary>How many touches wait; for tests.</summary>
    public int Count => queue.Count;

    public void Add(SeenTouch touch) => queue.Add(touch);
}
