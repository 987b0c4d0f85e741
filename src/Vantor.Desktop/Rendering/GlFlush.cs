using System.Runtime.InteropServices;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// OpenGL's <c>glFlush</c>, looked up through SDL on first use: it hands the frame's queued drawing to the driver,
/// so that a software GL rasterises it on its own threads while the main thread goes on.
/// </summary>
internal static class GlFlush
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Flush();

    private static Flush? flush;
    private static bool lookedUp;

    /// <summary>Flushes the current GL context's commands; false when the function cannot be had.</summary>
    public static bool Run()
    {
        if (!lookedUp)
        {
            lookedUp = true;
            var getProcAddress = SdlLibrary.Function<GetProcAddress>("SDL_GL_GetProcAddress");
            IntPtr function = getProcAddress?.Invoke("glFlush") ?? IntPtr.Zero;
            flush = function == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<Flush>(function);
        }
        if (flush is null)
        {
            return false;
        }
        flush();
        return true;
    }
}
