namespace Vantor.Engine.Logging;

/// <summary>One line of the log, stamped with the frame it was written in.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, long Frame)
{
    public override string ToString() => $"[{Level.ToString().ToUpperInvariant()}] {Text}";
}
