using System.Reflection;
using System.Runtime.InteropServices;

namespace Vantor.Desktop;

/// <summary>
/// The SDL library the window runs on, for the few calls MonoGame does not offer: the one of the app's
/// native assets (the same file MonoGame loads), or the system's.
/// </summary>
internal static class SdlLibrary
{
    private static readonly IntPtr Handle = Load();

    /// <summary>A function of SDL as a delegate, or null when SDL or the function cannot be had.</summary>
    public static T? Function<T>(string name) where T : Delegate =>
        Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var function)
            ? Marshal.GetDelegateForFunctionPointer<T>(function)
            : null;

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), null, out var library))
            {
                return library;
            }
        }
        return IntPtr.Zero;
    }
}
