namespace Vantor.Backend.Limits;

/// <summary>
/// What the web server allows its clients' connections, so that idle and slow clients cannot use up the process:
/// how many at once in all and from one address, how long a new connection may stay without a whole request, how
/// long a working one may sit idle or take over its request headers, and the least rate at which a request body must
/// arrive and a reply be read.
/// </summary>
public sealed record ConnectionLimits
{
    /// <summary>Open files the process keeps for itself beyond its connections: the database, logs, connections being refused.</summary>
    public const int ReservedFiles = 512;

    /// <summary>The most connections at once; fewer where the process may not open as many files (<see cref="SlotsFor"/>).</summary>
    public int MaxConnections { get; init; } = 20000;

    public int MaxConnectionsPerAddress { get; init; } = 64;

    /// <summary>How long a new connection may go without sending a whole request (<see cref="ConnectionSlots"/>).</summary>
    public TimeSpan SilentTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long it may while at least <see cref="CrowdedShare"/> of the slots are taken.</summary>
    public TimeSpan CrowdedSilentTimeout { get; init; } = TimeSpan.FromSeconds(3);

    public double CrowdedShare { get; init; } = 0.75;

    /// <summary>How long a connection that sent a request may wait for its next one.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Bytes per second a request body must keep up after <see cref="MinDataRateGrace"/>; a reply must be read as fast.</summary>
    public double MinDataRate { get; init; } = 240;

    public TimeSpan MinDataRateGrace { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A server of its own, open to every game that can reach it.</summary>
    public static ConnectionLimits Standalone { get; } = new();

    /// <summary>
    /// The game's built-in server: one game on this machine needs a handful of connections. Every one comes from this
    /// machine, so there is no limit per address; the connections that brought the game's key are kept first instead
    /// (<see cref="ConnectionSlots"/>).
    /// </summary>
    public static ConnectionLimits BuiltIn { get; } = new()
    {
        MaxConnections = 32,
        SilentTimeout = TimeSpan.FromSeconds(5),
        CrowdedSilentTimeout = TimeSpan.FromSeconds(5),
        KeepAliveTimeout = TimeSpan.FromSeconds(5),
        RequestHeadersTimeout = TimeSpan.FromSeconds(5),
    };

    /// <summary>The connection slots a process may hold that can open <paramref name="openFiles"/> files; null when unknown.</summary>
    public int SlotsFor(long? openFiles) =>
        openFiles is { } files ? (int)Math.Clamp(files - ReservedFiles, Math.Min(16, MaxConnections), MaxConnections) : MaxConnections;
}
