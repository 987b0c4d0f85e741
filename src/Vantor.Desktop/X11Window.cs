using System.Runtime.InteropServices;

namespace Vantor.Desktop;

/// <summary>
/// The window as the X server has it, for what SDL cannot tell: without a window manager nobody carries out a
/// full-screen request, and SDL still reports the size it asked for. Every call is false (does nothing) when the
/// window is not an X11 one.
/// </summary>
internal static class X11Window
{
    private const int SubsystemX11 = 2;
    private const int InfoSize = 128;
    private const int DisplayOffset = 8;
    private const int WindowOffset = 16;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowWmInfo(IntPtr window, IntPtr info);

    /// <summary>The size the X server gives the window's drawing area.</summary>
    public static bool TryGetSize(IntPtr sdlWindow, out int width, out int height)
    {
        width = height = 0;
        if (!TryGetHandles(sdlWindow, out var display, out var window))
        {
            return false;
        }
        try
        {
            if (XGetGeometry(display, window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0)
            {
                return false;
            }
            width = (int)w;
            height = (int)h;
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Places and sizes the window directly, as a window manager would.</summary>
    public static bool MoveResize(IntPtr sdlWindow, int x, int y, int width, int height)
    {
        if (!TryGetHandles(sdlWindow, out var display, out var window))
        {
            return false;
        }
        try
        {
            XMoveResizeWindow(display, window, x, y, (uint)width, (uint)height);
            XFlush(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    private static bool TryGetHandles(IntPtr sdlWindow, out IntPtr display, out IntPtr window)
    {
        display = window = IntPtr.Zero;
        var getInfo = SdlLibrary.Function<GetWindowWmInfo>("SDL_GetWindowWMInfo");
        if (getInfo is null || sdlWindow == IntPtr.Zero || !OperatingSystem.IsLinux())
        {
            return false;
        }
        var info = Marshal.AllocHGlobal(InfoSize);
        try
        {
            for (int i = 0; i < InfoSize; i++)
            {
                Marshal.WriteByte(info, i, 0);
            }
            // The SDL version the structure is laid out for: 2.0.x.
            Marshal.WriteByte(info, 0, 2);
            if (getInfo(sdlWindow, info) != 1 || Marshal.ReadInt32(info, 4) != SubsystemX11)
            {
                return false;
            }
            display = Marshal.ReadIntPtr(info, DisplayOffset);
            window = Marshal.ReadIntPtr(info, WindowOffset);
            return display != IntPtr.Zero && window != IntPtr.Zero;
        }
        finally
        {
            Marshal.FreeHGlobal(info);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [DllImport("libX11.so.6")]
    private static extern int XMoveResizeWindow(IntPtr display, IntPtr window, int x, int y, uint width, uint height);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
