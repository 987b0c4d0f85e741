using System.Runtime.InteropServices;
using Vantor.Game.Data;

namespace Vantor.Game.Replays;

/// <summary>
/// What a replay says about its run: the game version that recorded it, the run's seed, plane and
/// level, and how it ended: score, end, the frame in which it ended (counted from 0) and the
/// <see cref="StateHash"/> of the game at that moment, which ties the outcome to every frame before it.
/// <see cref="Recorder"/> names the system and processor that recorded it, for diagnostics only: a run
/// plays the same everywhere, so nothing judges a replay by it.
/// </summary>
public sealed record ReplayHeader(string Version, int Seed, int Plane, int Level, int Score, RunEnd End, int EndFrame, ulong EndState = 0, string Recorder = "")
{
    /// <summary>The longest <see cref="Recorder"/> a replay holds, in UTF-8 bytes.</summary>
    public const int MaxRecorderBytes = 64;

    /// <summary>This system and processor, as a replay recorded here names them: "Linux X64", "Windows Arm64", ….</summary>
    public static string ThisSystem { get; } = SystemName() + " " + RuntimeInformation.ProcessArchitecture;

    private static string SystemName() =>
        OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsFreeBSD() ? "FreeBSD"
        : "another system";
}
