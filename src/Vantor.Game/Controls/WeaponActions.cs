using Vantor.Game.Content;

namespace Vantor.Game.Controls;

/// <summary>
/// The actions of the weapon rows: a row names one of the game's own actions, or brings one of its own, which
/// takes the next place after the game's last action in the order of the rows.
/// </summary>
public static class WeaponActions
{
    /// <summary>The place of the first action a row brings of its own.</summary>
    public const GameAction FirstExtra = GameAction.Pause + 1;

    /// <summary>How many actions of their own the rows may bring: the intent bits left for them.</summary>
    public const int MaxExtra = 7;

    /// <summary>The action of each row, in the rows' order.</summary>
    public static GameAction[] Of(IReadOnlyList<WeaponRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var actions = new GameAction[rows.Count];
        int extra = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            if (IsOwn(rows[i].action, out var own))
            {
                actions[i] = own;
            }
            else if (extra < MaxExtra)
            {
                actions[i] = FirstExtra + extra++;
            }
            else
            {
                throw new ArgumentException($"Weapon \"{rows[i].name}\" brings an action of its own beyond the {MaxExtra} the game has room for.", nameof(rows));
            }
        }
        return actions;
    }

    /// <summary>True when <paramref name="name"/> is one of the game's own actions, by its exact name.</summary>
    public static bool IsOwn(string name, out GameAction action) =>
        Enum.TryParse(name, ignoreCase: false, out action) && Enum.IsDefined(action) && action.ToString() == name;
}
