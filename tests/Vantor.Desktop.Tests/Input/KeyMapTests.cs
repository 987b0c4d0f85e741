/*
 * Guards the table KeyMap.Pairs, which ties game keys to window keys, and the reverse lookup
 * TryGetGameKey. The first two tests together make the table one-to-one over the game keys, which
 * is what lets the lookup give a single answer. The others check that the pairs are the right
 * ones, by name or by example.
 */
using Vantor.Desktop.Input;
using Vantor.Engine.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Vantor.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Every_game_key_has_exactly_one_window_key()
    {
        var mapped = KeyMap.Pairs.Select(p => p.Key).ToList();
        var expected = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();

        // Comparing sorted lists, not sets, catches a missing key and also one listed twice, since
        // a duplicate makes the mapped list longer.
        Assert.Equal(expected.Order(), mapped.Order());
    }

    [Fact]
    public void No_window_key_stands_for_two_game_keys()
    {
        var windowKeys = KeyMap.Pairs.Select(p => p.WindowKey).ToList();

        Assert.Equal(windowKeys.Count, windowKeys.Distinct().Count());
    }

    [Fact]
    public void Letters_digits_and_function_keys_map_to_the_keys_of_the_same_name()
    {
        foreach (var (key, windowKey) in KeyMap.Pairs)
        {
            var name = key.ToString();
            // Picks names such as A, D7, F5 and F12; longer names such as Comma may differ between
            // the two enums.
            if (name.Length == 1 || (name.Length == 2 && name[0] == 'D') || (name[0] == 'F' && name.Length <= 3))
            {
                Assert.Equal(name, windowKey.ToString());
            }
        }
    }

    [Theory]
    [InlineData(Key.Comma, Keys.OemComma)]
    [InlineData(Key.Period, Keys.OemPeriod)]
    [InlineData(Key.Backspace, Keys.Back)]
    [InlineData(Key.Enter, Keys.Enter)]
    [InlineData(Key.RightControl, Keys.RightControl)]
    public void Named_keys_map_to_their_window_keys(Key key, Keys windowKey)
    {
        Assert.Contains((key, windowKey), KeyMap.Pairs);
    }

    [Fact]
    public void Window_keys_lead_back_to_their_game_keys_and_unknown_ones_to_none()
    {
        foreach (var (key, windowKey) in KeyMap.Pairs)
        {
            Assert.True(KeyMap.TryGetGameKey(windowKey, out var found));
            Assert.Equal(key, found);
        }
        // These two window keys must stay out of the table for this test to hold.
        Assert.False(KeyMap.TryGetGameKey(Keys.F13, out _));
        Assert.False(KeyMap.TryGetGameKey(Keys.NumPad5, out _));
    }
}
