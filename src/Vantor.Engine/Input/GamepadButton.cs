namespace Vantor.Engine.Input;

/// <summary>The buttons of a gamepad the game reacts to, by their place on a common controller.</summary>
public enum GamepadButton
{
    None,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Start,
    Back,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
