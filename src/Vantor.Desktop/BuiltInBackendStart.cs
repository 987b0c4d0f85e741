using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Vantor.Backend;
using Vantor.Engine.Logging;
using Vantor.Game.Data;

namespace Vantor.Desktop;

/// <summary>
/// The game's own backend, started on a worker thread once the window shows its first frame (so that it takes
/// nothing from the window's opening) and taken by the game once it is up, frame by frame while the splash
/// shows. A backend that failed, or is not up soon after, leaves the game playing offline with one error line
/// and a notice on the menu.
/// </summary>
internal sealed class BuiltInBackendStart : IDisposable
{
    /// <summary>
    /// How long the game waits for its backend from the start, at most. A held database fails the start after
    /// <see cref="EmbeddedBackend.DatabaseWait"/> already; this is for a start that hangs for another reason.
    /// </summary>
    public static readonly TimeSpan Patience = EmbeddedBackend.DatabaseWait + TimeSpan.FromSeconds(4);

    private readonly Func<Task<EmbeddedBackend>> start;
    private readonly TimeSpan patience;
    private readonly Stopwatch clock = new();
    private Task<EmbeddedBackend>? starting;

    private BuiltInBackendStart(Func<Task<EmbeddedBackend>> start, TimeSpan patience)
    {
        this.start = start;
        this.patience = patience;
    }

    /// <summary>A start of the backend with its database in <paramref name="dataFolder"/>, begun by the first <see cref="TryTake"/>.</summary>
    public static BuiltInBackendStart For(string dataFolder) => new(() => EmbeddedBackend.StartAsync(dataFolder), Patience);

    /// <summary>For trying out the failures: a start that fails, or takes its time, as the task does.</summary>
    internal static BuiltInBackendStart From(Func<Task<EmbeddedBackend>> start, TimeSpan patience) => new(start, patience);

    /// <summary>
    /// False while the backend is still starting and may yet come up in time. Then true, with the running backend,
    /// or with null (the error logged and the notice given) when it failed or did not come up in time.
    /// </summary>
    public bool TryTake(GameLog log, ProgramNotices notices, out EmbeddedBackend? backend)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(notices);
        backend = null;
        if (starting is null)
        {
            clock.Start();
            starting = Task.Run(start);
            return false;
        }
        if (!starting.IsCompleted && clock.Elapsed < patience)
        {
            return false;
        }
        if (starting.IsCompletedSuccessfully)
        {
            backend = starting.Result;
            return true;
        }
        string why;
        string told;
        if (starting.Exception?.InnerException is { } inner)
        {
            // The backend's own start failures say what and where; anything else is named by its type too.
            why = inner is BackendStartException ? inner.Message : $"{inner.GetType().Name}: {inner.Message}";
            told = IsHeldDatabase(inner) ? "its database is in use by another program" : inner.Message;
        }
        else
        {
            why = told = $"it was not up after {patience.TotalSeconds:0.#} s";
        }
        log.Error($"The built-in backend could not start ({why}); playing offline.");
        notices.Add($"playing offline: the game's own server could not start ({told}).");
        return true;
    }

    // SQLite's "busy" and "locked", however deep in the failure: another program has the database.
    private static bool IsHeldDatabase(Exception? failure)
    {
        for (; failure is not null; failure = failure.InnerException)
        {
            if (failure is SqliteException { SqliteErrorCode: 5 or 6 })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Stops the backend, also one still starting: its start is given a little longer, so that it lets go of its file.</summary>
    public void Dispose()
    {
        try
        {
            if (starting is not null && starting.Wait(patience))
            {
                starting.Result.Dispose();
            }
        }
        catch (AggregateException)
        {
            // A start that failed has nothing to stop; its failure was told when the game took it.
        }
    }
}
