using System.Diagnostics;

namespace Vantor.Backend.Tests;

/// <summary>The stand-alone backend as a process of its own, run from the test's output folder.</summary>
internal sealed class BackendProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;

    private BackendProcess(Process process)
    {
        this.process = process;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public static BackendProcess Start(params string[] args) => StartAs(null, args);

    /// <summary>Starts the server, as the user <paramref name="user"/> when given (which needs root).</summary>
    public static BackendProcess StartAs(string? user, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(user is null ? dotnet : "setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (user is not null)
        {
            foreach (string arg in (string[])["--reuid=" + user, "--regid=" + user, "--clear-groups", dotnet])
            {
                start.ArgumentList.Add(arg);
            }

            start.Environment["HOME"] = Path.GetTempPath();
            start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }

        start.ArgumentList.Add(Path.Join(AppContext.BaseDirectory, "Vantor.Backend.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("ASPNETCORE_URLS");
        start.Environment.Remove("VANTOR_BACKEND_DB");
        // Tests run side by side: none takes the metrics' fixed port unless it asks for an address.
        start.Environment["VANTOR_BACKEND_METRICS_URLS"] = "none";
        return new BackendProcess(Process.Start(start)!);
    }

    /// <summary>Waits for the process to end by itself; kills it and fails after <paramref name="limit"/>.</summary>
    public async Task<(int ExitCode, string Out, string Error)> WaitForExitAsync(TimeSpan limit)
    {
        using var wait = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(wait.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The backend did not exit within {limit.TotalSeconds} s. Its output: {await stdout} {await stderr}");
        }

        return (process.ExitCode, await stdout, await stderr);
    }

    /// <summary>All the process wrote, once it has ended.</summary>
    public async Task<(int ExitCode, string Out, string Error)> OutputAsync() => (process.ExitCode, await stdout, await stderr);

    /// <summary>Asks the process to stop, as a service manager does (SIGTERM).</summary>
    public void SendStop()
    {
        using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Ends the process if it still runs.</summary>
    public void Stop()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
    }
}
