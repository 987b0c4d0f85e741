using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;

namespace Vantor.Backend;

/// <summary>
/// The backend running inside the current process on 127.0.0.1 at a free port, for a game that has no backend of
/// its own to talk to. Dispose it to stop it.
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable, IDisposable
{
    private readonly WebApplication app;
    private bool stopped;

    /// <summary>The request header in which the game sends <see cref="Secret"/>.</summary>
    public const string SecretHeader = LocalGameGuard.SecretHeader;

    private EmbeddedBackend(WebApplication app, string baseAddress, string? secret)
    {
        this.app = app;
        BaseAddress = baseAddress;
        Secret = secret;
    }

    /// <summary>The address the endpoint paths go below, e.g. "http://127.0.0.1:41234", without a trailing "/".</summary>
    public string BaseAddress { get; }

    /// <summary>The application's services, for tests that look inside.</summary>
    internal IServiceProvider Services => app.Services;

    /// <summary>The secret every request must carry in <see cref="SecretHeader"/>; null when the server takes any client.</summary>
    public string? Secret { get; }

    /// <summary>How long the built-in backend waits for a database file that another program holds before it gives up.</summary>
    public static readonly TimeSpan DatabaseWait = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Starts the game's built-in backend (<see cref="BackendOptions.ForBuiltInGame"/>) with its database file in
    /// <paramref name="dataFolder"/>. A database another program holds fails the start after <see cref="DatabaseWait"/>
    /// rather than keeping the game waiting.
    /// </summary>
    public static Task<EmbeddedBackend> StartAsync(string dataFolder, CancellationToken ct = default)
    {
        var options = BackendOptions.ForBuiltInGame(dataFolder);
        var connection = new SqliteConnectionStringBuilder(options.ConnectionString) { DefaultTimeout = (int)DatabaseWait.TotalSeconds };
        return StartAsync(options with { ConnectionString = connection.ToString() }, ct);
    }

    /// <summary>Starts the backend with <paramref name="options"/> on a free loopback port; the program's stop signals stay the program's.</summary>
    public static async Task<EmbeddedBackend> StartAsync(BackendOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var app = await BackendApp.StartAsync(options with { TakesStopSignals = false }, ["http://127.0.0.1:0"], ct);
        string address = app.Urls.Single().TrimEnd('/');
        if (!ListenAddresses.IsLoopback(address))
        {
            await app.DisposeAsync();
            throw new InvalidOperationException($"The embedded backend would listen on {address}, which is not loopback.");
        }

        return new EmbeddedBackend(app, address, options.GameSecret);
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
