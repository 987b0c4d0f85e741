namespace Vantor.Game.Mission;

/// <summary>One weapon's stock: the player's five weapons and an enemy aircraft's cannon.</summary>
public sealed class WeaponObj
{
    public int qty;
    public int max;
    public int cap;
    public bool ready;
    public float range;
}
