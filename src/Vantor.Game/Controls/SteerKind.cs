namespace Vantor.Game.Controls;

/// <summary>What the player asks of the plane's heading in one frame.</summary>
public enum SteerKind : byte
{
    /// <summary>Nothing new: the plane keeps turning toward, then holds, the heading it was last asked for.</summary>
    None,

    /// <summary>Fly the heading given.</summary>
    Heading,

    /// <summary>Turn the nose one way, or pull it towards climbing or diving, from wherever it points now.</summary>
    Turn,

    /// <summary>Hold the heading the plane has now: a turn was let go.</summary>
    Hold,
}
