namespace Vantor.Engine.Logging;

/// <summary>The levels of the game's log: info and error, and debug for the lines that follow the game's logic step by step.</summary>
public enum LogLevel
{
    Info,
    Error,
    /// <summary>Kept with the other lines, for tests, but not printed on the console: there are far too many for it.</summary>
    Debug,
}
