using Vantor.Engine.Net;
using Vantor.Game.Data;

namespace Vantor.Game;

/// <summary>
/// What the game needs from the device and the outside world, made once at start and handed
/// to the scenes: settings, the web client, the device identifier, the platform and the UTC clock.
/// </summary>
public sealed class GameServices(GameSettings settings, IHttpFormClient http, string deviceId, PlatformKind platform, TimeProvider utcClock)
{
    public GameSettings Settings { get; private set; } = settings;

    /// <summary>
    /// False while the host is still finding out part of the settings (the address of a backend it is starting);
    /// the splash makes <see cref="Storage"/> only once they are settled. True from the start otherwise.
    /// </summary>
    public bool IsSettled { get; private set; } = true;

    /// <summary>Marks the settings as still to come; <see cref="Settle"/> gives them.</summary>
    public GameServices Unsettled()
    {
        IsSettled = false;
        return this;
    }

    /// <summary>The settings as they finally are, from the main thread before the splash's storage is made.</summary>
    public void Settle(GameSettings settled)
    {
        ArgumentNullException.ThrowIfNull(settled);
        Settings = settled;
        IsSettled = true;
    }

    public IHttpFormClient Http { get; } = http;

    /// <summary>The device's own random identifier, kept in the data folder.</summary>
    public string DeviceId { get; } = deviceId;

    public PlatformKind Platform { get; } = platform;

    public TimeProvider UtcClock { get; } = utcClock;

    /// <summary>The program's one-time notices for the menu.</summary>
    public Data.ProgramNotices Notices { get; } = new();

    /// <summary>The runs recorded and the one to watch next.</summary>
    public Replays.RunReplays Replays { get; } = new(settings.DataFolder);
}
