using Vantor.Engine.Net;
using Vantor.Game.Data;

namespace Vantor.Game;

/// <summary>
/// What the game needs from the device and the outside world, made once at start and handed
/// to the scenes: settings, the web client, the device identifier, the platform and the UTC clock.
/// </summary>
public sealed class GameServices(GameSettings settings, IHttpFormClient http, string deviceId, PlatformKind platform, TimeProvider utcClock)
{
    public GameSettings Settings { get; } = settings;

    public IHttpFormClient Http { get; } = http;

    /// <summary>The device's own random identifier, kept in the data folder.</summary>
    public string DeviceId { get; } = deviceId;

    public PlatformKind Platform { get; } = platform;

    public TimeProvider UtcClock { get; } = utcClock;

    /// <summary>The runs recorded and the one to watch next.</summary>
    public Replays.RunReplays Replays { get; } = new(settings.DataFolder);
}
