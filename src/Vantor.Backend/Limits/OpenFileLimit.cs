using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Vantor.Backend.Limits;

/// <summary>
/// The number of files the process may open, which bounds its connections: each is one. Many systems start a process
/// with a soft limit of 1,024 under a far higher hard limit; <see cref="Raise"/> lifts the soft one as far as allowed.
/// </summary>
public static class OpenFileLimit
{
    // macOS refuses a soft limit above its kernel's OPEN_MAX even when the hard limit is unlimited.
    private const ulong MacOpenMax = 10240;

    /// <summary>Lifts the soft limit to the hard one on Linux and macOS; the soft limit before and after, or null elsewhere or when it cannot be read.</summary>
    public static (long Before, long After)? Raise()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return null;
        }

        int resource = OperatingSystem.IsLinux() ? 7 : 8;
        if (GetLimit(resource, out Limit limit) != 0)
        {
            return null;
        }

        ulong before = limit.Soft;
        if (limit.Soft < limit.Hard)
        {
            var wanted = limit with { Soft = limit.Hard };
            if (SetLimit(resource, wanted) != 0 && OperatingSystem.IsMacOS() && before < MacOpenMax)
            {
                SetLimit(resource, limit with { Soft = Math.Min(MacOpenMax, limit.Hard) });
            }

            GetLimit(resource, out limit);
        }

        return (Count(before), Count(limit.Soft));
    }

    /// <summary>Tells the operator how many connections the server holds, and when open files hold it below its limit.</summary>
    public static void Log(ILogger log, (long Before, long After)? files, int slots, ConnectionLimits limits)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(limits);
        if (files is not { } known)
        {
            return;
        }

        string raised = known.After > known.Before ? $" (raised from {known.Before})" : "";
        if (slots < limits.MaxConnections)
        {
            log.LogWarning(
                "Open files are limited to {Files}{Raised}: at most {Slots} connections instead of {Max}. Raise the hard limit (LimitNOFILE in the systemd unit) to hold them all.",
                known.After, raised, slots, limits.MaxConnections);
        }
        else
        {
            log.LogInformation("Open files limited to {Files}{Raised}: at most {Slots} connections, {PerAddress} from one address.", known.After, raised, slots, limits.MaxConnectionsPerAddress);
        }
    }

    // "Unlimited" is the largest value.
    private static long Count(ulong files) => files > long.MaxValue ? long.MaxValue : (long)files;

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetLimit(int resource, out Limit limit);

    [DllImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static extern int SetLimit(int resource, in Limit limit);

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Limit(ulong Soft, ulong Hard);
}
