using Vantor.Engine.Input;
using Vantor.Engine.Logging;
using Vantor.Game.Content;

namespace Vantor.Game.Controls;

/// <summary>
/// The one table of which key and which gamepad button stands for each <see cref="GameAction"/>.
/// It is kept in the settings file as action name → key or button name; a name the game does not
/// know falls back to the default with a log line. <see cref="Key.None"/> and
/// <see cref="GamepadButton.None"/> leave an action unbound on that device.
/// </summary>
public sealed class ControlBindings
{
    /// <summary>The game's own actions; the weapon rows may bring more after them.</summary>
    public static readonly int OwnActionCount = Enum.GetValues<GameAction>().Length;

    private readonly Key[] keys;
    private readonly GamepadButton[] buttons;

    // The weapon rows that bring actions of their own, by their place after the game's own actions.
    private readonly WeaponRow[] extra;

    /// <summary>The table of the game's own actions and those the weapon rows bring (the game's designs by default).</summary>
    public ControlBindings(IReadOnlyList<WeaponRow>? weapons = null)
    {
        weapons ??= DesignTuning.Default.weapons;
        var actions = WeaponActions.Of(weapons);
        extra = new WeaponRow[actions.Count(a => a >= WeaponActions.FirstExtra)];
        for (int i = 0; i < weapons.Count; i++)
        {
            if (actions[i] >= WeaponActions.FirstExtra)
            {
                extra[actions[i] - WeaponActions.FirstExtra] = weapons[i];
            }
        }
        keys = new Key[ActionCount];
        buttons = new GamepadButton[ActionCount];
        ResetDefaults();
    }

    /// <summary>Every action of the table: the game's own, then the weapon rows' own.</summary>
    public int ActionCount => OwnActionCount + extra.Length;

    /// <summary>The action's name in the settings file: its own name, or its weapon row's action.</summary>
    public string NameOf(GameAction action) => action >= WeaponActions.FirstExtra ? extra[action - WeaponActions.FirstExtra].action : action.ToString();

    /// <summary>The weapon row that brings <paramref name="action"/>, when it is none of the game's own.</summary>
    public WeaponRow? RowOf(GameAction action) => action >= WeaponActions.FirstExtra && action - WeaponActions.FirstExtra < extra.Length ? extra[action - WeaponActions.FirstExtra] : null;

    private Key DefaultKeyOf(GameAction action) =>
        RowOf(action) is { } row ? (Enum.TryParse<Key>(row.key, out var key) ? key : Key.None) : DefaultKey(action);

    private GamepadButton DefaultButtonOf(GameAction action) =>
        RowOf(action) is { } row ? (Enum.TryParse<GamepadButton>(row.pad, out var button) ? button : GamepadButton.None) : DefaultButton(action);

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

    /// <summary>The action's key; an action this table does not hold (a weapon of other designs) has none.</summary>
    public Key KeyOf(GameAction action) => (uint)action < (uint)keys.Length ? keys[(int)action] : Key.None;

    public GamepadButton ButtonOf(GameAction action) => (uint)action < (uint)buttons.Length ? buttons[(int)action] : GamepadButton.None;

    public void SetKey(GameAction action, Key key) => keys[(int)action] = key;

    public void SetButton(GameAction action, GamepadButton button) => buttons[(int)action] = button;

    public void ResetDefaults()
    {
        for (int i = 0; i < ActionCount; i++)
        {
            keys[i] = DefaultKeyOf((GameAction)i);
            buttons[i] = DefaultButtonOf((GameAction)i);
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
    public static ControlBindings Read(IReadOnlyDictionary<string, string>? keyNames, IReadOnlyDictionary<string, string>? buttonNames, GameLog log, IReadOnlyList<WeaponRow>? weapons = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var bindings = new ControlBindings(weapons);
        foreach (var (actionName, keyName) in keyNames ?? EmptyTable)
        {
            if (!bindings.TryAction(actionName, "key", log, out var action))
            {
                continue;
            }
            if (TryName<Key>(keyName, out var key) && (key == Key.None || !IsReservedKey(key)))
            {
                bindings.SetKey(action, key);
            }
            else
            {
                log.Error($"Settings: the key \"{keyName}\" for {actionName} is not one the game knows; using {bindings.DefaultKeyOf(action)}.");
            }
        }
        foreach (var (actionName, buttonName) in buttonNames ?? EmptyTable)
        {
            if (!bindings.TryAction(actionName, "gamepad button", log, out var action))
            {
                continue;
            }
            if (TryName<GamepadButton>(buttonName, out var button))
            {
                bindings.SetButton(action, button);
            }
            else
            {
                log.Error($"Settings: the gamepad button \"{buttonName}\" for {actionName} is not one the game knows; using {bindings.DefaultButtonOf(action)}.");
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
            var name = NameOf((GameAction)i);
            keyNames[name] = keys[i].ToString();
            buttonNames[name] = buttons[i].ToString();
        }
    }

    private static readonly Dictionary<string, string> EmptyTable = [];

    /// <summary>Only a value's own name counts: no numbers, no lists, no other letter case.</summary>
    private static bool TryName<T>(string? name, out T value) where T : struct, Enum =>
        Enum.TryParse(name, ignoreCase: false, out value) && value.ToString() == name;

    private bool TryAction(string name, string what, GameLog log, out GameAction action)
    {
        if (TryName(name, out action))
        {
            return true;
        }
        for (int i = 0; i < extra.Length; i++)
        {
            if (extra[i].action == name)
            {
                action = WeaponActions.FirstExtra + i;
                return true;
            }
        }
        log.Error($"Settings: a {what} is bound to \"{name}\", which is not an action of the game; it is left out.");
        return false;
    }
}
