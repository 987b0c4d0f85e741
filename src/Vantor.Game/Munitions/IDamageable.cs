namespace Vantor.Game.Munitions;

/// <summary>
/// Anything that can be hurt: ground and sea units, enemy aircraft and the player's plane. Shells,
/// missiles and blasts hurt through this one call; the victim's own logic notices its hit points at
/// or below 0 and runs its death.
/// </summary>
public interface IDamageable
{
    /// <summary>Takes <paramref name="amount"/> off the live hit points.</summary>
    void TakeDamage(float amount);
}
