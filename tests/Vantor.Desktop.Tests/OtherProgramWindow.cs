/*
 * Runs xmessage as a child process and hands out its window id once the window is viewable;
 * Dispose ends the process, and the window with it.
 */
using System.Diagnostics;

namespace Vantor.Desktop.Tests;

/// <summary>A small window of another program (xmessage) on the test display, for as long as it is not disposed.</summary>
internal sealed class OtherProgramWindow : IDisposable
{
    private const string Title = "Another program";

    private readonly Process process;

    private OtherProgramWindow(Process process, string window)
    {
        this.process = process;
        Window = window;
    }

    /// <summary>The window's X id.</summary>
    public string Window { get; }

    public static OtherProgramWindow Start(TimeSpan limit)
    {
        var process = ToolProcess.Start("xmessage", "The focus test needs xmessage, which is not installed (.ci/run installs x11-utils).", "-title", Title, "Another program's window");
        // The window is looked up by the same title that was passed to xmessage. Each of the two
        // waits gets the full limit, not a share of it.
        var window = Xdo.FindWindow(Title, limit);
        if (window is null || !Xdo.WaitViewable(window, limit))
        {
            // No object is returned on this path, so nobody else could end the process.
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("xmessage showed no window.");
        }
        return new OtherProgramWindow(process, window);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
    }
}
