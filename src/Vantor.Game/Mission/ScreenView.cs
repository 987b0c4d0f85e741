using System.Numerics;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;

namespace Vantor.Game.Mission;

/// <summary>
/// Where a world point falls on the overlay (screen units, origin top-left, y down) for an
/// orthographic camera that fills the screen, and the rectangle a widget covers there.
/// </summary>
public readonly record struct ScreenView(Vector2 CameraPosition, float HalfHeight, Vector2 ScreenSize)
{
    public static ScreenView Of(Camera camera, Vector2 screenSize) =>
        new(camera.transform.Position2D, MathF.Max(camera.OrthographicSize, 1e-4f), screenSize);

    public float PixelsPerUnit => ScreenSize.Y / (2f * HalfHeight);

    public Vector2 ToScreen(Vector2 world)
    {
        var d = (world - CameraPosition) * PixelsPerUnit;
        return new Vector2(ScreenSize.X / 2 + d.X, ScreenSize.Y / 2 - d.Y);
    }

    /// <summary>True when the screen point lies within the screen, shrunk by <paramref name="margin"/> on every side.</summary>
    public bool OnScreen(Vector2 screen, float margin = 0) =>
        screen.X >= margin && screen.Y >= margin && screen.X <= ScreenSize.X - margin && screen.Y <= ScreenSize.Y - margin;

    /// <summary>The screen rectangle a widget covered at its last layout, as its least and greatest corners.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(Widget widget)
    {
        var size = widget.LaidOutSize;
        var a = Vector2.Transform(Vector2.Zero, widget.ToScreen);
        var b = Vector2.Transform(new Vector2(size.X, 0), widget.ToScreen);
        var c = Vector2.Transform(size, widget.ToScreen);
        var d = Vector2.Transform(new Vector2(0, size.Y), widget.ToScreen);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
