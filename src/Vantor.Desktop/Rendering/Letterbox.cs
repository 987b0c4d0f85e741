using System.Numerics;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Where the fixed virtual screen sits in the window: scaled as large as it fits with its
/// aspect kept, centred, with black bars on the two sides that are left over.
/// </summary>
internal readonly record struct Letterbox(Vector2 VirtualSize, float Scale, int X, int Y, int Width, int Height)
{
    /// <summary>The largest centred fit of <paramref name="virtualSize"/> into a window, in whole pixels.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, Vector2 virtualSize)
    {
        if (virtualSize.X <= 0 || virtualSize.Y <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(virtualSize), virtualSize, "The virtual screen needs a size above 0.");
        }
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        float scale = Math.Min(windowWidth / virtualSize.X, windowHeight / virtualSize.Y);
        int width = Math.Clamp((int)MathF.Round(virtualSize.X * scale), 1, windowWidth);
        int height = Math.Clamp((int)MathF.Round(virtualSize.Y * scale), 1, windowHeight);
        return new Letterbox(virtualSize, scale, (windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>A window pixel position as a point of the virtual screen; points on the bars lie outside it.</summary>
    public Vector2 WindowToVirtual(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    /// <summary>A point of the virtual screen in pixels from the top-left of the letterboxed area.</summary>
    public Vector2 VirtualToViewport(Vector2 point) => point * Scale;
}
