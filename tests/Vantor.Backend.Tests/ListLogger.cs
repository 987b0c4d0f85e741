/*
 * Takes log entries in memory for a test to read back: each level is enabled, scopes are dropped,
 * and the concurrent queue lets several threads log at once.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Vantor.Backend.Tests;

/// <summary>A logger that keeps each message, formatted, with its level.</summary>
internal sealed class ListLogger : ILogger
{
    public ConcurrentQueue<(LogLevel Level, string Message)> Entries { get; } = new();

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    /// <summary>
    /// The exception object is not kept; it shows only if the formatter writes it into the text.
    /// </summary>
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Entries.Enqueue((logLevel, formatter(state, exception)));
}
