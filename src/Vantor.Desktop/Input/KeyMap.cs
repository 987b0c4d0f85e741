using Vantor.Engine.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Vantor.Desktop.Input;

/// <summary>Which keyboard key of the window stands for each key the game knows.</summary>
internal static class KeyMap
{
    /// <summary>Every key of the game with its window key, in the order of the game's key list.</summary>
    public static IReadOnlyList<(Key Key, Keys WindowKey)> Pairs { get; } = Build();

    private static readonly Dictionary<Keys, Key> ByWindowKey = Pairs.ToDictionary(p => p.WindowKey, p => p.Key);

    /// <summary>The game's key for a window key, when the game knows it.</summary>
    public static bool TryGetGameKey(Keys windowKey, out Key key) => ByWindowKey.TryGetValue(windowKey, out key);

    private static (Key, Keys)[] Build()
    {
        var pairs = new List<(Key, Keys)>();
        for (int i = 0; i < 26; i++)
        {
            pairs.Add((Key.A + i, Keys.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            pairs.Add((Key.D0 + i, Keys.D0 + i));
        }
        pairs.AddRange(
        [
            (Key.Comma, Keys.OemComma),
            (Key.Period, Keys.OemPeriod),
            (Key.Space, Keys.Space),
            (Key.Enter, Keys.Enter),
            (Key.Escape, Keys.Escape),
            (Key.Backspace, Keys.Back),
            (Key.Delete, Keys.Delete),
            (Key.Tab, Keys.Tab),
            (Key.Left, Keys.Left),
            (Key.Right, Keys.Right),
            (Key.Up, Keys.Up),
            (Key.Down, Keys.Down),
            (Key.Home, Keys.Home),
            (Key.End, Keys.End),
            (Key.PageUp, Keys.PageUp),
            (Key.PageDown, Keys.PageDown),
            (Key.LeftShift, Keys.LeftShift),
            (Key.RightShift, Keys.RightShift),
            (Key.LeftAlt, Keys.LeftAlt),
            (Key.RightAlt, Keys.RightAlt),
            (Key.LeftControl, Keys.LeftControl),
            (Key.RightControl, Keys.RightControl),
        ]);
        for (int i = 0; i < 12; i++)
        {
            pairs.Add((Key.F1 + i, Keys.F1 + i));
        }
        return [.. pairs];
    }
}
