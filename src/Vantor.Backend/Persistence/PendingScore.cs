namespace Vantor.Backend.Persistence;

/// <summary>A score waiting for its turn to be written; <see cref="Result"/> completes once it is committed.</summary>
internal sealed class PendingScore(string deviceId, int level, int plane, int score)
{
    public string DeviceId { get; } = deviceId;

    public int Level { get; } = level;

    public int Plane { get; } = plane;

    public int Score { get; } = score;

    public TaskCompletionSource<AddedScore> Result { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
