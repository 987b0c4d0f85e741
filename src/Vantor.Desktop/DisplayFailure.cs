using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Vantor.Desktop;

/// <summary>Tells the failures of opening a window with OpenGL (no display, no GL driver) from other faults.</summary>
public static class DisplayFailure
{
    /// <summary>The words the game prints before such a failure, for scripts and tests to recognise.</summary>
    public const string Marker = "no window with OpenGL can be opened";

    /// <summary>SDL's video drivers that draw into memory: a window on them is seen by nobody.</summary>
    private static readonly string[] UnseenDrivers = ["offscreen", "dummy"];

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentVideoDriver();

    /// <summary>The name of the video driver SDL runs on, such as "x11"; null before SDL's video starts or without SDL.</summary>
    public static string? CurrentVideoDriver() =>
        SdlLibrary.Function<GetCurrentVideoDriver>("SDL_GetCurrentVideoDriver") is { } get ? Marshal.PtrToStringUTF8(get()) : null;

    /// <summary>
    /// Why a window on SDL's <paramref name="driver"/> cannot be seen, or null when it can. When no display can be reached,
    /// SDL falls back to a driver that draws into memory, and the game would run on unseen; a driver that SDL_VIDEODRIVER
    /// asks for is taken as meant.
    /// </summary>
    public static string? UnseenWindow(string? driver, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (driver is null || !UnseenDrivers.Contains(driver, StringComparer.OrdinalIgnoreCase))
        {
            return null;
        }
        var requested = environment("SDL_VIDEODRIVER") ?? "";
        if (requested.Split(',', StringSplitOptions.TrimEntries).Contains(driver, StringComparer.OrdinalIgnoreCase))
        {
            return null;
        }
        var displays = new List<string>();
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY" })
        {
            if (environment(name) is { Length: > 0 } value)
            {
                displays.Add($"{name}={value}");
            }
        }
        var tried = displays.Count == 0 ? "DISPLAY and WAYLAND_DISPLAY are unset" : string.Join(", ", displays);
        return $"no display could be opened ({tried}); SDL fell back to its \"{driver}\" video driver, which shows nothing.";
    }

    /// <summary>The messages of the exception and its causes, outermost first.</summary>
    public static string Describe(Exception e)
    {
        var parts = new List<string>();
        for (var current = e; current is not null; current = current.InnerException)
        {
            parts.Add(current.Message);
        }
        return string.Join(" ", parts);
    }

    public static bool Matches(Exception e)
    {
        for (var current = e; current is not null; current = current.InnerException)
        {
            if (current is NoSuitableGraphicsDeviceException)
            {
                return true;
            }
            var message = current.Message;
            if (message.Contains("video device", StringComparison.OrdinalIgnoreCase)
                || message.Contains("OpenGL", StringComparison.OrdinalIgnoreCase)
                || message.Contains("GL context", StringComparison.OrdinalIgnoreCase)
                || message.Contains("SDL", StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
