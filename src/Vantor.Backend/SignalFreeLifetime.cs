using Microsoft.Extensions.Hosting;

namespace Vantor.Backend;

/// <summary>
/// The lifetime of a backend that runs inside another program: it neither waits for nor takes Ctrl+C and
/// SIGTERM, which belong to that program; the program stops the backend itself.
/// </summary>
internal sealed class SignalFreeLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
