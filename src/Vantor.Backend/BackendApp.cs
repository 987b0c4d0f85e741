using System.Data.Common;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Vantor.Backend.Boards;
using Vantor.Backend.Endpoints;
using Vantor.Backend.Failures;
using Vantor.Backend.Limits;
using Vantor.Backend.Persistence;

namespace Vantor.Backend;

/// <summary>Builds and starts the backend's web application: the game's endpoints over one store.</summary>
public static class BackendApp
{
    /// <summary>The largest request body accepted; the game's forms are a few hundred bytes.</summary>
    public const int MaxRequestBodyBytes = 16 * 1024;

    /// <summary>
    /// How long a server takes at most to stop after SIGTERM or Ctrl+C, whatever its database does: requests still
    /// waiting for the database are answered 503 after <see cref="StopDeadline.Drain"/>, and connections still open
    /// are closed 2 s before this.
    /// </summary>
    public static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(10);

    /// <summary>Builds the application listening on <paramref name="urls"/>; the caller checks the addresses.</summary>
    public static WebApplication Build(BackendOptions options, IReadOnlyList<string> urls)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(urls);

        // No command line reaches the host: the backend reads its own settings, so nothing else can move its address.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.UseUrls([.. urls]);
        // Every connection takes a slot; a server of its own first lifts its open-file limit, which bounds the slots.
        bool standalone = options.GameSecret is null;
        var openFiles = standalone ? OpenFileLimit.Raise() : null;
        var slots = new ConnectionSlots(options.Connections.SlotsFor(openFiles?.After), options.Connections);
        builder.Services.AddSingleton(_ => slots);
        builder.WebHost.ConfigureKestrel(kestrel => ApplyLimits(kestrel, options.Connections, standalone ? options.TrustedProxies : null, slots));
        // A flood's new connections queue with the clients' before they are taken in: a longer queue drops fewer clients.
        builder.WebHost.UseSockets(sockets => sockets.Backlog = 4096);

