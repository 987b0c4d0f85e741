using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Vantor.Backend.Endpoints;
using Vantor.Backend.Limits;

namespace Vantor.Backend;

/// <summary>
/// The built-in server's door: it answers only the game that started it. A request must name the server's own
/// loopback address and port as its Host, carry no Origin or Sec-Fetch-Site of another site (so a web page in a
/// browser on this machine cannot post to it), and send the secret the game made at start in <see cref="SecretHeader"/>.
/// A connection whose request passes is the game's, and <paramref name="slots"/> keeps it open.
/// </summary>
internal sealed class LocalGameGuard(string secret, ConnectionSlots slots)
{
    /// <summary>The request header that carries the game's secret.</summary>
    public const string SecretHeader = "Vantor-Game-Key";

    private readonly byte[] secretBytes = Encoding.UTF8.GetBytes(secret);

    /// <summary>A fresh secret: 32 random bytes as URL-safe base-64 text.</summary>
    public static string NewSecret() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        if (Problem(http) is { } problem)
        {
            await BackendEndpoints.Refuse($"This server answers only its own game: {problem}", StatusCodes.Status403Forbidden).ExecuteAsync(http);
            return;
        }

        slots.Keep(http);
        await next(http);
    }

    private string? Problem(HttpContext http)
    {
        var request = http.Request;
        string own = string.Create(CultureInfo.InvariantCulture, $"127.0.0.1:{http.Connection.LocalPort}");
        if (!string.Equals(request.Host.Value, own, StringComparison.Ordinal))
        {
            return "the Host is not its address.";
        }

        if (request.Headers.Origin.Count > 0 && !string.Equals(request.Headers.Origin.ToString(), "http://" + own, StringComparison.Ordinal))
        {
            return "the request comes from another site.";
        }

        if (request.Headers["Sec-Fetch-Site"] is { Count: > 0 } site && site.ToString() is not ("same-origin" or "none"))
        {
            return "the request comes from another site.";
        }

        byte[] sent = Encoding.UTF8.GetBytes(request.Headers[SecretHeader].ToString());
        return CryptographicOperations.FixedTimeEquals(sent, secretBytes) ? null : "the game key is missing or wrong.";
    }
}
