using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Vantor.Backend;

/// <summary>
/// The backend as a server of its own:
/// <c>dotnet run --project src/Vantor.Backend -- --urls http://127.0.0.1:5080</c>. See <see cref="BackendSettings"/>.
/// </summary>
public static class Program
{
    /// <summary>Exit code when the settings are unusable, the database cannot be used, or the server cannot listen where it was asked to.</summary>
    public const int BadSetup = 2;

    // What the process needs after its services are let go of, to end.
    private static readonly TimeSpan LastStep = TimeSpan.FromMilliseconds(500);

    // Letting go of the services takes milliseconds unless something waits for a database that answers nothing.
    private static readonly TimeSpan DisposeLimit = TimeSpan.FromSeconds(2);

    public static async Task<int> Main(string[] args)
    {
        if (BackendVersion.IsRequested(args))
        {
            Console.WriteLine($"Vantor backend {BackendVersion.Text}");
            return 0;
        }

        if (Admin.AdminCommand.IsRequested(args))
        {
            return await Admin.AdminCommand.RunAsync(args, Environment.GetEnvironmentVariable, Console.Out, Console.Error);
        }

        BackendSettings settings;
        Replays.ReplayCheckOptions replayChecks;
        try
        {
            replayChecks = Replays.ReplayCheckOptions.Read(args, Environment.GetEnvironmentVariable, out var rest);
            settings = BackendSettings.Load(rest, Environment.GetEnvironmentVariable);
        }
        catch (BackendSettingsException e)
        {
            await Console.Error.WriteLineAsync($"Vantor backend: {e.Message}");
            return BadSetup;
        }

        var options = new BackendOptions
        {
            ConnectionString = settings.ConnectionString,
            AdCounterMax = settings.AdCounterMax,
            TrustedProxies = settings.TrustedProxies,
            EventRetention = TimeSpan.FromDays(settings.EventRetentionDays),
            Replays = replayChecks,
            MetricsUrls = settings.MetricsUrls,
            JsonLogs = settings.JsonLogs,
        };
        WebApplication app;
        try
        {
            app = await BackendApp.StartAsync(options, settings.Urls);
        }
        catch (BackendStartException e)
        {
            await Console.Error.WriteLineAsync($"Vantor backend: {e.Message}");
            return BadSetup;
        }

        long stopBegan = 0;
        app.Lifetime.ApplicationStopping.Register(() => Volatile.Write(ref stopBegan, Stopwatch.GetTimestamp()));
        StopWatchdog.Watch(app.Lifetime, BackendApp.ShutdownGrace - LastStep);
        try
        {
            // Kestrel may also take addresses from its own configuration; none of them may escape loopback unasked.
            if (!settings.AllowRemote && app.Urls.FirstOrDefault(url => !ListenAddresses.IsLoopback(url)) is { } remote)
            {
                await Console.Error.WriteLineAsync($"Vantor backend: refusing to serve on {remote}; pass {BackendSettings.AllowRemoteOption} to allow it.");
                await app.StopAsync();
                return BadSetup;
            }

            Console.WriteLine($"Vantor backend listening on {string.Join(", ", app.Urls)}");
            if (app.Services.GetService<Telemetry.MetricsServer>() is { Urls.Count: > 0 } metrics)
            {
                Console.WriteLine($"Vantor backend metrics on {string.Join(", ", metrics.Urls.Select(url => url + "/metrics"))}");
            }
            await app.WaitForShutdownAsync();
            return 0;
        }
        finally
        {
            await DisposeWithinGraceAsync(app, Volatile.Read(ref stopBegan));
        }
    }

    // The services are let go of within the stop's grace: a connection that waits for a database that answers nothing
    // (and a driver that blocks while it waits) is left behind, and ends with the process.
    private static async Task DisposeWithinGraceAsync(WebApplication app, long stopBegan)
    {
        TimeSpan left = BackendApp.ShutdownGrace - LastStep - (stopBegan == 0 ? TimeSpan.Zero : Stopwatch.GetElapsedTime(stopBegan));
        left = left < DisposeLimit ? left : DisposeLimit;
        try
        {
            // On a thread of its own: letting go may block before it even returns a task.
            await Task.Run(() => app.DisposeAsync().AsTask()).WaitAsync(left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }
        catch (TimeoutException)
        {
            await Console.Error.WriteLineAsync("Vantor backend: stopped without waiting longer for the database's connections to close.");
        }
    }
}
