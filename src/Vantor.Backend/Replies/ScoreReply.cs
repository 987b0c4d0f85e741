namespace Vantor.Backend.Replies;

/// <summary>
/// The reply of "/leaderboardAdd". <paramref name="WorldTimes"/> holds one number per level: how many hours ago that
/// level's newest row was made, or −1 for a level without rows in the window.
/// </summary>
public sealed record ScoreReply(bool Success, string Text, IReadOnlyList<BoardReply> Leaderboards, IReadOnlyList<float> WorldTimes);
