using System.Runtime.InteropServices;

namespace Vantor.Desktop.Input;

/// <summary>
/// The pointer's latest position in the window, taken from SDL's own motion and button events as
/// SDL queues them. The window's mouse state stops following these events while a button is held
/// on some X servers (seen under Xvfb with pointers moved by absolute positions), so a drag would
/// stay where it began; the events themselves keep coming, so they are watched directly.
/// </summary>
internal static class DesktopPointer
{
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    // SDL_MouseMotionEvent and SDL_MouseButtonEvent both keep x and y, 32-bit, at these offsets.
    private const int XOffset = 20;
    private const int YOffset = 24;

    private static readonly EventWatch Watch = OnEvent;
    private static long latest = long.MinValue;
    private static bool started;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventWatch(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(IntPtr filter, IntPtr userData);

    /// <summary>Starts watching SDL's events; call once the window exists. False when SDL's library cannot be reached.</summary>
    public static bool Start()
    {
        if (started)
        {
            return true;
        }
        var add = Resolve();
        if (add is null)
        {
            return false;
        }
        add(Marshal.GetFunctionPointerForDelegate(Watch), IntPtr.Zero);
        started = true;
        return true;
    }

    /// <summary>The pointer's position in window pixels as of its latest event, if one has come since <see cref="Start"/>.</summary>
    public static bool TryGet(out int x, out int y)
    {
        long packed = Interlocked.Read(ref latest);
        x = (int)(packed >> 32);
        y = (int)packed;
        return packed != long.MinValue;
    }

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        uint type = (uint)Marshal.ReadInt32(sdlEvent);
        if (type is MouseMotion or MouseButtonDown or MouseButtonUp)
        {
            long x = Marshal.ReadInt32(sdlEvent, XOffset);
            long y = (uint)Marshal.ReadInt32(sdlEvent, YOffset);
            Interlocked.Exchange(ref latest, x << 32 | y);
        }
        return 1;
    }

    private static AddEventWatch? Resolve() => SdlLibrary.Function<AddEventWatch>("SDL_AddEventWatch");
}
