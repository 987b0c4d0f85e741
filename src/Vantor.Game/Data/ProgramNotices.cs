namespace Vantor.Game.Data;

/// <summary>
/// One-time notices of one program for its menu ("progress is not being saved", "playing offline"), given from
/// anywhere in it, a background start-up too; the same text given again is not shown again. Safe from any thread.
/// </summary>
public sealed class ProgramNotices
{
    private readonly object gate = new();
    private readonly List<string> waiting = [];
    private readonly HashSet<string> given = new(StringComparer.Ordinal);

    public void Add(string text)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(text);
        lock (gate)
        {
            if (given.Add(text))
            {
                waiting.Add(text);
            }
        }
    }

    /// <summary>True while notices wait for the menu.</summary>
    public bool HasWaiting
    {
        get
        {
            lock (gate)
            {
                return waiting.Count > 0;
            }
        }
    }

    /// <summary>The waiting notices, oldest first; they are handed out once.</summary>
    public string[] Take()
    {
        lock (gate)
        {
            var taken = waiting.ToArray();
            waiting.Clear();
            return taken;
        }
    }
}
