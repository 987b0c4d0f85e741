using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Vantor.Backend.Limits;

/// <summary>
/// Closes a new connection at once when its address already holds <see cref="Limit"/> open ones, so one client's
/// flood leaves room for everyone else within the server's total. Connections from a trusted proxy, which carry
/// many clients, are not counted.
/// </summary>
public sealed class ConnectionsPerAddress(int limit, IReadOnlyList<IPAddress>? exempt = null)
{
    private readonly Dictionary<string, int> open = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public int Limit { get; } = limit;

    /// <summary>The connection middleware: wraps the rest of the connection's handling.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        IPAddress? address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (address is not null && exempt is not null && exempt.Any(proxy => proxy.Equals(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address)))
        {
            await next(connection);
            return;
        }

        string key = ClientAddress.Key(address);
        if (!TryEnter(key))
        {
            Telemetry.BackendMetrics.ConnectionRefused("per_address");
            connection.Abort(new ConnectionAbortedException("Too many connections from this address."));
            return;
        }

        try
        {
            await next(connection);
        }
        finally
        {
            Leave(key);
        }
    };

    private bool TryEnter(string key)
    {
        lock (gate)
        {
            open.TryGetValue(key, out int count);
            if (count >= Limit)
            {
                return false;
            }

            open[key] = count + 1;
            return true;
        }
    }

    private void Leave(string key)
    {
        lock (gate)
        {
            int count = open[key] - 1;
            if (count == 0)
            {
                open.Remove(key);
            }
            else
            {
                open[key] = count;
            }
        }
    }
}
