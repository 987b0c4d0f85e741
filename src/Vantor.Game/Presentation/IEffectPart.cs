namespace Vantor.Game.Presentation;

/// <summary>A timed piece of a visual effect; the effect ends once all its pieces and emitters are done.</summary>
public interface IEffectPart
{
    bool IsDone { get; }
}
