using Vantor.Engine;
using Vantor.Engine.UI;
using Vantor.Game.Content;
using Vantor.Game.Controls;
using Vantor.Game.Replays;

namespace Vantor.Game.Mission;

/// <summary>One of the player's weapons in a run: its design row, its stock, the munition it clones, its button and count label.</summary>
public sealed class Weapon(WeaponRow row, GameAction action)
{
    public WeaponRow Row { get; } = row;

    public string Name => Row.name;

    /// <summary>The action whose key, gamepad button or on-screen button fires it.</summary>
    public GameAction Action { get; } = action;

    public IntentFlags Flag => RunIntentions.FlagOf(Action);

    public WeaponObj stock = new() { qty = row.stock, max = row.stock };
    public Template? munition;
    public Button? button;
    public Text? label;

    public bool IsBurst => Row.burstInterval > 0;

    /// <summary>The number a pickup raises: the burst's or the carried rounds' max, or the stock.</summary>
    public int PickupLevel => Row.pickup == WeaponPickup.Stock ? stock.qty : stock.max;

    /// <summary>Applies the weapon's pickup up to its cap; false when the cap was reached already.</summary>
    public bool TakePickup()
    {
        if (PickupLevel >= stock.cap)
        {
            return false;
        }
        switch (Row.pickup)
        {
            case WeaponPickup.Burst:
                stock.max += 1;
                break;
            case WeaponPickup.Carried:
                stock.max += 1;
                stock.qty += 1;
                break;
            default:
                stock.qty += 1;
                break;
        }
        return true;
    }
}
