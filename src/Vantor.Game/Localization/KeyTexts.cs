using Vantor.Engine;
using Vantor.Game.Controls;
using Vantor.Game.Data;

namespace Vantor.Game.Localization;

/// <summary>The keys the player has bound, as printed on them, for texts that tell which key does what.</summary>
public static class KeyTexts
{
    public static string Of(World world, GameAction action)
    {
        var key = world.Service<Storage>()?.preferences.Bindings.KeyOf(action) ?? ControlBindings.DefaultKey(action);
        return ControlTexts.KeyName(key);
    }

    /// <summary>The five weapons' keys, cannon to flares.</summary>
    public static object[] Weapons(World world) =>
        [Of(world, GameAction.Cannon), Of(world, GameAction.Bomb), Of(world, GameAction.Nuke), Of(world, GameAction.Missile), Of(world, GameAction.Flare)];

    public static object[] Turn(World world) => [Of(world, GameAction.TurnLeft), Of(world, GameAction.TurnRight)];

    public static object[] Pause(World world) => [Of(world, GameAction.Pause)];

    public static object[] Missile(World world) => [Of(world, GameAction.Missile)];
}
