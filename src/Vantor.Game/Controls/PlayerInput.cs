using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Game.Data;

namespace Vantor.Game.Controls;

/// <summary>
/// What the player asks of the run, whatever key or button says it: "fire the cannon?", "steer up?".
/// The bindings come from the player's settings. While game time stands still (the run is paused)
/// every action but <see cref="GameAction.Pause"/> is silent; this is the one place that rule lives.
/// Escape always pauses, besides the pause action's own key.
/// </summary>
public static class PlayerInput
{
    /// <summary>How far the gamepad's stick must lean before it steers.</summary>
    public const float StickDeadZone = 0.2f;

    private static readonly ControlBindings Defaults = new();

    /// <summary>The player's bindings, or the defaults before the settings are read.</summary>
    public static ControlBindings Bindings(World world) => world.Service<Storage>()?.preferences.Bindings ?? Defaults;

    public static SteeringScheme Scheme(World world) => world.Service<Storage>()?.preferences.Steering ?? SteeringScheme.Turn;

    /// <summary>True while the run's time stands still, when only the pause action counts.</summary>
    public static bool IsPaused(World world) => world.Clock.IsPaused;

    public static bool IsHeld(World world, GameAction action)
    {
        if (Silenced(world, action))
        {
            return false;
        }
        var bindings = Bindings(world);
        var input = world.Input;
        var key = bindings.KeyOf(action);
        var button = bindings.ButtonOf(action);
        return (key != Key.None && input.IsHeld(key)) || (button != GamepadButton.None && input.IsHeld(button))
            || (action == GameAction.Pause && input.IsHeld(Key.Escape));
    }

    public static bool WasPressed(World world, GameAction action)
    {
        if (Silenced(world, action))
        {
            return false;
        }
        var bindings = Bindings(world);
        var input = world.Input;
        var key = bindings.KeyOf(action);
        var button = bindings.ButtonOf(action);
        return (key != Key.None && input.WasPressed(key)) || (button != GamepadButton.None && input.WasPressed(button))
            || (action == GameAction.Pause && input.WasPressed(Key.Escape));
    }

    /// <summary>The gamepad's left stick past its dead zone, at most 1 long (y up); zero while paused.</summary>
    public static Vector2 Stick(World world)
    {
        if (IsPaused(world))
        {
            return Vector2.Zero;
        }
        var pad = world.Input.GamepadStick;
        float length = pad.Length();
        return length <= StickDeadZone ? Vector2.Zero : length > 1 ? pad / length : pad;
    }

    private static bool Silenced(World world, GameAction action) => action != GameAction.Pause && IsPaused(world);
}
