using Vantor.Engine;
using Vantor.Engine.UI;

namespace Vantor.Game.Screens;

/// <summary>
/// A part of a screen the keyboard moves within while it is shown: a dialog, or the screen itself. <see cref="back"/>
/// is what Esc does there; <see cref="first"/> is selected by the first key press.
/// </summary>
public sealed class NavScope(GameObject root, Action? back = null, Widget? first = null)
{
    public GameObject root = root;
    public Action? back = back;
    public Widget? first = first;
}
