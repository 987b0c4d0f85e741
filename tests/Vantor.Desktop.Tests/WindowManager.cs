using System.Diagnostics;

namespace Vantor.Desktop.Tests;

/// <summary>A small window manager (openbox) on the test display for as long as it is not disposed.</summary>
internal sealed class WindowManager : IDisposable
{
    private readonly Process process;

    private WindowManager(Process process)
    {
        this.process = process;
    }

    public static WindowManager Start()
    {
        var process = ToolProcess.Start("openbox", "The window tests with a window manager need openbox, which is not installed (.ci/run installs it).");
        // It takes the display's windows over within a moment.
        Thread.Sleep(1000);
        return new WindowManager(process);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
        Thread.Sleep(300);
    }
}
