using Vantor.Engine;

namespace Vantor.Game.Munitions;

/// <summary>A munition that is handed its target when it is fired.</summary>
public interface IHoming
{
    void Setup(GameObject target);
}
