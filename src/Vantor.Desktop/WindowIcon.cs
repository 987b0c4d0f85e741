using System.Runtime.InteropServices;
using Vantor.Engine.Graphics;
using Vantor.Engine.Logging;
using Vantor.Game.Content.Art;

namespace Vantor.Desktop;

/// <summary>
/// Gives the game window the game's own icon through SDL, the library MonoGame's desktop window
/// runs on, in place of the framework's default picture. The icon is drawn on a worker once the
/// first frame is on screen (so that it takes nothing from the window's opening), and set on the game's
/// thread once it is ready.
/// </summary>
internal sealed class WindowIcon
{
    private Task<Picture>? drawing;
    private bool done;

    /// <summary>
    /// The size the icon is drawn at: desktops scale it down for title bars and task lists, and
    /// macOS shows it in the dock, larger.
    /// </summary>
    public static int Size => OperatingSystem.IsMacOS() ? 256 : 128;

    /// <summary>Starts drawing the icon on its first call, sets it once the drawing has finished; until then, and afterwards, does nothing.</summary>
    public void ApplyWhenDrawn(IntPtr window, GameLog log)
    {
        drawing ??= Task.Run(() => AppIconArt.Draw(Size));
        if (done || !drawing.IsCompleted)
        {
            return;
        }
        done = true;
        if (drawing.Exception is { } failure)
        {
            log.Error($"The window icon could not be set: drawing it failed ({failure.InnerException?.Message}).");
            return;
        }
        Apply(window, drawing.Result, log);
    }

    // SDL_PIXELFORMAT_ABGR8888: on the little-endian machines the game ships for, the bytes lie in memory as R, G, B, A.
    private const uint RgbaBytes = 0x16762004;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    /// <summary>Sets the picture as the icon of the SDL window; a failure is logged and the window keeps its old icon.</summary>
    private static bool Apply(IntPtr window, Picture picture, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(log);
        if (window == IntPtr.Zero)
        {
            log.Error("The window icon could not be set: no SDL window.");
            return false;
        }
        if (!TryLoadSdl(out var library))
        {
            log.Error("The window icon could not be set: the SDL library was not found.");
            return false;
        }
        try
        {
            var create = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFrom>(NativeLibrary.GetExport(library, "SDL_CreateRGBSurfaceWithFormatFrom"));
            var set = Marshal.GetDelegateForFunctionPointer<SetIcon>(NativeLibrary.GetExport(library, "SDL_SetWindowIcon"));
            var free = Marshal.GetDelegateForFunctionPointer<FreeSurface>(NativeLibrary.GetExport(library, "SDL_FreeSurface"));
            var pinned = GCHandle.Alloc(picture.Pixels, GCHandleType.Pinned);
            try
            {
                // SDL copies the pixels into the window's own icon, so the surface is freed at once.
                IntPtr surface = create(pinned.AddrOfPinnedObject(), picture.Width, picture.Height, 32, picture.Width * 4, RgbaBytes);
                if (surface == IntPtr.Zero)
                {
                    log.Error("The window icon could not be set: SDL could not wrap its pixels.");
                    return false;
                }
                set(window, surface);
                free(surface);
                return true;
            }
            finally
            {
                pinned.Free();
            }
        }
        catch (EntryPointNotFoundException e)
        {
            log.Error($"The window icon could not be set: {e.Message}");
            return false;
        }
    }

    private static bool TryLoadSdl(out IntPtr library)
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        // The same copy MonoGame loaded: beside the game in a package, under runtimes/ in a build folder.
        return NativeLibrary.TryLoad(name, typeof(WindowIcon).Assembly, null, out library)
            || NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, name), out library)
            || NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", name), out library)
            || NativeLibrary.TryLoad(name, out library);
    }
}
