using System.Runtime.InteropServices;
using Microsoft.Extensions.Hosting;

namespace Vantor.Backend;

/// <summary>
/// Ends a stand-alone server that is still running when its stop's grace is over, whatever holds it: a database driver
/// can block the stopping thread itself while it cancels (Npgsql waits for a server that answers nothing to take its
/// cancel request), out of reach of every time limit of the host. It watches on a thread of its own, so that a thread
/// pool that is all blocked cannot keep it from firing, and ends the process at once, with code 0: a stop was asked for.
/// </summary>
internal static class StopWatchdog
{
    /// <summary>Watches from the moment the stop begins.</summary>
    public static void Watch(IHostApplicationLifetime lifetime, TimeSpan grace)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        lifetime.ApplicationStopping.Register(() => new Thread(() =>
        {
            Thread.Sleep(grace);
            Console.Error.WriteLine($"Vantor backend: still stopping after {grace.TotalSeconds:F1} s (something waits for the database); ending now.");
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                // No exit handler runs: one of them may wait as well.
                ExitAtOnce(0);
            }

            Environment.Exit(0);
        })
        {
            IsBackground = true,
            Name = "Stop watchdog",
        }.Start());
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitAtOnce(int status);
}
