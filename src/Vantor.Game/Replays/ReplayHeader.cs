using Vantor.Game.Data;

namespace Vantor.Game.Replays;

/// <summary>
/// What a replay says about its run: the game version that recorded it, the run's seed, plane and
/// level, and how it ended: score, end, the frame in which it ended (counted from 0) and the
/// <see cref="StateHash"/> of the game at that moment, which ties the outcome to every frame before it.
/// </summary>
public sealed record ReplayHeader(string Version, int Seed, int Plane, int Level, int Score, RunEnd End, int EndFrame, ulong EndState = 0);
