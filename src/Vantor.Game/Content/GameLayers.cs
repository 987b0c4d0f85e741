using Vantor.Engine.Physics;

namespace Vantor.Game.Content;

/// <summary>
/// The physics layers of the battle and which of them touch. A munition never touches its own
/// side, only the player's plane touches pickups, only enemy missiles touch flares, and vehicles and ships pass through each other.
/// The road lies behind the sea: aircraft fly in front of it and come down in the water, while
/// vehicles drive on it and munitions burst on it.
/// </summary>
public static class GameLayers
{
    public const string Player = "Player";
    public const string PlayerAmmo = "PlayerAmmo";
    public const string EnemyAir = "EnemyAir";
    public const string EnemyAmmo = "EnemyAmmo";
    public const string GroundUnits = "GroundUnits";
    public const string Ships = "Ships";
    public const string Ground = "Ground";
    public const string Sea = "Sea";
    public const string Pickups = "Pickups";

    /// <summary>The player's flares: only enemy missiles touch them, so they stand in a missile's way and nothing else's.</summary>
    public const string Flares = "Flares";

    /// <summary>Enemy missiles: like enemy shells, and they also meet flares.</summary>
    public const string EnemyMissiles = "EnemyMissiles";

    /// <summary>Shells and missiles fired from ships: they leave the water where the road's ground lies behind it, so they meet only the plane and flares.</summary>
    public const string SeaAmmo = "SeaAmmo";

    private static readonly (string A, string B)[] Touching =
    [
        (Player, EnemyAir), (Player, EnemyAmmo), (Player, GroundUnits), (Player, Ships), (Player, Pickups),
        (PlayerAmmo, EnemyAir), (PlayerAmmo, GroundUnits), (PlayerAmmo, Ships), (PlayerAmmo, Ground),
        (EnemyAmmo, Ground),
        (EnemyAir, EnemyAir), (EnemyAir, GroundUnits), (EnemyAir, Ships),
        (GroundUnits, Ground),
        (EnemyMissiles, Player), (EnemyMissiles, Ground), (EnemyMissiles, Flares),
        (SeaAmmo, Player), (SeaAmmo, Flares),
    ];

    private static readonly string[] All = [Player, PlayerAmmo, EnemyAir, EnemyAmmo, GroundUnits, Ships, Ground, Sea, Pickups, Flares, EnemyMissiles, SeaAmmo];

    /// <summary>Defines the layers in a world's physics and sets which pairs touch; all others do not.</summary>
    public static void Configure(CollisionLayers layers)
    {
        string[] all = All;
        foreach (var name in all)
        {
            layers.Define(name);
        }
        foreach (var a in all)
        {
            foreach (var b in all)
            {
                layers.SetCollides(a, b, false);
            }
            layers.SetCollides(a, CollisionLayers.DefaultName, false);
        }
        foreach (var (a, b) in Touching)
        {
            layers.SetCollides(a, b, true);
        }
    }
}
