using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vantor.Game.Data;

/// <summary>
/// Reads one of the data folder's small files whole, and only if it is a regular file of a sane size:
/// a pipe or device under the file's name must neither hang the start nor fill the memory.
/// </summary>
public static class SmallFileReader
{
    /// <summary>Reads the whole of <paramref name="path"/>.</summary>
    /// <exception cref="FileNotFoundException">Nothing exists at the path.</exception>
    /// <exception cref="InvalidDataException">It is not a regular file, it is empty, or it holds more than <paramref name="maxBytes"/> bytes.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">Access is denied.</exception>
    public static byte[] Read(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException($"{path} does not exist.", path);
        }
        // Pipes, sockets and devices report no length, so this refuses them before anything opens them.
        if (info.Length == 0)
        {
            throw new InvalidDataException("the file is empty or not a regular file");
        }
        if (info.Length > maxBytes)
        {
            throw new InvalidDataException($"the file holds {info.Length} bytes, more than the {maxBytes} it may");
        }
        using var stream = OpenForReading(path);
        if (!stream.CanSeek)
        {
            throw new InvalidDataException("not a regular file");
        }
        // Read at most one byte past the limit, whatever the length said a moment ago.
        var buffer = new byte[maxBytes + 1];
        int total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
        }
        if (total > maxBytes)
        {
            throw new InvalidDataException($"the file holds more than the {maxBytes} bytes it may");
        }
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading. On Linux and macOS the open does not wait for a writer,
    /// so a pipe put in the file's place meanwhile comes back at once, as a stream that cannot seek.
    /// </summary>
    public static FileStream OpenForReading(string path)
    {
        if (NonBlockingFlags() is int flags)
        {
            int fd;
            try
            {
                fd = Open(path, flags);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            }
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)}).");
            }
            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC as each system numbers them.
    private static int? NonBlockingFlags()
    {
        if (OperatingSystem.IsLinux())
        {
            return 0x800 | 0x80000;
        }
        if (OperatingSystem.IsMacOS())
        {
            return 0x4 | 0x1000000;
        }
        return null;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
