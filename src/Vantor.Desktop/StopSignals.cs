using System.Runtime.InteropServices;

namespace Vantor.Desktop;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM ask the game to quit as closing its window does: the window notices
/// <see cref="Requested"/> in its next frame and exits, and the program then stops its backend and
/// returns 0. A second signal, while the first is still being honoured, ends the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private int received;

    private StopSignals()
    {
    }

    /// <summary>True once a stop signal has come.</summary>
    public bool Requested => Volatile.Read(ref received) > 0;

    public static StopSignals Listen()
    {
        var signals = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the window's close button still works.
            }
        }
        return signals;
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
        registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The first one is handled by the game; cancelling it keeps the runtime from ending the process now.
        context.Cancel = Interlocked.Increment(ref received) == 1;
    }
}
