using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Vantor.Desktop.Tests;

/// <summary>
/// The real game in a process of its own, with a silent sound device: its console output as it comes, signals
/// sent to it, and its end. Disposing it kills a game that is still running.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private GameProcess(Process process)
    {
        this.process = process;
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Everything it has written so far, both streams.</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public static GameProcess Start(params string[] args) => Start(args, new Dictionary<string, string?>());

    /// <param name="environment">Variables to set for the game besides the test's own; a null value unsets one.</param>
    public static GameProcess Start(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // A test run started in the background or under nohup ignores SIGINT, and a process keeps what it was started
        // with; env gives the game the default back, as a player's terminal would have it.
        var start = new ProcessStartInfo(CanResetSigInt.Value ? "env" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (CanResetSigInt.Value)
        {
            start.ArgumentList.Add(ResetSigInt);
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vantor.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // A silent OpenAL device, so the test neither needs nor disturbs a sound card.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        var process = new Process { StartInfo = start };
        var game = new GameProcess(process);
        process.OutputDataReceived += (_, e) => game.Append(e.Data);
        process.ErrorDataReceived += (_, e) => game.Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>
    /// True when the games started here get SIGINT at its default: env can reset it (GNU coreutils 8.31 or later), or
    /// this test run does not ignore it in the first place.
    /// </summary>
    public static bool StartsWithSigIntAtDefault => CanResetSigInt.Value || !IgnoresSigInt();

    private const string ResetSigInt = "--default-signal=INT";

    private static readonly Lazy<bool> CanResetSigInt = new(() =>
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        try
        {
            using var env = Process.Start(new ProcessStartInfo("env", [ResetSigInt, "true"]) { RedirectStandardError = true, UseShellExecute = false })!;
            env.StandardError.ReadToEnd();
            env.WaitForExit();
            return env.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    /// <summary>Whether this process was started with SIGINT ignored; where the system does not tell, it is taken as not.</summary>
    private static bool IgnoresSigInt()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status))
        {
            return false;
        }
        var ignored = File.ReadLines(status).FirstOrDefault(line => line.StartsWith("SigIgn:", StringComparison.Ordinal));
        return ignored is not null
            && ulong.TryParse(ignored["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out var mask)
            && (mask & (1UL << (SigInt - 1))) != 0;
    }

    /// <summary>Waits until the output contains <paramref name="text"/>; false when the time is up or the game has ended first.</summary>
    public bool WaitForOutput(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (Output.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
            if (process.HasExited)
            {
                process.WaitForExit();
                return Output.Contains(text, StringComparison.Ordinal);
            }
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Waits for the end of the process and of its output; false when the time is up first.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            return false;
        }
        process.WaitForExit();
        return true;
    }

    /// <summary>Sends a signal such as <see cref="SigTerm"/> to the process.</summary>
    public void Signal(int signal)
    {
        if (Kill(process.Id, signal) != 0)
        {
            throw new InvalidOperationException($"Signal {signal} could not be sent to {process.Id}: error {Marshal.GetLastPInvokeError()}.");
        }
    }

    public const int SigInt = 2;
    public const int SigKill = 9;
    public const int SigTerm = 15;

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is not null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
