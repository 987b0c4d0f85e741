namespace Vantor.Desktop.Tests;

/// <summary>What the window tests need of the display they run on.</summary>
internal static class Display
{
    public const string SkipReason = "No display to open a window on: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run).";

    public static bool IsMissing =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
