using Vantor.Backend;
using Vantor.Engine.Logging;
using Vantor.Game.Data;

namespace Vantor.Desktop;

/// <summary>
/// The game's own backend, started on a worker thread at once so that it gets going while the window opens.
/// The game takes it when it first needs its address; a backend that failed, or is not up soon after, leaves the
/// game playing offline with one error line and a notice on the menu.
/// </summary>
internal sealed class BuiltInBackendStart : IDisposable
{
    /// <summary>How long the game waits for its backend beyond what the start has had already.</summary>
    public static readonly TimeSpan Patience = EmbeddedBackend.DatabaseWait + TimeSpan.FromSeconds(1);

    private readonly Task<EmbeddedBackend> starting;

    private BuiltInBackendStart(Task<EmbeddedBackend> starting)
    {
        this.starting = starting;
    }

    /// <summary>Starts the backend with its database in <paramref name="dataFolder"/>.</summary>
    public static BuiltInBackendStart Begin(string dataFolder) =>
        new(Task.Run(() => EmbeddedBackend.StartAsync(dataFolder)));

    /// <summary>For trying out the failures: a start that has already failed or is still going.</summary>
    internal static BuiltInBackendStart From(Task<EmbeddedBackend> starting) => new(starting);

    /// <summary>The running backend, or null (with the error logged and the notice given) when it could not start in time.</summary>
    public EmbeddedBackend? Take(GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string why;
        try
        {
            if (starting.Wait(Patience))
            {
                return starting.Result;
            }
            why = $"it did not start within {Patience.TotalSeconds:0} s";
        }
        catch (AggregateException e) when (e.InnerException is { } inner)
        {
            why = $"{inner.GetType().Name}: {inner.Message}";
        }
        log.Error($"The built-in backend could not start ({why}); playing offline.");
        Storage.AddNotice($"playing offline: the game's own server could not start ({why}).");
        return null;
    }

    /// <summary>Stops the backend, also one still starting: its start is given a little longer, so that it lets go of its file.</summary>
    public void Dispose()
    {
        try
        {
            if (starting.Wait(Patience))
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
