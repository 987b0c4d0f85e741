using Vantor.Engine.Input;

namespace Vantor.Engine.UI;

/// <summary>
/// A component that takes pointer events on its object's widget. A pointer that goes down on
/// it keeps sending its drags and its release to it, wherever the pointer moves.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnPointerUp(PointerEvent e, bool inside);

    /// <summary>
    /// True for a handler that also takes a pointer already held down when it comes to lie under it, one that nothing
    /// took when it went down (pressed under a scene's cover, or before the scene existed): it gets the press and a
    /// drag to where the pointer is. Others take only presses that begin on them.
    /// </summary>
    bool TakesHeldPointers => false;
}
