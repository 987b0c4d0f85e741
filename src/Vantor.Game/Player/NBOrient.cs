namespace Vantor.Game.Player;

/// <summary>Rolls the player's plane model upright either way and spins it when shot down.</summary>
public sealed class NBOrient : AircraftOrient
{
    public Player playerScr = null!;

    protected override bool OwnerIsDead => playerScr.isDead;

    protected override bool OwnerIsSinking => playerScr.sinking;

    protected override int OwnerTurn => playerScr.plaD;
}
