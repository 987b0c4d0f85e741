namespace Vantor.Game.Replays;

/// <summary>A replay played back to its end, and how the playback ended.</summary>
public sealed record WatchedRun(Replay Replay, RunOutcome Outcome);
