using Vantor.Engine.Input;

namespace Vantor.Game.Controls;

/// <summary>
/// The words of the controls, the settings screen and the run's awareness aids, in Chinese and
/// English. <see cref="Chinese"/> follows the language of <see cref="Localization.TextTable"/>.
/// </summary>
public static class ControlTexts
{
    /// <summary>True when the texts are shown in Chinese: the language of the game's text table, which follows the player's setting.</summary>
    public static bool Chinese => Localization.TextTable.Current == Localization.Language.Chinese;

    private static string T(string zh, string en) => Chinese ? zh : en;

    public static string ReturnToBattle => T("返回战场", "return to the battle");

    public static string EdgeDistance(int distance) => T($"距边界 {distance}", $"{distance} to the edge");

    public static string SettingsTitle => T("设置", "Settings");

    public static string Settings => T("设置", "Settings");

    public static string Back => T("返回", "Back");

    public static string Defaults => T("恢复默认", "Defaults");

    public static string Keyboard => T("键盘", "Keyboard");

    public static string Gamepad => T("手柄", "Gamepad");

    public static string Steering => T("方向键操纵", "Steering keys");

    public static string SteeringTurn => T("转动机头", "Turn the nose");

    public static string SteeringPoint => T("指向航向", "Point the heading");

    public static string SteeringTurnHint => T("←→ 转向  ↑ 爬升  ↓ 俯冲  松开保持航向", "←→ turn  ↑ climb  ↓ dive  let go: hold");

    public static string SteeringPointHint => T("方向键指向要飞的方向", "the keys point the way to fly");

    public static string HudSize => T("按钮大小", "Button size");

    public static string PressKey => T("请按键…", "Press a key…");

    public static string PressButton => T("请按手柄键…", "Press a button…");

    public static string Conflict => T("冲突：一键多用", "Conflict: one key, two actions");

    public static string Unbound => "—";

    public static string GamepadConnected => T("手柄已连接", "Gamepad connected");

    public static string GamepadDisconnected => T("手柄已断开，游戏暂停", "Gamepad unplugged: paused");

    public static string GuideSteerTitle => T("操纵飞机", "Fly the plane");

    public static string GuideFireTitle => T("开火", "Fire");

    public static string GuideCityTitle => T("保卫城市", "Defend the city");

    public static string GuideCity => T("上方计数达到 10 / 10 时城市失守，摧毁来犯的敌军", "10 / 10 on the counter above and the city falls: destroy the enemies on their way");

    public static string GuideDrag => T("或拖动左下角的摇杆", "or drag the stick at the bottom left");

    public static string ActionName(GameAction action) => action switch
    {
        GameAction.SteerUp => T("上", "Up"),
        GameAction.SteerDown => T("下", "Down"),
        GameAction.SteerLeft => T("左", "Left"),
        GameAction.SteerRight => T("右", "Right"),
        GameAction.TurnLeft => T("逆时针转", "Turn anticlockwise"),
        GameAction.TurnRight => T("顺时针转", "Turn clockwise"),
        GameAction.Cannon => T("机炮", "Cannon"),
        GameAction.Bomb => T("炸弹", "Bomb"),
        GameAction.Nuke => T("核弹", "Nuke"),
        GameAction.Missile => T("导弹", "Missile"),
        GameAction.Flare => T("干扰弹", "Flares"),
        GameAction.Pause => T("暂停", "Pause"),
        _ => action.ToString(),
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
        Key.Space => T("空格", "Space"),
        Key.Enter => "Enter",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Shift",
        Key.RightShift => T("右 Shift", "Right Shift"),
        Key.LeftAlt => "Alt",
        Key.RightAlt => T("右 Alt", "Right Alt"),
        Key.LeftControl => "Ctrl",
        Key.RightControl => T("右 Ctrl", "Right Ctrl"),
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
        GamepadButton.DPadUp => T("十字键↑", "D-pad ↑"),
        GamepadButton.DPadDown => T("十字键↓", "D-pad ↓"),
        GamepadButton.DPadLeft => T("十字键←", "D-pad ←"),
        GamepadButton.DPadRight => T("十字键→", "D-pad →"),
        _ => button.ToString(),
    };

    /// <summary>The steering prompt of the first-run guide, with the keys the player has bound.</summary>
    public static string GuideSteer(ControlBindings b, SteeringScheme scheme) => scheme == SteeringScheme.Turn
        ? T($"{KeyName(b.KeyOf(GameAction.SteerUp))} 抬头  {KeyName(b.KeyOf(GameAction.SteerDown))} 压头  {KeyName(b.KeyOf(GameAction.SteerLeft))}{KeyName(b.KeyOf(GameAction.SteerRight))} 转向",
            $"{KeyName(b.KeyOf(GameAction.SteerUp))} nose up   {KeyName(b.KeyOf(GameAction.SteerDown))} nose down   {KeyName(b.KeyOf(GameAction.SteerLeft))}{KeyName(b.KeyOf(GameAction.SteerRight))} turn")
        : T($"{KeyName(b.KeyOf(GameAction.SteerUp))}{KeyName(b.KeyOf(GameAction.SteerDown))}{KeyName(b.KeyOf(GameAction.SteerLeft))}{KeyName(b.KeyOf(GameAction.SteerRight))} 指向要飞的方向",
            $"{KeyName(b.KeyOf(GameAction.SteerUp))}{KeyName(b.KeyOf(GameAction.SteerDown))}{KeyName(b.KeyOf(GameAction.SteerLeft))}{KeyName(b.KeyOf(GameAction.SteerRight))} point the way to fly");

    /// <summary>The firing prompt of the first-run guide, with the keys the player has bound.</summary>
    public static string GuideFire(ControlBindings b) =>
        $"{KeyName(b.KeyOf(GameAction.Cannon))} {ActionName(GameAction.Cannon)}   {KeyName(b.KeyOf(GameAction.Bomb))} {ActionName(GameAction.Bomb)}   {KeyName(b.KeyOf(GameAction.Nuke))} {ActionName(GameAction.Nuke)}   {KeyName(b.KeyOf(GameAction.Missile))} {ActionName(GameAction.Missile)}   {KeyName(b.KeyOf(GameAction.Flare))} {ActionName(GameAction.Flare)}";
}
