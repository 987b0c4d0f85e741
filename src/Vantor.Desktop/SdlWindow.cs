using System.Runtime.InteropServices;

namespace Vantor.Desktop;

/// <summary>
/// The window's SDL calls that MonoGame does not offer: its smallest size, its size set directly, and whether it
/// is minimised. Every call does nothing (is false) when SDL or the function cannot be had.
/// </summary>
internal static class SdlWindow
{
    private const uint MinimisedFlag = 0x40;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetSize(IntPtr window, int width, int height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetFlags(IntPtr window);

    private static readonly SetSize? SetMinimumSize = SdlLibrary.Function<SetSize>("SDL_SetWindowMinimumSize");
    private static readonly SetSize? SetWindowSize = SdlLibrary.Function<SetSize>("SDL_SetWindowSize");
    private static readonly GetFlags? GetWindowFlags = SdlLibrary.Function<GetFlags>("SDL_GetWindowFlags");

    /// <summary>Tells the window manager the smallest size the player may give the window.</summary>
    public static bool LimitSize(IntPtr window, int width, int height)
    {
        if (SetMinimumSize is null || window == IntPtr.Zero)
        {
            return false;
        }
        SetMinimumSize(window, width, height);
        return true;
    }

    /// <summary>Sizes the window's drawing area.</summary>
    public static bool Resize(IntPtr window, int width, int height)
    {
        if (SetWindowSize is null || window == IntPtr.Zero)
        {
            return false;
        }
        SetWindowSize(window, width, height);
        return true;
    }

    /// <summary>True while the window is minimised.</summary>
    public static bool IsMinimised(IntPtr window) =>
        GetWindowFlags is not null && window != IntPtr.Zero && (GetWindowFlags(window) & MinimisedFlag) != 0;
}
