using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The warning of a missile homing on the plane, at screen scale: a double chevron, unlike the single
/// arrowhead of the markers of units out of view, so the two never read alike. White, for the game to tint.
/// </summary>
internal static class ThreatArt
{
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("ThreatArrow", false, ThreatArrow);
    }

    /// <summary>Two chevrons pointing right on a dark halo, so they read over sky, land and sea alike.</summary>
    private static Sprite ThreatArrow()
    {
        const int size = 64;
        var chevrons = Chevron(6).Add(Chevron(28));
        var halo = new PixelCanvas(size, size);
        foreach (var contour in chevrons.Contours)
        {
            halo.Fill(Shape.Polyline(contour, 8f, closed: true), Palette.Navy.WithAlpha(0.75f));
        }
        halo.Fill(chevrons, Palette.Navy.WithAlpha(0.75f));
        halo.Blur(2, 2);
        var canvas = new PixelCanvas(size, size);
        canvas.Draw(halo, 0, 0);
        canvas.Fill(chevrons, LinearGradient.Horizontal(6, 58, new(0f, Rgba.White.WithAlpha(0.85f)), new(1f, Rgba.White)));
        return new Sprite(canvas.ToPicture("ThreatArrow"), InterfaceArt.PixelsPerUnit);
    }

    /// <summary>A thick chevron with its back at <paramref name="x"/>, pointing right.</summary>
    private static Shape Chevron(float x) =>
        Shape.SolidPolygon(new(x, 10), new(x + 12, 10), new(x + 30, 32), new(x + 12, 54), new(x, 54), new(x + 18, 32));
}
