using Vantor.Engine;

namespace Vantor.Game;

/// <summary>The rule of the scene's managers: the first live instance holds <c>self</c>; a later one removes its object.</summary>
internal static class Singleton
{
    /// <summary>Makes <paramref name="candidate"/> the instance unless a live one holds it; returns whether it did.</summary>
    public static bool Claim<T>(ref T? self, T candidate) where T : Component
    {
        if (self.Exists())
        {
            candidate.World.Destroy(candidate.gameObject);
            return false;
        }
        self = candidate;
        return true;
    }
}
