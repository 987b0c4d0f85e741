using Vantor.Backend.Rules;

namespace Vantor.Backend.Persistence;

/// <summary>
/// The stored names under the current <see cref="NameRules.Key"/>, for a database written with an older one: players
/// keep their names in the order they registered; a later player whose name now looks like an earlier one's gets a
/// fresh name (his scores stay his).
/// </summary>
internal static class NameRekeying
{
    /// <summary>Each player's name and key, given the players oldest first.</summary>
    public static List<RekeyedName> Plan(IEnumerable<(string Device, string Name)> playersOldestFirst, Func<int, string> freshName)
    {
        ArgumentNullException.ThrowIfNull(playersOldestFirst);
        ArgumentNullException.ThrowIfNull(freshName);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var plan = new List<RekeyedName>();
        foreach (var (device, name) in playersOldestFirst)
        {
            string kept = name;
            string key = NameRules.Key(kept);
            for (int attempt = 0; !taken.Add(key); attempt++)
            {
                kept = freshName(attempt);
                key = NameRules.Key(kept);
            }

            plan.Add(new RekeyedName(device, kept, key, kept != name));
        }

        return plan;
    }
}

/// <summary>A player's name and key after rekeying; <paramref name="Renamed"/> when he had to take a fresh name.</summary>
internal readonly record struct RekeyedName(string Device, string Name, string Key, bool Renamed);
