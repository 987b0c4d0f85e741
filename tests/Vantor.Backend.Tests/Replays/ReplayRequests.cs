using System.Globalization;
using Vantor.Backend.Replays;
using Vantor.Game.Replays;

namespace Vantor.Backend.Tests.Replays;

/// <summary>The replay requests the tests send as the game would, and the wait for a check's verdict.</summary>
internal static class ReplayRequests
{
    public static Task<BackendReply> UploadAsync(BackendFixture backend, string device, long scoreId, byte[] replay) =>
        backend.PostAsync(ReplayEndpoints.AddPath, ("userId", device), ("scoreId", scoreId.ToString(CultureInfo.InvariantCulture)), ("replay", ReplayUpload.Encode(replay)));

    /// <summary>The score's status once it is no longer pending, or as it stands after 90 s.</summary>
    public static async Task<string> SettledStatusAsync(BackendFixture backend, string device, long scoreId)
    {
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (true)
        {
            var reply = await backend.PostAsync(ReplayEndpoints.StatusPath, ("userId", device), ("scoreId", scoreId.ToString(CultureInfo.InvariantCulture)));
            Assert.Equal(200, reply.Status);
            if (!reply.Text.StartsWith("pending", StringComparison.Ordinal) || DateTime.UtcNow > deadline)
            {
                return reply.Text;
            }
            await Task.Delay(100);
        }
    }
}
