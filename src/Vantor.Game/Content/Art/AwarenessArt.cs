using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The run's awareness aids at screen scale: the arrow that points at something out of view, the
/// glow along a screen edge that warns of the flight area's end, and the focus frame of menu
/// navigation. All are white so the game tints them.
/// </summary>
internal static class AwarenessArt
{
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("MarkerArrow", false, MarkerArrow);
        yield return new("EdgeGlow", false, EdgeGlow);
        yield return new("FocusFrame", false, FocusFrame);
    }

    /// <summary>A rounded arrowhead pointing right on a dark halo, so it reads over sky, land and sea alike.</summary>
    private static Sprite MarkerArrow()
    {
        const int size = 64;
        var head = Shape.SolidPolygon(new(58, 32), new(14, 8), new(24, 32), new(14, 56));
        var halo = new PixelCanvas(size, size);
        halo.Fill(Shape.Polyline(head.Contours[0], 9f, closed: true).Add(head), Palette.Navy.WithAlpha(0.7f));
        halo.Blur(2, 2);
        var canvas = new PixelCanvas(size, size);
        canvas.Draw(halo, 0, 0);
        canvas.Fill(Shape.Polyline(head.Contours[0], 3f, closed: true), Rgba.White.WithAlpha(0.9f));
        canvas.Fill(head, LinearGradient.Horizontal(14, 58, new(0f, Rgba.White.WithAlpha(0.8f)), new(1f, Rgba.White)));
        return new Sprite(canvas.ToPicture("MarkerArrow"), InterfaceArt.PixelsPerUnit);
    }

    /// <summary>A strip that is solid at its left edge and fades out to the right, for tinting a screen edge.</summary>
    private static Sprite EdgeGlow()
    {
        const int width = 128;
        const int height = 16;
        var canvas = new PixelCanvas(width, height);
        canvas.FillRect(0, 0, width, height, LinearGradient.Horizontal(0, width,
            new(0f, Rgba.White.WithAlpha(0.85f)), new(0.35f, Rgba.White.WithAlpha(0.4f)), new(1f, Rgba.White.WithAlpha(0f))));
        return new Sprite(canvas.ToPicture("EdgeGlow"), InterfaceArt.PixelsPerUnit);
    }

    /// <summary>A rounded frame with a soft outer glow, laid over the button that menu navigation has reached.</summary>
    private static Sprite FocusFrame()
    {
        const int size = 128;
        const float radius = 30;
        var glow = new PixelCanvas(size, size);
        glow.Fill(Shape.RoundedRectFrame(6, 6, size - 12, size - 12, radius, 8), Rgba.White.WithAlpha(0.6f));
        glow.Blur(3, 2);
        var canvas = new PixelCanvas(size, size);
        canvas.Draw(glow, 0, 0);
        canvas.Fill(Shape.RoundedRectFrame(8, 8, size - 16, size - 16, radius - 2, 4), Rgba.White);
        return new Sprite(canvas.ToPicture("FocusFrame"), InterfaceArt.PixelsPerUnit, null, new Vector4(40, 40, 40, 40));
    }
}
