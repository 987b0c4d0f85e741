using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Engine.UI;

/// <summary>
/// A rectangle on a screen overlay. It sits at <see cref="Anchor"/> (a fraction of its parent's
/// rectangle, 0,0 top-left) moved by the object's local position in screen units, turns and scales
/// about <see cref="Pivot"/> with the object's transform, and carries its children with it.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Fills the parent's rectangle, whatever <see cref="Size"/> says.</summary>
    public bool Stretch { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>A colour multiplied in by the widget's button (pressed, disabled).</summary>
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Takes pointer events; a widget that does not lets them through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>From the widget's own space (origin at its top-left corner) to the screen, as of the last layout.</summary>
    public Matrix3x2 ToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The part of the screen the widget may draw on and be hit in, set by the masks above it, as of the last layout.</summary>
    public ScreenRect Clip { get; internal set; } = ScreenRect.Everything;

    /// <summary>The size laid out last, after stretching.</summary>
    public Vector2 LaidOutSize { get; internal set; }

    /// <summary>True when a screen point lies on the widget, as of the last layout.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(ToScreen, out var toLocal))
        {
            return false;
        }
        if (!Clip.Contains(screenPoint))
        {
            return false;
        }
        var local = Vector2.Transform(screenPoint, toLocal);
        return local.X >= 0 && local.Y >= 0 && local.X <= LaidOutSize.X && local.Y <= LaidOutSize.Y;
    }

    /// <summary>The centre of the widget on the screen.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(LaidOutSize / 2, ToScreen);
}
