using System.Runtime.InteropServices;

namespace Vantor.Desktop;

/// <summary>A small system message window with an OK button, for what the player must see before the game quits.</summary>
internal static class MessageWindow
{
    private const uint ErrorFlag = 0x10;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ShowSimpleMessageBox(uint flags, [MarshalAs(UnmanagedType.LPUTF8Str)] string title, [MarshalAs(UnmanagedType.LPUTF8Str)] string message, IntPtr window);

    /// <summary>Shows the message and waits until it is closed; false when no window could be shown (no display).</summary>
    public static bool ShowError(string title, string message)
    {
        var show = SdlLibrary.Function<ShowSimpleMessageBox>("SDL_ShowSimpleMessageBox");
        return show is not null && show(ErrorFlag, title, message, IntPtr.Zero) == 0;
    }
}
