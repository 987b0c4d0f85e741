using Vantor.Game.Data;

namespace Vantor.Game.Munitions;

/// <summary>
/// An enemy aircraft a shell can strike: the fighter's and the helicopter's components carry it, so
/// a shell reaches their live statistics without knowing their classes.
/// </summary>
public interface IShellTarget
{
    StatsObj Stats { get; }
}
