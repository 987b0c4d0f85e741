using System.Numerics;
using Vantor.Engine.Input;

namespace Vantor.Engine.UI;

/// <summary>
/// Lays out the screen overlays each frame, routes pointer events to the topmost widget under
/// the pointer, and keeps the keyboard focus of text fields. Widgets draw in the order of
/// their canvases (by sort order), then depth first through each canvas's objects.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Widget> drawOrder = [];
    private readonly Dictionary<int, (IPointerHandler Handler, Widget Widget)> captured = [];

    /// <summary>Size of the virtual screen in screen units; the host scales it to the window.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Widgets of active objects, bottom first, as of the last layout.</summary>
    public IReadOnlyList<Widget> DrawOrder => drawOrder;

    public InputField? Focused { get; private set; }

    public void Focus(InputField? field)
    {
        if (Focused == field)
        {
            return;
        }
        var previous = Focused;
        Focused = field;
        previous?.EndEdit();
    }

    /// <summary>The topmost widget at a screen point that takes pointer events, if any.</summary>
    public Widget? HitTest(Vector2 point)
    {
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            var widget = drawOrder[i];
            if (widget.RaycastTarget && widget.IsActiveAndEnabled && widget.Contains(point))
            {
                return widget;
            }
        }
        return null;
    }

    internal void Add(Canvas canvas) => canvases.Add(canvas);

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Places every widget and orders them for drawing.</summary>
    public void Layout()
    {
        drawOrder.Clear();
        SortCanvases();
        foreach (var canvas in canvases)
        {
            LayOut(canvas.transform, Matrix3x2.Identity, ScreenSize, ScreenRect.Everything);
        }
    }

    /// <summary>Delivers this frame's pointer events and typing.</summary>
    internal void Process(InputState input)
    {
        if (input.PointerEvents.Count > 0)
        {
            Layout();
        }
        foreach (var e in input.PointerEvents)
        {
            switch (e.Phase)
            {
                case PointerPhase.Down:
                    PointerDown(e);
                    break;
                case PointerPhase.Drag:
                    if (captured.TryGetValue(e.PointerId, out var dragged) && dragged.Widget.Exists())
                    {
                        dragged.Handler.OnDrag(e);
                    }
                    break;
                case PointerPhase.Up:
                    if (captured.Remove(e.PointerId, out var released) && released.Widget.Exists())
                    {
                        released.Handler.OnPointerUp(e, released.Widget.Contains(e.Position));
                    }
                    break;
            }
        }
        TakeHeldPointers(input);
        if (Focused is not null && !Focused.IsActiveAndEnabled)
        {
            Focus(null);
        }
        Focused?.TakeKeys(input);
    }

    /// <summary>Hands each pointer held down that nothing has to a handler under it that takes held pointers.</summary>
    private void TakeHeldPointers(InputState input)
    {
        var down = input.HeldPointers;
        if (down.Count == 0)
        {
            return;
        }
        foreach (var (id, position) in down)
        {
            if (captured.TryGetValue(id, out var holder) && holder.Widget.Exists())
            {
                continue;
            }
            var hit = HitTest(position);
            if (hit is null || FindHandler(hit.gameObject) is not { TakesHeldPointers: true } handler)
            {
                continue;
            }
            captured[id] = (handler, hit);
            handler.OnPointerDown(new PointerEvent(id, PointerPhase.Down, position));
            handler.OnDrag(new PointerEvent(id, PointerPhase.Drag, position));
        }
    }

    /// <summary>Orders canvases by sort order, keeping the order they came in among equals.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > canvas.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = canvas;
        }
    }

    private void PointerDown(PointerEvent e)
    {
        var hit = HitTest(e.Position);
        var handler = hit is null ? null : FindHandler(hit.gameObject);
        if (Focused is not null && handler != Focused)
        {
            Focus(null);
        }
        if (hit is null || handler is null)
        {
            return;
        }
        captured[e.PointerId] = (handler, hit);
        handler.OnPointerDown(e);
    }

    /// <summary>The handler on the hit object, or on the nearest parent that has one.</summary>
    private static IPointerHandler? FindHandler(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            // By index: a pointer held on a widget is looked up every frame (see TakeHeldPointers).
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler handler && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }
        return null;
    }

    private void LayOut(Transform node, Matrix3x2 parentToScreen, Vector2 parentSize, ScreenRect clip)
    {
        var obj = node.GameObject;
        if (!obj.ActiveSelf || obj.IsRemoved)
        {
            return;
        }
        var widget = obj.GetComponent<Widget>();
        var size = widget is null ? parentSize : widget.Stretch ? parentSize : widget.Size;
        var toScreen = widget is null && node.Parent is null ? parentToScreen : LocalToParent(node, widget, size, parentSize) * parentToScreen;
        // Walked by index: this runs for every overlay object every frame, and a list's enumerator
        // behind its read-only interface would be boxed each time.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Widget w && !component.IsRemoved)
            {
                w.ToScreen = toScreen;
                w.LaidOutSize = size;
                w.Clip = clip;
                if (w.Enabled)
                {
                    drawOrder.Add(w);
                }
            }
        }
        if (widget is not null && obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            clip = clip.Intersect(ScreenRect.Around(toScreen, size));
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            LayOut(children[i], toScreen, size, clip);
        }
    }

    private static Matrix3x2 LocalToParent(Transform node, Widget? widget, Vector2 size, Vector2 parentSize)
    {
        var anchor = widget is null || widget.Stretch ? Vector2.Zero : widget.Anchor;
        var pivot = widget is null || widget.Stretch ? Vector2.Zero : widget.Pivot;
        var offset = new Vector2(node.LocalPosition.X, node.LocalPosition.Y);
        // The object's own x and y axes as they fall on the screen plane: a turn about the screen normal
        // turns the widget, a turn about its x or y axis squashes it. Screen y points down, so y flips.
        var rotation = node.LocalRotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation) * node.LocalScale.X;
        var up = Vector3.Transform(Vector3.UnitY, rotation) * node.LocalScale.Y;
        var turnAndScale = new Matrix3x2(right.X, -right.Y, -up.X, up.Y, 0, 0);
        return Matrix3x2.CreateTranslation(-pivot * size)
            * turnAndScale
            * Matrix3x2.CreateTranslation(anchor * parentSize + offset);
    }
}
