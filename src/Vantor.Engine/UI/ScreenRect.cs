/*
 * Carries the clip area down the overlay tree: layout starts each canvas at Everything, narrows it
 * with Around and Intersect at each active mask, and hit tests check the result with Contains.
 */
using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>An upright rectangle of the screen, in screen units (origin top-left, y down).</summary>
public readonly record struct ScreenRect(float Left, float Top, float Right, float Bottom)
{
    /// <summary>
    /// Infinite edges lose each Min and Max in Intersect, so the first mask's own rectangle comes
    /// out unchanged.
    /// </summary>
    public static readonly ScreenRect Everything = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public bool IsEverything => float.IsNegativeInfinity(Left) && float.IsNegativeInfinity(Top) && float.IsPositiveInfinity(Right) && float.IsPositiveInfinity(Bottom);

    public bool Contains(Vector2 point) => point.X >= Left && point.X <= Right && point.Y >= Top && point.Y <= Bottom;

    /// <summary>
    /// Right and Bottom are held at or above the new Left and Top: spans 0–10 and 20–30 give 20–20,
    /// not an inverted 20–10.
    /// </summary>
    public ScreenRect Intersect(ScreenRect other) => new(
        Math.Max(Left, other.Left),
        Math.Max(Top, other.Top),
        Math.Max(Math.Max(Left, other.Left), Math.Min(Right, other.Right)),
        Math.Max(Math.Max(Top, other.Top), Math.Min(Bottom, other.Bottom)));

    /// <summary>The upright rectangle around a widget-space rectangle of <paramref name="size"/> placed by <paramref name="toScreen"/>.</summary>
    public static ScreenRect Around(Matrix3x2 toScreen, Vector2 size)
    {
        // A turn or flip can make any corner outermost, so all four are compared.
        var a = Vector2.Transform(Vector2.Zero, toScreen);
        var b = Vector2.Transform(new Vector2(size.X, 0), toScreen);
        var c = Vector2.Transform(new Vector2(0, size.Y), toScreen);
        var d = Vector2.Transform(size, toScreen);
        return new ScreenRect(
            Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)),
            Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)),
            Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)),
            Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)));
    }
}
