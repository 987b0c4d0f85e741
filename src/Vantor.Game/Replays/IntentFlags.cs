namespace Vantor.Game.Replays;

/// <summary>
/// The player's yes-or-no intentions in one frame: the turn keys held, and the weapons, the pause and
/// the resume asked for in that frame (a key press or an on-screen button alike).
/// </summary>
[Flags]
public enum IntentFlags : ushort
{
    None = 0,
    TurnLeft = 1 << 0,
    TurnRight = 1 << 1,
    Cannon = 1 << 2,
    Bomb = 1 << 3,
    Nuke = 1 << 4,
    Missile = 1 << 5,
    Flare = 1 << 6,
    Pause = 1 << 7,
    Resume = 1 << 8,

    /// <summary>The weapons the designs add beyond the game's own actions, one bit each from the lowest.</summary>
    ExtraWeapons = 0xFE00,

    /// <summary>Every flag a replay may hold.</summary>
    All = (1 << 9) - 1 | ExtraWeapons,
}
