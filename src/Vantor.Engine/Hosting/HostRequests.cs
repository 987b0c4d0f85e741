namespace Vantor.Engine.Hosting;

/// <summary>
/// What the game asks of the program around it: to quit, or to switch between a window and full screen.
/// The host takes each request once and tells whether it shows full screen; a headless host takes none.
/// </summary>
public sealed class HostRequests
{
    private bool quit;
    private bool toggleFullScreen;

    /// <summary>True while the host shows the game full screen, as the host last said.</summary>
    public bool IsFullScreen { get; set; }

    /// <summary>False where the host cannot quit or change its display (a headless host), so screens hide those buttons.</summary>
    public bool SupportsWindow { get; set; }

    /// <summary>True while the host's window is in the background: it lost the focus or is minimised. A headless host never is.</summary>
    public bool IsInBackground { get; set; }

    public bool IsQuitRequested => quit;

    public void RequestQuit() => quit = true;

    public void RequestFullScreenToggle() => toggleFullScreen = true;

    /// <summary>True once after <see cref="RequestFullScreenToggle"/>.</summary>
    public bool TakeFullScreenToggle()
    {
        bool asked = toggleFullScreen;
        toggleFullScreen = false;
        return asked;
    }
}
