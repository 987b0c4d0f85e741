using Vantor.Engine.Graphics;
using Vantor.Engine.Input;

namespace Vantor.Engine.UI;

/// <summary>
/// Makes its object's widget clickable: a click is a pointer that goes down and comes up on it.
/// The widget is tinted to show the pressed and the disabled look.
/// </summary>
public sealed class Button : Component, IPointerHandler
{
    private bool interactable = true;
    private int pressedBy = -1;

    public event Action? OnClick;

    public Rgba PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);

    public Rgba DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
            {
                pressedBy = -1;
            }
            RefreshTint();
        }
    }

    public bool IsPressed => pressedBy >= 0;

    /// <summary>The widget that shows the button and takes its pointer events.</summary>
    public Widget? Target => gameObject?.GetComponent<Widget>();

    public override void Start() => RefreshTint();

    public override void OnDisable()
    {
        pressedBy = -1;
        RefreshTint();
    }

    /// <summary>Clicks the button as a pointer would, when it is interactable.</summary>
    public void Click()
    {
        if (interactable && IsActiveAndEnabled)
        {
            OnClick?.Invoke();
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (interactable)
        {
            pressedBy = e.PointerId;
            RefreshTint();
        }
    }

    public void OnDrag(PointerEvent e)
    {
    }

    public void OnPointerUp(PointerEvent e, bool inside)
    {
        if (pressedBy != e.PointerId)
        {
            return;
        }
        pressedBy = -1;
        RefreshTint();
        if (inside)
        {
            Click();
        }
    }

    private void RefreshTint()
    {
        var target = Target;
        if (target is not null)
        {
            target.Tint = !interactable ? DisabledTint : IsPressed ? PressedTint : Rgba.White;
        }
    }
}
