namespace Vantor.Backend.Limits;

/// <summary>
/// What the web server allows its clients' connections, so that idle and slow clients cannot use up the process:
/// how many at once in all and from one address, how long a connection may sit idle or take over its request
/// headers, and the least rate at which a request body must arrive and a reply be read.
/// </summary>
public sealed record ConnectionLimits
{
    public int MaxConnections { get; init; } = 2000;

    public int MaxConnectionsPerAddress { get; init; } = 64;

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
    /// (<see cref="GameConnectionSlots"/>).
    /// </summary>
    public static ConnectionLimits BuiltIn { get; } = new()
    {
        MaxConnections = 32,
        // Also how long a new connection may stay silent: a flood of idle ones clears within seconds.
        KeepAliveTimeout = TimeSpan.FromSeconds(5),
        RequestHeadersTimeout = TimeSpan.FromSeconds(5),
    };
}
