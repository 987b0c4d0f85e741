using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The city the player defends, seen across the field at the left edge of the battle: three
/// rows of towers, hazier the farther they stand, with lit windows, roof gear and beacons.
/// </summary>
internal static class CityArt
{
    private const int Width = 1024;
    private const int Height = 512;

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("CitySkyline", false, Skyline);
    }

    private static Sprite Skyline()
    {
        var canvas = new PixelCanvas(Width, Height);
        var random = new Random(808);
        var haze = Palette.SkyHorizon;
        Row(canvas, random, Rgba.Lerp(Palette.CityBack, haze, 0.25f), 200, 470, 46, 104, 0.12f, 0.45f, 0.6f);
        Row(canvas, random, Palette.CityMid, 150, 380, 52, 116, 0.22f, 0.75f, 0.75f);
        Row(canvas, random, Palette.CityFront, 80, 250, 60, 130, 0.34f, 1f, 1f);
        canvas.FillRect(0, Height - 10, Width, 10, Shading.Shade(Palette.CityFront, -0.2f));
        return new Sprite(canvas.ToPicture("CitySkyline"), BackgroundArt.PixelsPerUnit, Vector2.Zero);
    }

    /// <summary>
    /// One row of towers from the left edge to the right, side by side with small gaps; they stand
    /// tallest over the left two thirds and step down toward the right where the city ends.
    /// </summary>
    private static void Row(PixelCanvas canvas, Random random, Rgba colour, float minHeight, float maxHeight,
        float minWidth, float maxWidth, float litShare, float windowStrength, float reach)
    {
        float x = random.Range(-30f, 0f);
        while (x < Width * reach)
        {
            float w = random.Range(minWidth, maxWidth);
            float t = x / (Width * reach);
            float envelope = 1f - Shading.Smoothstep(0.55f, 1.05f, t) * 0.65f;
            float h = random.Range(minHeight, maxHeight) * envelope;
            Tower(canvas, random, x, w, h, colour, litShare, windowStrength);
            x += w + random.Range(-w * 0.25f, 10f);
        }
    }

    private static void Tower(PixelCanvas canvas, Random random, float left, float width, float height, Rgba colour,
        float litShare, float windowStrength)
    {
        float top = Height - height;
        int style = random.Next(5);
        if (style == 3 && width > 90)
        {
            style = 0;
        }
        float roof = top;
        var lit = Shading.Shade(colour, 0.12f);
        var dark = Shading.Shade(colour, -0.18f);
        var body = LinearGradient.Vertical(top, Height, new(0f, lit), new(1f, Shading.Shade(colour, -0.08f)));

        switch (style)
        {
            case 1:
                // Set back in two tiers.
                float inset = width * 0.18f;
                float tierHeight = height * random.Range(0.15f, 0.3f);
                canvas.FillRect(left + inset, top, width - 2 * inset, tierHeight + 1, body);
                roof = top + tierHeight;
                break;
            case 2:
                // A pointed crown with a mast.
                float crown = width * 0.45f;
                canvas.Fill(Shape.Polygon(new(left, top + crown), new(left + width / 2, top), new(left + width, top + crown)), body);
                canvas.FillRect(left + width / 2 - 1.5f, top - height * 0.12f, 3, height * 0.12f + 2, dark);
                canvas.FillCircle(left + width / 2, top - height * 0.12f, 3, Palette.Beacon);
                roof = top + crown;
                break;
            case 3:
                // A rounded top.
                canvas.Fill(Shape.Ellipse(left + width / 2, top + width * 0.3f, width / 2, width * 0.3f), body);
                roof = top + width * 0.3f;
                break;
            case 4:
                // A flat roof with a water tank and an antenna.
                float tankX = left + width * random.Range(0.15f, 0.55f);
                canvas.FillRect(tankX, top - 14, 16, 14, dark);
                canvas.Fill(Shape.Polygon(new(tankX - 2, top - 14), new(tankX + 8, top - 22), new(tankX + 18, top - 14)), dark);
                canvas.FillRect(left + width * 0.8f, top - 34, 2, 34, dark);
                canvas.FillCircle(left + width * 0.8f + 1, top - 34, 2.5f, Palette.Beacon);
                break;
        }
        canvas.FillRect(left, roof, width, Height - roof, body);
        // A parapet line along the roof and a shaded side toward the left.
        canvas.FillRect(left, roof, width, 3, Shading.Shade(colour, 0.22f));
        canvas.FillRect(left, roof, width * 0.16f, Height - roof, dark, BlendMode.SourceOver);

        Windows(canvas, random, left + width * 0.16f, roof + 10, width * 0.84f, Height - roof - 10, colour, litShare, windowStrength);
    }

    private static void Windows(PixelCanvas canvas, Random random, float left, float top, float width, float height, Rgba wall,
        float litShare, float strength)
    {
        const float cellWidth = 12f;
        const float cellHeight = 16f;
        int columns = Math.Max(1, (int)((width - 6) / cellWidth));
        int rows = (int)((height - 14) / cellHeight);
        float margin = (width - columns * cellWidth) / 2f;
        var unlit = Rgba.Lerp(wall, Palette.WindowDark, 0.55f * strength);
        for (int r = 0; r < rows; r++)
        {
            // Floors tend to be lit together, so the chance of light runs along the row.
            float floorShare = litShare * random.Range(0.3f, 1.7f);
            for (int c = 0; c < columns; c++)
            {
                float x = left + margin + c * cellWidth + 3;
                float y = top + r * cellHeight;
                bool on = random.NextDouble() < floorShare;
                var colour = on
                    ? Rgba.Lerp(wall, random.NextDouble() < 0.6 ? Palette.WindowLit : Palette.WindowWarm, strength)
                    : unlit;
                canvas.FillRect(x, y, 6, 9, colour);
            }
        }
    }
}
