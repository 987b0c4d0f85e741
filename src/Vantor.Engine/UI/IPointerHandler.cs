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
}
