using System.Security.Cryptography;
using System.Text;

namespace Vantor.Backend.Telemetry;

/// <summary>A device id as the logs show it: the first 12 hex digits of its SHA-256, enough to follow one device through the log, never the id itself.</summary>
internal static class DeviceLabel
{
    public static string Of(string deviceId)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(deviceId), hash);
        return "dev-" + Convert.ToHexStringLower(hash[..6]);
    }
}
