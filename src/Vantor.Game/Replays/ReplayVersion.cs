using System.Security.Cryptography;

namespace Vantor.Game.Replays;

/// <summary>
/// The version of the game that recorded a run, and so the only one that plays it back: the game's
/// version, the revision of its rules of play and a stamp of the built-in data files (statistics, spawners,
/// battlefield, controls, designs), since a changed rule or table changes how every recorded run goes,
/// e.g. "0.1.0+rules.2+data.1a2b3c4d".
/// </summary>
public static class ReplayVersion
{
    private const string DataPrefix = "Vantor.Content.Data.";

    /// <summary>
    /// Raised by one with every change to the code that changes how a recorded run plays (how aircraft turn,
    /// how ships see what lies ahead, the run's own trigonometry or the physics', …) or the state it is checked by (an object more or
    /// less in every run): the data stamp sees the tables, not the code that reads them.
    /// </summary>
    public const int RulesRevision = 6;

    public static string Text { get; } = GameVersion.Text + "+rules." + RulesRevision.ToString(System.Globalization.CultureInfo.InvariantCulture) + "+data." + DataStamp();

    private static string DataStamp()
    {
        var assembly = typeof(ReplayVersion).Assembly;
        var names = assembly.GetManifestResourceNames().Where(n => n.StartsWith(DataPrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var name in names)
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(name));
            hash.AppendData(memory.ToArray());
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..8];
    }
}
