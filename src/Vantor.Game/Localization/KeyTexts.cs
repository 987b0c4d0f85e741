using Vantor.Game.Controls;
using Vantor.Game.Data;

namespace Vantor.Game.Localization;

/// <summary>The keys the player has bound, as printed on them, for texts that tell which key does what.</summary>
public static class KeyTexts
{
    public static string Of(GameAction action)
    {
        var key = Storage.self?.preferences.Bindings.KeyOf(action) ?? ControlBindings.DefaultKey(action);
        return ControlTexts.KeyName(key);
    }

    /// <summary>The five weapons' keys, cannon to flares.</summary>
    public static object[] Weapons() =>
        [Of(GameAction.Cannon), Of(GameAction.Bomb), Of(GameAction.Nuke), Of(GameAction.Missile), Of(GameAction.Flare)];

    public static object[] Turn() => [Of(GameAction.TurnLeft), Of(GameAction.TurnRight)];

    public static object[] Pause() => [Of(GameAction.Pause)];

    public static object[] Missile() => [Of(GameAction.Missile)];
}
