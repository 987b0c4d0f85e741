using System.Diagnostics;

namespace Vantor.Desktop.Tests;

/// <summary>Starts the helper programs of the window tests: xdotool and xwininfo, a window manager, another program's window.</summary>
internal static class ToolProcess
{
    /// <summary>Starts a program that runs beside the test, its output drained.</summary>
    /// <param name="missing">Why the test needs the program, said when it is not installed.</param>
    public static Process Start(string name, string missing, params string[] args)
    {
        var process = Launch(name, missing, args);
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Starts a program with its output and errors to be read by the caller.</summary>
    public static Process Launch(string name, string missing, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException(missing, e);
        }
        return process;
    }
}
