using Vantor.Engine.Input;
using Vantor.Engine.Logging;

namespace Vantor.Game.Controls;

/// <summary>
/// The one table of which key and which gamepad button stands for each <see cref="GameAction"/>.
/// It is kept in the settings file as action name → key or button name; a name the game does not
/// know falls back to the default with a log line. <see cref="Key.None"/> and
/// <see cref="GamepadButton.None"/> leave an action unbound on that device.
/// </summary>
public sealed class ControlBindings
{
    public static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    private readonly Key[] keys = new Key[ActionCount];
    private readonly GamepadButton[] buttons = new GamepadButton[ActionCount];

    public ControlBindings() => ResetDefaults();

    /// <summary>Keys that stay with the game whatever the table says: Escape pauses and cancels, F keys belong to the window.</summary>
    public static bool IsReservedKey(Key key) => key is Key.Escape or Key.None || (key >= Key.F1 && key <= Key.F12);

    public static Key DefaultKey(GameAction action) => action switch
    {
        GameAction.SteerUp => Key.Up,
        GameAction.SteerDown => Key.Down,
        GameAction.SteerLeft => Key.Left,
        GameAction.SteerRight => Key.Right,
        GameAction.TurnLeft => Key.Comma,
        GameAction.TurnRight => Key.Period,
        GameAction.Cannon => Key.A,
        GameAction.Bomb => Key.S,
        GameAction.Nuke => Key.D,
        GameAction.Missile => Key.F,
        GameAction.Flare => Key.G,
        GameAction.Pause => Key.P,
        _ => Key.None,
    };

    public static GamepadButton DefaultButton(GameAction action) => action switch
    {
        GameAction.SteerUp => GamepadButton.DPadUp,
        GameAction.SteerDown => GamepadButton.DPadDown,
        GameAction.SteerLeft => GamepadButton.DPadLeft,
        GameAction.SteerRight => GamepadButton.DPadRight,
        GameAction.TurnLeft => GamepadButton.LeftTrigger,
        GameAction.TurnRight => GamepadButton.X,
        GameAction.Cannon => GamepadButton.RightTrigger,
        GameAction.Bomb => GamepadButton.A,
        GameAction.Nuke => GamepadButton.Y,
        GameAction.Missile => GamepadButton.RightShoulder,
        GameAction.Flare => GamepadButton.LeftShoulder,
        GameAction.Pause => GamepadButton.Start,
        _ => GamepadButton.None,
    };

    public Key KeyOf(GameAction action) => keys[(int)action];

    public GamepadButton ButtonOf(GameAction action) => buttons[(int)action];

    public void SetKey(GameAction action, Key key) => keys[(int)action] = key;

    public void SetButton(GameAction action, GamepadButton button) => buttons[(int)action] = button;

    public void ResetDefaults()
    {
        for (int i = 0; i < ActionCount; i++)
        {
            keys[i] = DefaultKey((GameAction)i);
            buttons[i] = DefaultButton((GameAction)i);
        }
    }

    /// <summary>True when another action has the same key as <paramref name="action"/>.</summary>
    public bool KeyConflicts(GameAction action)
    {
        var key = KeyOf(action);
        for (int i = 0; i < ActionCount; i++)
        {
            if (i != (int)action && key != Key.None && keys[i] == key)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when another action has the same gamepad button as <paramref name="action"/>.</summary>
    public bool ButtonConflicts(GameAction action)
    {
        var button = ButtonOf(action);
        for (int i = 0; i < ActionCount; i++)
        {
            if (i != (int)action && button != GamepadButton.None && buttons[i] == button)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The table kept in <paramref name="keyNames"/> and <paramref name="buttonNames"/> (action name → key or button
    /// name, either may be null). Unknown actions are left out and unknown or reserved names keep the default, each with a log line.
    /// </summary>
    public static ControlBindings Read(IReadOnlyDictionary<string, string>? keyNames, IReadOnlyDictionary<string, string>? buttonNames, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var bindings = new ControlBindings();
        foreach (var (actionName, keyName) in keyNames ?? EmptyTable)
        {
            if (!TryAction(actionName, "key", log, out var action))
            {
                continue;
            }
            if (TryName<Key>(keyName, out var key) && (key == Key.None || !IsReservedKey(key)))
            {
                bindings.SetKey(action, key);
            }
            else
            {
                log.Error($"Settings: the key \"{keyName}\" for {actionName} is not one the game knows; using {DefaultKey(action)}.");
            }
        }
        foreach (var (actionName, buttonName) in buttonNames ?? EmptyTable)
        {
            if (!TryAction(actionName, "gamepad button", log, out var action))
            {
                continue;
            }
            if (TryName<GamepadButton>(buttonName, out var button))
            {
                bindings.SetButton(action, button);
            }
            else
            {
                log.Error($"Settings: the gamepad button \"{buttonName}\" for {actionName} is not one the game knows; using {DefaultButton(action)}.");
            }
        }
        return bindings;
    }

    /// <summary>Writes the whole table as names, every action listed.</summary>
    public void Write(Dictionary<string, string> keyNames, Dictionary<string, string> buttonNames)
    {
        ArgumentNullException.ThrowIfNull(keyNames);
        ArgumentNullException.ThrowIfNull(buttonNames);
        keyNames.Clear();
        buttonNames.Clear();
        for (int i = 0; i < ActionCount; i++)
        {
            var name = ((GameAction)i).ToString();
            keyNames[name] = keys[i].ToString();
            buttonNames[name] = buttons[i].ToString();
        }
    }

    private static readonly Dictionary<string, string> EmptyTable = [];

    /// <summary>Only a value's own name counts: no numbers, no lists, no other letter case.</summary>
    private static bool TryName<T>(string? name, out T value) where T : struct, Enum =>
        Enum.TryParse(name, ignoreCase: false, out value) && value.ToString() == name;

    private static bool TryAction(string name, string what, GameLog log, out GameAction action)
    {
        if (TryName(name, out action))
        {
            return true;
        }
        log.Error($"Settings: a {what} is bound to \"{name}\", which is not an action of the game; it is left out.");
        return false;
    }
}