        builder.Logging.ClearProviders();
        if (options.LogLevel != LogLevel.None)
        {
            if (options.JsonLogs)
            {
                builder.Logging.AddJsonConsole(console =>
                {
                    console.UseUtcTimestamp = true;
                    console.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                });
            }
            else
            {
                builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
            }

            builder.Logging.SetMinimumLevel(options.LogLevel);
            // A line per request would drown what matters; the framework speaks up only about trouble.
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            // A flood of connections past the limits would otherwise write a warning for each one it sends away.
            builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        }

        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueCountLimit = 16;
            form.KeyLengthLimit = 64;
            form.ValueLengthLimit = 4096;
        });
        builder.Services.AddSingleton(options);
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownGrace - TimeSpan.FromSeconds(2));
        builder.Services.AddSingleton<StopDeadline>();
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
            builder.Services.AddSingleton(services =>
                DatabaseSetting.CreateStore(options.ConnectionString, options.Clock, services.GetRequiredService<StopDeadline>().Passed));
        }
        builder.Services.AddSingleton(_ => new RequestLimiter(options.RateLimits));
        builder.Services.AddSingleton<BoardCache>();
        builder.Services.AddSingleton<EventRetention>();
        builder.Services.AddHostedService(services => services.GetRequiredService<EventRetention>());
        builder.Services.AddSingleton<BackendEndpoints>();
        builder.Services.AddSingleton(_ => new Admin.ModerationStore(options.ConnectionString, options.Clock));
        builder.Services.AddSingleton<Admin.ModerationWatch>();
        builder.Services.AddSingleton<Admin.DatabaseInUse>();
        builder.Services.AddHostedService(services => services.GetRequiredService<Admin.ModerationWatch>());
        builder.Services.AddSingleton<Health.HealthEndpoints>();
        Telemetry.MetricsServer.Add(builder.Services, options);
        Replays.ReplayServices.Add(builder.Services, options);

        var app = builder.Build();
        // Resolved here so that the container disposes the slots with the application.
        app.Services.GetRequiredService<ConnectionSlots>();
        if (standalone)
        {
            OpenFileLimit.Log(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<ConnectionSlots>(), openFiles, slots.Capacity, options.Connections);
            // A connection that sent a whole request is a working one: it is kept, and closes only when idle for the keep-alive time.
            app.Use((http, next) =>
            {
                slots.Keep(http);
                return next(http);
            });
        }

        if (options.TrustedProxies.Count > 0)
        {
            // Only the proxies' own hop is believed: the client address is the one they saw.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto, ForwardLimit = 1 };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in options.TrustedProxies)
            {
                forwarded.KnownProxies.Add(proxy);
            }

            app.UseForwardedHeaders(forwarded);
        }

        if (options.GameSecret is { } secret)
        {
            var guard = new LocalGameGuard(secret, slots);
            app.Use(guard.InvokeAsync);
        }

        var failures = ActivatorUtilities.CreateInstance<FailureReplies>(app.Services);
        app.Use(failures.InvokeAsync);
        app.UseStatusCodePages(pages =>
            BackendEndpoints.Refuse($"No such endpoint or method ({pages.HttpContext.Response.StatusCode}).", pages.HttpContext.Response.StatusCode)
                .ExecuteAsync(pages.HttpContext));
        Health.HealthEndpoints.Map(app);
        BackendEndpoints.Map(app);
        Replays.ReplayEndpoints.Map(app);
        options.MapMore?.Invoke(app);
        return app;
    }

    // proxies: those not counted per address; null for the built-in server, which has no limit per address.
    private static void ApplyLimits(KestrelServerOptions kestrel, ConnectionLimits connections, IReadOnlyList<System.Net.IPAddress>? proxies, ConnectionSlots slots)
    {
        kestrel.AddServerHeader = false;
        var limits = kestrel.Limits;
        limits.MaxRequestBodySize = MaxRequestBodyBytes;
        // The slots count the connections themselves: Kestrel's count would refuse a new client while idle ones hold every place.
        limits.MaxConcurrentConnections = null;
        limits.MaxConcurrentUpgradedConnections = 0;
        limits.KeepAliveTimeout = connections.KeepAliveTimeout;
        limits.RequestHeadersTimeout = connections.RequestHeadersTimeout;
        limits.MinRequestBodyDataRate = new MinDataRate(connections.MinDataRate, connections.MinDataRateGrace);
        limits.MinResponseDataRate = new MinDataRate(connections.MinDataRate, connections.MinDataRateGrace);
        limits.MaxRequestHeadersTotalSize = 16 * 1024;
        limits.MaxRequestLineSize = 4 * 1024;
        limits.Http2.MaxStreamsPerConnection = 16;
        // An address past its own limit is sent away before it takes a slot, so it cannot close another's connection.
        var perAddress = proxies is null ? null : new ConnectionsPerAddress(connections.MaxConnectionsPerAddress, proxies);
        kestrel.ConfigureEndpointDefaults(listen =>
        {
            if (perAddress is not null)
            {
                listen.Use(perAddress.Wrap);
            }

            listen.Use(slots.Wrap);
        });
    }

    /// <summary>Builds the application, prepares its store and starts listening.</summary>
    /// <exception cref="BackendStartException">The database cannot be used, or an address cannot be listened on.</exception>
    public static async Task<WebApplication> StartAsync(BackendOptions options, IReadOnlyList<string> urls, CancellationToken ct = default)
    {
        var app = Build(options, urls);
        try
        {
            try
            {
                await app.Services.GetRequiredService<IScoreStore>().InitializeAsync(ct);
                await Replays.ReplayServices.InitializeAsync(app.Services, ct);
                await app.Services.GetRequiredService<Admin.ModerationWatch>().LoadAsync(ct);
                if (!DatabaseSetting.IsPostgres(options.ConnectionString)
                    && !app.Services.GetRequiredService<Admin.DatabaseInUse>().TryShare(new SqliteConnectionStringBuilder(options.ConnectionString).DataSource))
                {
                    throw new StoreUnusableException("it is being restored; start the server once the restore is done");
                }
            }
            catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or StoreUnusableException)
            {
                throw new BackendStartException($"the database {DatabaseName(options)} cannot be used: {Reason(e)}", e);
            }

            try
            {
                await app.StartAsync(ct);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or FormatException)
            {
                throw new BackendStartException($"it cannot listen on {string.Join(", ", urls)}: {Reason(e)}", e);
            }

            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(BoardCache));
            app.Services.GetRequiredService<BoardCache>().Warm(e => log.LogWarning(e, "Reading the boards at start failed."));
            return app;
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    private static string DatabaseName(BackendOptions options)
    {
        if (options.Store is not null)
        {
            return "given";
        }

        try
        {
            if (DatabaseSetting.IsPostgres(options.ConnectionString))
            {
                // Named without its user or password.
                var postgres = new Npgsql.NpgsqlConnectionStringBuilder(DatabaseSetting.PostgresConnectionString(options.ConnectionString));
                return $"{postgres.Database ?? "(the user's)"} on {postgres.Host}";
            }

            return new SqliteConnectionStringBuilder(options.ConnectionString).DataSource;
        }
        catch (ArgumentException)
        {
            return "of the connection string";
        }
    }

    // The innermost message that says something, e.g. "file is not a database" or "Address already in use".
    private static string Reason(Exception e)
    {
        string text = e is SqliteException sqlite
            ? $"{sqlite.Message.Replace("SQLite Error ", "SQLite error ", StringComparison.Ordinal)}"
            : e.Message;
        if (e.InnerException is { Message.Length: > 0 } inner && !text.Contains(inner.Message, StringComparison.Ordinal))
        {
            text += " (" + inner.Message + ")";
        }

        return text;
    }
}
