using Vantor.Engine.Input;
using Vantor.Game.Localization;

namespace Vantor.Game.Controls;

/// <summary>
/// Names of the game's actions, keys and gamepad buttons, and the guide's prompts that name the player's own keys;
/// their words come from <see cref="TextTable"/>.
/// </summary>
public static class ControlTexts
{
    private static string T(TextId id) => TextTable.Get(id);

    public const string Unbound = "—";

    /// <summary>The action's name as the player reads it; an action a weapon row brings of its own is called as the row calls it.</summary>
    public static string ActionName(GameAction action, ControlBindings? bindings = null) => action switch
    {
        GameAction.SteerUp => T(TextId.ActionSteerUp),
        GameAction.SteerDown => T(TextId.ActionSteerDown),
        GameAction.SteerLeft => T(TextId.ActionSteerLeft),
        GameAction.SteerRight => T(TextId.ActionSteerRight),
        GameAction.TurnLeft => T(TextId.ActionTurnLeft),
        GameAction.TurnRight => T(TextId.ActionTurnRight),
        GameAction.Cannon => T(TextId.ActionCannon),
        GameAction.Bomb => T(TextId.ActionBomb),
        GameAction.Nuke => T(TextId.ActionNuke),
        GameAction.Missile => T(TextId.ActionMissile),
        GameAction.Flare => T(TextId.ActionFlare),
        GameAction.Pause => T(TextId.ActionPause),
        _ => bindings?.RowOf(action)?.action ?? action.ToString(),
    };

    /// <summary>A key as printed on it.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => Unbound,
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Space => T(TextId.KeySpace),
        Key.Enter => "Enter",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Shift",
        Key.RightShift => T(TextId.KeyRightShift),
        Key.LeftAlt => "Alt",
        Key.RightAlt => T(TextId.KeyRightAlt),
        Key.LeftControl => "Ctrl",
        Key.RightControl => T(TextId.KeyRightControl),
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>A gamepad button as a common controller labels it.</summary>
    public static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.None => Unbound,
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DPadUp => T(TextId.ButtonDPadUp),
        GamepadButton.DPadDown => T(TextId.ButtonDPadDown),
        GamepadButton.DPadLeft => T(TextId.ButtonDPadLeft),
        GamepadButton.DPadRight => T(TextId.ButtonDPadRight),
        _ => button.ToString(),
    };

    /// <summary>The steering prompt of the first-run guide, with the keys the player has bound.</summary>
    public static string GuideSteer(ControlBindings b, SteeringScheme scheme) => TextTable.Format(
        scheme == SteeringScheme.Turn ? TextId.GuideSteerTurn : TextId.GuideSteerPoint,
        KeyName(b.KeyOf(GameAction.SteerUp)), KeyName(b.KeyOf(GameAction.SteerDown)),
        KeyName(b.KeyOf(GameAction.SteerLeft)), KeyName(b.KeyOf(GameAction.SteerRight)));

    /// <summary>The firing prompt of the first-run guide, with the keys the player has bound.</summary>
    public static string GuideFire(ControlBindings b, IReadOnlyList<GameAction> weapons)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(weapons);
        var text = new System.Text.StringBuilder();
        foreach (var action in weapons)
        {
            text.Append(text.Length == 0 ? "" : "   ").Append(KeyName(b.KeyOf(action))).Append(' ').Append(ActionName(action, b));
        }
        return text.ToString();
    }
}
