using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.UI;

namespace Vantor.Game.Screens;

/// <summary>
/// A list that shows part of its content through its own rectangle (which carries a <see cref="RectMask"/>): a drag
/// on it, the mouse wheel over it, Page Up, Page Down, Home and End move the content up and down within its length.
/// </summary>
public sealed class ScrollList : Component, IPointerHandler
{
    /// <summary>Screen units a wheel notch moves.</summary>
    public const float WheelStep = 60f;

    public Widget viewport = null!;
    public GameObject content = null!;

    /// <summary>Length of the content in its own units; its scale turns it into screen units.</summary>
    public float contentHeight;

    /// <summary>Screen units an arrow key moves.</summary>
    public float rowStep = 64f;

    private float offset;
    private float dragStartY;
    private float dragStartOffset;
    private int dragger = -1;

    /// <summary>How far the content is scrolled down, in screen units.</summary>
    public float Offset => offset;

    public float MaxOffset => Math.Max(0, contentHeight * content.Transform.LocalScale.Y - viewport.Size.Y);

    public void ScrollTo(float value)
    {
        offset = Math.Clamp(value, 0, MaxOffset);
        var p = content.Transform.LocalPosition;
        content.Transform.LocalPosition = new Vector3(p.X, -offset, p.Z);
    }

    public void ScrollBy(float delta) => ScrollTo(offset + delta);

    public override void Update()
    {
        var input = World.Input;
        if (input.ScrollDelta != 0 && (input.MousePosition is not { } mouse || viewport.Contains(mouse)))
        {
            ScrollBy(-input.ScrollDelta * WheelStep);
        }
        float page = Math.Max(rowStep, viewport.Size.Y - rowStep);
        if (input.WasPressed(Key.PageDown))
        {
            ScrollBy(page);
        }
        if (input.WasPressed(Key.PageUp))
        {
            ScrollBy(-page);
        }
        if (input.WasPressed(Key.Home))
        {
            ScrollTo(0);
        }
        if (input.WasPressed(Key.End))
        {
            ScrollTo(MaxOffset);
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        dragger = e.PointerId;
        dragStartY = e.Position.Y;
        dragStartOffset = offset;
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.PointerId == dragger)
        {
            ScrollTo(dragStartOffset - (e.Position.Y - dragStartY));
        }
    }

    public void OnPointerUp(PointerEvent e, bool inside)
    {
        if (e.PointerId == dragger)
        {
            dragger = -1;
        }
    }
}
