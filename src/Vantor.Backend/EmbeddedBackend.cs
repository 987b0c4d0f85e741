using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Vantor.Backend;

/// <summary>
/// The backend running inside the current process on 127.0.0.1 at a free port, for a game that has no backend of
/// its own to talk to. Dispose it to stop it.
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable, IDisposable
{
    private readonly WebApplication app;
    private bool stopped;

    private EmbeddedBackend(WebApplication app, string baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The address the endpoint paths go below, e.g. "http://127.0.0.1:41234", without a trailing "/".</summary>
    public string BaseAddress { get; }

    /// <summary>The application's services, for tests that look inside.</summary>
    internal IServiceProvider Services => app.Services;

    /// <summary>Starts the backend with its database file in <paramref name="dataFolder"/>; only warnings and errors are logged.</summary>
    public static Task<EmbeddedBackend> StartAsync(string dataFolder, CancellationToken ct = default) =>
        StartAsync(BackendOptions.ForDataFolder(dataFolder) with { LogLevel = LogLevel.Warning }, ct);

    /// <summary>Starts the backend with <paramref name="options"/> on a free loopback port.</summary>
    public static async Task<EmbeddedBackend> StartAsync(BackendOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var app = await BackendApp.StartAsync(options, ["http://127.0.0.1:0"], ct);
        string address = app.Urls.Single().TrimEnd('/');
        if (!ListenAddresses.IsLoopback(address))
        {
            await app.DisposeAsync();
            throw new InvalidOperationException($"The embedded backend would listen on {address}, which is not loopback.");
        }

        return new EmbeddedBackend(app, address);
    }

    /// <summary>Stops listening, lets requests in flight finish for up to <paramref name="grace"/>, and releases the database.</summary>
    public async Task StopAsync(TimeSpan? grace = null)
    {
        if (stopped)
        {
            return;
        }

        stopped = true;
        using var timeout = new CancellationTokenSource(grace ?? TimeSpan.FromSeconds(5));
        try
        {
            await app.StopAsync(timeout.Token);
        }
        finally
        {
            await app.DisposeAsync();
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    public void Dispose() => StopAsync().GetAwaiter().GetResult();
}
