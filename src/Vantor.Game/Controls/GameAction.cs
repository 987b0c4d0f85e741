namespace Vantor.Game.Controls;

/// <summary>What the player can ask of the game in a run; each has a key and a gamepad button that can be rebound.</summary>
public enum GameAction
{
    SteerUp,
    SteerDown,
    SteerLeft,
    SteerRight,
    TurnLeft,
    TurnRight,
    Cannon,
    Bomb,
    Nuke,
    Missile,
    Flare,
    Pause,
}
