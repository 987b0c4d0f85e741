using System.Security.Cryptography;

namespace Vantor.Backend.Replays;

/// <summary>The hash that tells one replay file from every other, so the vaults take a file for one score only.</summary>
internal static class ReplayHashes
{
    public static byte[] Of(byte[] replay) => SHA256.HashData(replay);
}
