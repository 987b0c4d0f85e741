using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Vantor.Backend.Telemetry;

/// <summary>
/// Serves the Prometheus scrape, /metrics, on addresses of its own: a listener apart from the game's, so the scrape
/// never meets the game's connection and rate limits, and the metrics never reach the game's address (nor, by
/// default, another machine). Started and stopped with the backend.
/// </summary>
internal sealed class MetricsServer(BackendOptions options, MeterProvider meters) : IHostedService, IAsyncDisposable
{
    public const string Path = "/metrics";

    private WebApplication? app;

    /// <summary>The addresses it listens on once started, with the ports taken when port 0 was asked for.</summary>
    public IReadOnlyList<string> Urls { get; private set; } = [];

    /// <summary>Registers the metrics and their server when <paramref name="options"/> give them an address.</summary>
    public static void Add(IServiceCollection services, BackendOptions options)
    {
        if (options.MetricsUrls.Count == 0)
        {
            return;
        }

        services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("vantor-server", serviceVersion: BackendVersion.Text))
            .WithMetrics(metrics => metrics
            .AddMeter(BackendMetrics.MeterName)
            .AddMeter(BackendMetrics.FrameworkMeters)
            .AddPrometheusExporter());
        services.AddSingleton<MetricsServer>();
        services.AddHostedService(provider => provider.GetRequiredService<MetricsServer>());
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls([.. options.MetricsUrls]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxConcurrentConnections = 16;
        });
        builder.Logging.ClearProviders();
        var built = builder.Build();
        built.UseOpenTelemetryPrometheusScrapingEndpoint(meters, http => http.Request.Path == Path, null, null, null);
        built.Run(http =>
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return http.Response.WriteAsync($"Only {Path} is served here.\n", http.RequestAborted);
        });
        try
        {
            await built.StartAsync(cancellationToken);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException)
        {
            await built.DisposeAsync();
            throw new IOException($"the metrics cannot listen on {string.Join(", ", options.MetricsUrls)}: {e.Message}", e);
        }

        app = built;
        Urls = [.. built.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? []];
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (app is { } running)
        {
            await running.StopAsync(cancellationToken);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (app is { } running)
        {
            app = null;
            await running.DisposeAsync();
        }
    }
}
