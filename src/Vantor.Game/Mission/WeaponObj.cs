namespace Vantor.Game.Mission;

/// <summary>One weapon's stock: the player's five weapons and an enemy aircraft's cannon.</summary>
public sealed class WeaponObj
{
    public int qty;
    public int max;
    public int cap;
    public bool ready;
    public float range;

    /// <summary>
    /// The count a button shows: the stock, but never below 0. Bursts started alongside each other, or lengthened by a
    /// pickup, take the stock below 0 until the refill; the player still sees an empty weapon.
    /// </summary>
    public int Shown => Math.Max(qty, 0);
}
