using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vantor.Engine.Input;
using Vector2 = System.Numerics.Vector2;

namespace Vantor.Desktop.Input;

/// <summary>
/// Reads the first gamepad once a frame and hands the engine its left stick, its buttons (the
/// triggers count as buttons past half way) and whether it is plugged in. Unplugging it lets
/// go of every button, so nothing stays held.
/// </summary>
internal sealed class GamepadFeeder
{
    /// <summary>How far a trigger must be pulled to count as pressed.</summary>
    public const float TriggerPress = 0.5f;

    private static readonly GamepadButton[] All = Enum.GetValues<GamepadButton>();

    public void Feed(InputState input) => Feed(input, GamePad.GetState(PlayerIndex.One));

    internal static void Feed(InputState input, GamePadState pad)
    {
        input.GamepadConnected = pad.IsConnected;
        input.GamepadStick = pad.IsConnected ? new Vector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y) : Vector2.Zero;
        foreach (var button in All)
        {
            if (button == GamepadButton.None)
            {
                continue;
            }
            if (pad.IsConnected && IsDown(pad, button))
            {
                input.PressButton(button);
            }
            else
            {
                input.ReleaseButton(button);
            }
        }
    }

    /// <summary>Lets go of the stick and every button, as when the window loses focus.</summary>
    public static void Release(InputState input)
    {
        input.GamepadStick = Vector2.Zero;
        foreach (var button in All)
        {
            input.ReleaseButton(button);
        }
    }

    internal static bool IsDown(GamePadState pad, GamepadButton button) => button switch
    {
        GamepadButton.A => pad.Buttons.A == ButtonState.Pressed,
        GamepadButton.B => pad.Buttons.B == ButtonState.Pressed,
        GamepadButton.X => pad.Buttons.X == ButtonState.Pressed,
        GamepadButton.Y => pad.Buttons.Y == ButtonState.Pressed,
        GamepadButton.LeftShoulder => pad.Buttons.LeftShoulder == ButtonState.Pressed,
        GamepadButton.RightShoulder => pad.Buttons.RightShoulder == ButtonState.Pressed,
        GamepadButton.LeftTrigger => pad.Triggers.Left > TriggerPress,
        GamepadButton.RightTrigger => pad.Triggers.Right > TriggerPress,
        GamepadButton.Start => pad.Buttons.Start == ButtonState.Pressed,
        GamepadButton.Back => pad.Buttons.Back == ButtonState.Pressed,
        GamepadButton.LeftStick => pad.Buttons.LeftStick == ButtonState.Pressed,
        GamepadButton.RightStick => pad.Buttons.RightStick == ButtonState.Pressed,
        GamepadButton.DPadUp => pad.DPad.Up == ButtonState.Pressed,
        GamepadButton.DPadDown => pad.DPad.Down == ButtonState.Pressed,
        GamepadButton.DPadLeft => pad.DPad.Left == ButtonState.Pressed,
        GamepadButton.DPadRight => pad.DPad.Right == ButtonState.Pressed,
        _ => false,
    };
}
