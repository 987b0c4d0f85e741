using Vantor.Game.Player;

namespace Vantor.Game.Enemies;

/// <summary>Rolls an enemy fighter's model upright either way and spins it when shot down.</summary>
public sealed class EnemyPlaneOrient : AircraftOrient
{
    public EnemyPlane playerScr = null!;

    protected override bool OwnerIsDead => playerScr.isDead;

    protected override bool OwnerIsSinking => playerScr.sinking;

    protected override int OwnerTurn => playerScr.plaD;
}
