namespace Vantor.Engine.Logging;

/// <summary>
/// The game's log with its levels. It keeps the most recent lines for tests and the
/// debug overlay, and forwards every line to an optional sink (the console on the desktop).
/// </summary>
public sealed class GameLog
{
    private readonly Queue<LogLine> recent = new();
    private readonly Func<long> frame;

    public GameLog(Func<long>? frame = null, int capacity = 10_000)
    {
        this.frame = frame ?? (() => 0);
        Capacity = capacity;
    }

    /// <summary>How many of the latest lines are kept.</summary>
    public int Capacity { get; }

    /// <summary>Receives every line as it is written.</summary>
    public Action<LogLine>? Sink { get; set; }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyCollection<LogLine> Lines => recent;

    /// <summary>Error lines written since the log was made, including ones no longer kept.</summary>
    public int ErrorCount { get; private set; }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>A line that follows the game's logic step by step, such as each contact of a plane.</summary>
    public void Debug(string text) => Write(LogLevel.Debug, text);

    public IEnumerable<LogLine> Errors => recent.Where(line => line.Level == LogLevel.Error);

    public bool Contains(string text, LogLevel? level = null) =>
        recent.Any(line => line.Text == text && (level is null || line.Level == level));

    private void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, frame());
        if (recent.Count == Capacity)
        {
            recent.Dequeue();
        }
        recent.Enqueue(line);
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        Sink?.Invoke(line);
    }
}
