using System.Numerics;

namespace Vantor.Game.Munitions;

/// <summary>
/// Where munitions and the plane ask for a visual effect by key. The effects manager arrives with
/// its own branch; until it does, an effect request is dropped here and nowhere else.
/// </summary>
internal static class EffectCue
{
    public static void Play(string key, Vector2 position)
    {
        _ = key;
        _ = position;
    }
}
