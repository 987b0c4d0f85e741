using Vantor.Engine;
using Vantor.Engine.Net;
using Vantor.Engine.Timing;
using Vantor.Game.Data;

namespace Vantor.Game.Online;

/// <summary>
/// Sends play events to the backend's event log. Lives across scene loads; the first live instance is
/// <see cref="self"/>. Callers run the event routine on their own object, so a scene change within its first
/// frame drops the event before it is sent:
/// <c>StartRoutine(World.Service<AnalyticsManager>()!.Analytics(services.DeviceId, "LEVEL-START", "0"));</c>
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static AnalyticsManager? self => World.Current?.Service<AnalyticsManager>();

    public GameServices services = null!;

    /// <summary>The live instance, or a new one on its own object that survives scene loads. For the scene builders.</summary>
    public static AnalyticsManager Ensure(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        if (world.Service<AnalyticsManager>() is { } live)
        {
            return live;
        }

        return world.Spawn(new GameObject(nameof(AnalyticsManager))).AddComponent(new AnalyticsManager { services = services });
    }

    public override void Awake()
    {
        if (World.ClaimService(this))
        {
            gameObject.SurvivesSceneLoad = true;
        }
    }

    /// <summary>
    /// Logs "Analytics", waits one frame, posts "deviceId", "event", "data" to "/analyticsLog" and logs "Logged"
    /// once the post has succeeded. Nothing else happens, whatever the outcome.
    /// </summary>
    public IEnumerator<Wait?> Analytics(string deviceId, string eventName, string data)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(data);
        return AnalyticsRoutine(deviceId, eventName, data);
    }

    private IEnumerator<Wait?> AnalyticsRoutine(string deviceId, string eventName, string data)
    {
        var log = Log;
        log.Info("Analytics");
        yield return Wait.NextFrame;

        var request = FormPostRequest.Start(services.Http, Storage.ApiOf(World) + BackendApi.AnalyticsLogPath,
        [
            new FormField("deviceId", deviceId),
            new FormField("event", eventName),
            new FormField("data", data),
        ]);
        yield return Wait.Until(() => request.IsDone);

        if (request.Reply!.IsSuccess)
        {
            log.Info("Logged");
        }
    }
}
