using Vantor.Game.Data;

namespace Vantor.Game.Content;

/// <summary>
/// One of the player's weapons as "designs.json" authors it: its name (also the pickup that feeds it and the
/// on-screen button's), the action its key fires, the munition design it clones, its starting stock, how it
/// fires and comes back, what a pickup adds, its button's icon, its pickup's badge and how the scripted pilot uses it.
/// </summary>
public sealed class WeaponRow
{
    public string name = "";
    public string action = "";
    public string munition = "";
    public string icon = "";

    /// <summary>The picture its pickup shows.</summary>
    public string badge = "";
    public int stock;

    /// <summary>The default key and gamepad button of an action the row brings of its own (none of the game's).</summary>
    public string key = "";
    public string pad = "";

    /// <summary>How often its pickup comes, against the others' (health's is 1).</summary>
    public int pickupWeight = 1;

    /// <summary>Above 0: a press fires a burst of the stock's max rounds this many seconds apart; 0: one round a press.</summary>
    public float burstInterval;

    /// <summary>A burst's stock is back to max this many seconds after its last round.</summary>
    public float refill;

    /// <summary>A burst's button stays off until the refill, whatever the stock shows.</summary>
    public bool buttonWaitsForRefill;

    /// <summary>One round a press: each comes back this many seconds after it left; 0: only pickups bring more.</summary>
    public float reload;

    /// <summary>Each round leaves turned by up to this many degrees either side, in tenths of a degree.</summary>
    public float spread;

    /// <summary>Added to the plane's speed as the round leaves.</summary>
    public float speedBonus;

    /// <summary>Leaves only with a locked aircraft and hunts it.</summary>
    public bool homing;

    public WeaponPickup pickup;

    /// <summary>How the scripted pilot uses it.</summary>
    public PilotTactic pilot;

    /// <summary>How long the scripted pilot waits before its first use, and between uses.</summary>
    public float pilotFirst;

    public float pilotPeriod;

    internal void Check(string source, int index)
    {
        string where = string.IsNullOrWhiteSpace(name) ? $"weapons[{index}]" : $"weapons \"{name}\"";
        foreach (var (field, value) in (ReadOnlySpan<(string, string)>)[("name", name), ("action", action), ("munition", munition), ("icon", icon), ("badge", badge)])
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                throw new GameDataException($"{source}: {where} has no {field}.");
            }
        }
        if (pickupWeight < 0)
        {
            throw new GameDataException($"{source}: {where}: pickupWeight must not be negative (it is {pickupWeight}).");
        }
        if (stock < 0)
        {
            throw new GameDataException($"{source}: {where}: stock must not be negative (it is {stock}).");
        }
        foreach (var (field, value) in (ReadOnlySpan<(string, float)>)[("burstInterval", burstInterval), ("refill", refill), ("reload", reload), ("spread", spread), ("speedBonus", speedBonus), ("pilotFirst", pilotFirst), ("pilotPeriod", pilotPeriod)])
        {
            if (!(value >= 0) || float.IsInfinity(value))
            {
                throw new GameDataException($"{source}: {where}: {field} must be a number not below 0 (it is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}).");
            }
        }
        if (homing && burstInterval > 0)
        {
            throw new GameDataException($"{source}: {where}: a homing weapon fires one round a press, so it has no burstInterval.");
        }
    }
}
