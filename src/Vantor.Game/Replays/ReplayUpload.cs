using System.Globalization;
using Vantor.Engine;
using Vantor.Engine.Net;
using Vantor.Engine.Timing;
using Vantor.Game.Data;

namespace Vantor.Game.Replays;

/// <summary>
/// Sends the replay of a run whose score the backend has just recorded, keyed by the id it gave that
/// score, so the backend can check it. Only the run that made that very score goes: same level, plane
/// and score. The outcome goes to the log; the player waits for nothing.
/// </summary>
public static class ReplayUpload
{
    public const string Path = "/replayAdd";

    public static void Send(Component owner, GameServices services, long scoreId, int level, int plane, int score)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(services);
        var run = services.Replays.LastRun;
        if (scoreId <= 0 || run is null || run.Header.Level != level || run.Header.Plane != plane || run.Header.Score != score)
        {
            return;
        }
        owner.StartRoutine(SendRoutine(owner, services, scoreId, run));
    }

    /// <summary>Unpadded base64url, as the replay travels in a form field.</summary>
    public static string Encode(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static IEnumerator<Wait?> SendRoutine(Component owner, GameServices services, long scoreId, Replay run)
    {
        var request = FormPostRequest.Start(services.Http, Storage.ApiOf(owner.World) + Path,
        [
            new FormField("userId", services.DeviceId),
            new FormField("scoreId", scoreId.ToString(CultureInfo.InvariantCulture)),
            new FormField("replay", Encode(run.ToBytes())),
        ]);
        yield return Wait.Until(() => request.IsDone);
        var reply = request.Reply!;
        owner.Log.Info(reply.IsSuccess ? $"Replay of score {scoreId} sent." : $"Replay of score {scoreId} not sent: {reply.Error}");
    }
}
