using Vantor.Engine.Physics;

namespace Vantor.Game.Content;

/// <summary>
/// The physics layers of the battle and which of them touch. A munition never touches its own
/// side, only the player's plane touches pickups, and vehicles and ships pass through each other.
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

    private static readonly (string A, string B)[] Touching =
    [
        (Player, EnemyAir), (Player, EnemyAmmo), (Player, GroundUnits), (Player, Ships), (Player, Ground), (Player, Pickups),
        (PlayerAmmo, EnemyAir), (PlayerAmmo, GroundUnits), (PlayerAmmo, Ships), (PlayerAmmo, Ground),
        (EnemyAmmo, Ground),
        (EnemyAir, EnemyAir), (EnemyAir, GroundUnits), (EnemyAir, Ships), (EnemyAir, Ground),
        (GroundUnits, Ground),
    ];

    private static readonly string[] All = [Player, PlayerAmmo, EnemyAir, EnemyAmmo, GroundUnits, Ships, Ground, Sea, Pickups];

    /// <summary>
    /// The index of a layer in every world the game configures: the layers follow the default one in
    /// a fixed order, so templates can name their layer before their clone meets a world.
    /// </summary>
    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(All, name);
        return i < 0 ? throw new ArgumentException($"\"{name}\" is not one of the game's physics layers.", nameof(name)) : i + 1;
    }

    /// <summary>Defines the layers in a world's physics and sets which pairs touch; all others do not.</summary>
    public static void Configure(CollisionLayers layers)
    {
        string[] all = All;
        foreach (var name in all)
        {
            if (layers.Define(name) != IndexOf(name))
            {
                throw new InvalidOperationException($"The physics layer \"{name}\" must come at index {IndexOf(name)}: configure the layers before any other.");
            }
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
