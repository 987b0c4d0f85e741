using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The application's icon: the emblem jet climbing in white across a roundel of navy, amber and
/// sky, on an amber trail. Drawn from shapes at any square size, so each size the window and
/// the packages use is sharp rather than scaled from another.
/// </summary>
public static class AppIconArt
{
    /// <summary>The size the drawing is laid out in; every other size scales it.</summary>
    private const float Design = 256f;

    /// <summary>The icon's picture in the game's art, at the size the README and previews show.</summary>
    public const int PreviewSize = 256;

    internal static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("AppIcon", false, () => new Sprite(Draw(PreviewSize), InterfaceArt.PixelsPerUnit));
    }

    /// <summary>The icon as a square picture of <paramref name="size"/> pixels a side, clear outside the roundel.</summary>
    public static Picture Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        float k = size / Design;
        var toPixels = Matrix3x2.CreateScale(k);
        var centre = new Vector2(Design / 2);
        var canvas = new PixelCanvas(size, size);
        // Below this size the trail and the spine's line would only blur the jet's outline.
        bool detailed = size >= 48;

        // The roundel: a navy rim, an amber ring, and a disc of sky lighter towards the horizon.
        canvas.Fill(Shape.Circle(centre.X, centre.Y, 126).Transformed(toPixels), Palette.Navy);
        canvas.Fill(Shape.Ring(centre.X, centre.Y, 116, 100).Transformed(toPixels), new LinearGradient(
            new Vector2(0, 12) * k, new Vector2(0, 244) * k, new(0f, Palette.AmberLight), new(1f, Palette.AmberDeep)));
        canvas.Fill(Shape.Circle(centre.X, centre.Y, 96).Transformed(toPixels), LinearGradient.Vertical(32 * k, 224 * k,
            new(0f, Palette.SkyTop), new(0.6f, Palette.SkyMid), new(1f, Palette.SkyHorizon)));

        // A contrail sweeping up from the lower left into the jet's tail, kept inside the roundel.
        if (detailed)
        {
            var trail = new PixelCanvas(size, size);
            trail.Fill(Trail().Transformed(toPixels), LinearGradient.Horizontal(10 * k, 80 * k,
                new(0f, Rgba.White.WithAlpha(0.2f)), new(1f, Rgba.White.WithAlpha(0.95f))));
            trail.Clip(Shape.Circle(centre.X, centre.Y, 116).Transformed(toPixels));
            canvas.Draw(trail, 0, 0);
        }

        // The jet, nose up and to the right, white with a navy edge and a soft shadow.
        var place = Matrix3x2.CreateScale(0.86f) * Matrix3x2.CreateRotation(-MathF.PI / 4) * Matrix3x2.CreateTranslation(centre + new Vector2(14, -14)) * toPixels;
        var jet = JetSilhouette.Body().Transformed(place);
        var outline = new Shape();
        foreach (var contour in jet.Contours)
        {
            outline.Add(Shape.Polyline(contour, MathF.Max(1f, 11f * k), closed: true));
        }
        var plane = new PixelCanvas(size, size);
        plane.Fill(outline.Add(jet), Palette.Navy);
        plane.Fill(jet, new LinearGradient(new Vector2(60, 60) * k, new Vector2(200, 200) * k,
            new(0f, Rgba.White), new(1f, Rgba.Hex("C9D6E6"))));
        if (detailed)
        {
            plane.Fill(JetSilhouette.Spine().Transformed(place), Palette.Amber, opacity: 0.9f);
        }
        int blur = (int)MathF.Round(5 * k);
        if (blur >= 1)
        {
            plane.DropShadow((int)MathF.Round(3 * k), (int)MathF.Round(5 * k), blur, Palette.Navy.WithAlpha(0.45f));
        }
        canvas.Draw(plane, 0, 0);
        return canvas.ToPicture("AppIcon");
    }

    /// <summary>A band that widens from a point low on the left to the jet's tail.</summary>
    private static Shape Trail()
    {
        var from = new Vector2(4, 222);
        var bend = new Vector2(48, 214);
        var to = new Vector2(80, 180);
        const int steps = 32;
        var upper = new List<Vector2>();
        var lower = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            var p = (1 - t) * (1 - t) * from + 2 * (1 - t) * t * bend + t * t * to;
            var d = Vector2.Normalize(2 * (1 - t) * (bend - from) + 2 * t * (to - bend));
            var n = new Vector2(-d.Y, d.X);
            float half = 1f + 8f * t;
            upper.Add(p + n * half);
            lower.Add(p - n * half);
        }
        lower.Reverse();
        return Shape.SolidPolygon([.. upper, .. lower]);
    }
}
