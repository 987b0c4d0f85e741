using System.Runtime.InteropServices;

namespace Vantor.Desktop.Input;

/// <summary>
/// The pointer as SDL's own motion and button events tell it, watched as SDL queues them. The window's mouse state
/// stops following these events while a button is held on some X servers (seen under Xvfb with pointers moved by
/// absolute positions), so a drag would stay where it began; and polled once a frame it misses a press and release
/// that both fall between two frames, as a touchpad's tap may. The events themselves keep coming, so they are watched
/// directly: the latest position, and every press and release of the left button in order.
/// </summary>
internal static class DesktopPointer
{
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    // Mouse events SDL makes from touches carry this device id; the touches themselves come through the touch panel.
    private const uint TouchMouseId = uint.MaxValue;
    // SDL_MouseMotionEvent and SDL_MouseButtonEvent both keep the device at offset 12 and x and y, 32-bit, at 20 and 24;
    // the button event has its button at 16.
    private const int WhichOffset = 12;
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    private static readonly EventWatch Watch = OnEvent;
    private static readonly Queue<ButtonChange> Changes = new();
    private static long latest = long.MinValue;
    private static bool started;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventWatch(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(IntPtr filter, IntPtr userData);

    /// <summary>A press or release of the left button, where it happened in window pixels.</summary>
    public readonly record struct ButtonChange(bool Down, int X, int Y);

    /// <summary>True once the events are watched: presses and releases then come from <see cref="TryTakeButton"/>.</summary>
    public static bool IsWatching => started;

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

    /// <summary>The oldest press or release of the left button not taken yet.</summary>
    public static bool TryTakeButton(out ButtonChange change)
    {
        lock (Changes)
        {
            return Changes.TryDequeue(out change);
        }
    }

    /// <summary>Forgets the presses and releases not taken yet, as when the window is in the background.</summary>
    public static void ForgetButtons()
    {
        lock (Changes)
        {
            Changes.Clear();
        }
    }

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        uint type = (uint)Marshal.ReadInt32(sdlEvent);
        if (type is MouseMotion or MouseButtonDown or MouseButtonUp)
        {
            int x = Marshal.ReadInt32(sdlEvent, XOffset);
            int y = Marshal.ReadInt32(sdlEvent, YOffset);
            Interlocked.Exchange(ref latest, (long)x << 32 | (uint)y);
            if (type != MouseMotion && Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton
                && (uint)Marshal.ReadInt32(sdlEvent, WhichOffset) != TouchMouseId)
            {
                lock (Changes)
                {
                    Changes.Enqueue(new ButtonChange(type == MouseButtonDown, x, y));
                }
            }
        }
        return 1;
    }

    private static AddEventWatch? Resolve() => SdlLibrary.Function<AddEventWatch>("SDL_AddEventWatch");
}
