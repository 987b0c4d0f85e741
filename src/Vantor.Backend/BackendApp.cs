using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Vantor.Backend.Boards;
using Vantor.Backend.Endpoints;
using Vantor.Backend.Limits;
using Vantor.Backend.Persistence;

namespace Vantor.Backend;

/// <summary>Builds and starts the backend's web application: the game's endpoints over one store.</summary>
public static class BackendApp
{
    /// <summary>The largest request body accepted; the game's forms are a few hundred bytes.</summary>
    public const int MaxRequestBodyBytes = 16 * 1024;

    /// <summary>Builds the application listening on <paramref name="urls"/>; the caller checks the addresses.</summary>
    public static WebApplication Build(BackendOptions options, IReadOnlyList<string> urls)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(urls);

        // No command line reaches the host: the backend reads its own settings, so nothing else can move its address.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.UseUrls([.. urls]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
        });

        builder.Logging.ClearProviders();
        if (options.LogLevel != LogLevel.None)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
            builder.Logging.SetMinimumLevel(options.LogLevel);
            // A line per request would drown what matters; the framework speaks up only about trouble.
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        }

        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueCountLimit = 16;
            form.KeyLengthLimit = 64;
            form.ValueLengthLimit = 4096;
        });
        builder.Services.AddSingleton(options);
        if (!options.TakesStopSignals)
        {
            builder.Services.AddSingleton<IHostLifetime, SignalFreeLifetime>();
        }
        if (options.Store is { } given)
        {
            builder.Services.AddSingleton(given);
        }
        else
        {
            // Made by the container, so it is disposed with the application and lets go of the database file.
            builder.Services.AddSingleton<IScoreStore>(_ => new SqliteScoreStore(options.ConnectionString, options.Clock));
        }
        builder.Services.AddSingleton(_ => new DeviceRateLimiter(options.RateLimits));
        builder.Services.AddSingleton<BoardCache>();
        builder.Services.AddSingleton<BackendEndpoints>();

        var app = builder.Build();
        app.UseExceptionHandler(failed => failed.Run(http =>
            BackendEndpoints.Refuse("The server could not handle the request.", StatusCodes.Status500InternalServerError).ExecuteAsync(http)));
        app.UseStatusCodePages(pages =>
            BackendEndpoints.Refuse($"No such endpoint or method ({pages.HttpContext.Response.StatusCode}).", pages.HttpContext.Response.StatusCode)
                .ExecuteAsync(pages.HttpContext));
        BackendEndpoints.Map(app);
        return app;
    }

    /// <summary>Builds the application, prepares its store and starts listening.</summary>
    public static async Task<WebApplication> StartAsync(BackendOptions options, IReadOnlyList<string> urls, CancellationToken ct = default)
    {
        var app = Build(options, urls);
        try
        {
            await app.Services.GetRequiredService<IScoreStore>().InitializeAsync(ct);
            await app.StartAsync(ct);
            return app;
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }
}
