using System.Net;
using Microsoft.AspNetCore.Http;

namespace Vantor.Backend;

/// <summary>Tells loopback listening addresses from those that other machines can reach.</summary>
public static class ListenAddresses
{
    /// <summary>Where the server listens when nothing else is asked for.</summary>
    public const string Default = "http://127.0.0.1:5080";

    /// <summary>True for an address on this machine only: localhost, 127.0.0.0/8 or [::1]. "*", "+" and 0.0.0.0 are not.</summary>
    public static bool IsLoopback(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        BindingAddress address;
        try
        {
            address = BindingAddress.Parse(url);
        }
        catch (FormatException)
        {
            return false;
        }

        if (address.IsUnixPipe || address.IsNamedPipe)
        {
            return true;
        }

        string host = address.Host.Trim('[', ']');
        return string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out IPAddress? ip) && IPAddress.IsLoopback(ip));
    }
}
