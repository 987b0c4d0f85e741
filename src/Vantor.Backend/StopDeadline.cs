using Microsoft.Extensions.Hosting;

namespace Vantor.Backend;

/// <summary>
/// When a stopping server gives up waiting for its database: <see cref="Drain"/> after the stop begins. Requests the
/// database answers meanwhile finish as usual; those it keeps waiting (it is away or does not answer) are then cut
/// short and answered 503, and the background writes end, so that the server exits within
/// <see cref="BackendApp.ShutdownGrace"/>.
/// </summary>
internal sealed class StopDeadline : IDisposable
{
    /// <summary>How long the requests under way at the stop may still wait for the database.</summary>
    public static readonly TimeSpan Drain = TimeSpan.FromSeconds(3);

    private readonly CancellationTokenSource passed = new();
    private readonly CancellationTokenRegistration stopping;

    public StopDeadline(IHostApplicationLifetime lifetime)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        stopping = lifetime.ApplicationStopping.Register(() => passed.CancelAfter(Drain));
    }

    /// <summary>Cancelled once the deadline has passed.</summary>
    public CancellationToken Passed => passed.Token;

    public void Dispose()
    {
        stopping.Dispose();
        passed.Dispose();
    }
}
