using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The ground the battle is fought over: the grass-topped land, the coastal road, the beach and
/// the sea. Every piece but the beach tiles sideways. Pivots sit on the surface line so a piece
/// placed at the ground's height shows its grass, road or water top there.
/// </summary>
internal static class GroundArt
{
    public const float PixelsPerUnit = BackgroundArt.PixelsPerUnit;

    /// <summary>Rows of grass blades above the land's surface line.</summary>
    public const int LandSurface = 10;

    public const int LandWidth = 256;

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("Land", true, Land);
        yield return new("Road", true, Road);
        yield return new("Sea", true, Sea);
        yield return new("SeaSurface", true, SeaSurface);
        yield return new("Beach", false, Beach);
    }

    private static Sprite Land()
    {
        const int height = 256;
        var canvas = new PixelCanvas(LandWidth, height, wrapX: true);
        PaintLand(canvas, 0, LandWidth);
        return new Sprite(canvas.ToPicture("Land"), PixelsPerUnit, new Vector2(0.5f, (height - LandSurface) / (float)height));
    }

    /// <summary>
    /// Soil under a grass edge, repeating every <see cref="LandWidth"/> pixels from column 0, over
    /// the columns from <paramref name="left"/> to <paramref name="right"/>. The beach paints the
    /// same land at its left so the two meet without a seam.
    /// </summary>
    internal static void PaintLand(PixelCanvas canvas, float left, float right)
    {
        int height = canvas.Height;
        var random = new Random(303);
        var noise = new ValueNoise(303);
        var grassEdge = Shading.PeriodicWave(LandWidth, random, (3, 2.2f), (7, 1.4f), (16, 0.8f));
        var surface = Shading.PeriodicWave(LandWidth, random, (2, 0.8f), (5, 0.5f));
        float Top(float x) => LandSurface + surface(x);
        float GrassBottom(float x) => LandSurface + 22 + grassEdge(x);

        canvas.Fill(Shape.Rect(left, LandSurface + 10, right - left, height), LinearGradient.Vertical(LandSurface + 10, height,
            new(0f, Palette.SoilTop), new(0.45f, Palette.Soil), new(1f, Palette.SoilDeep)));

        // Layers in the soil: faint darker bands that wave gently.
        for (int band = 0; band < 4; band++)
        {
            float depth = 80 + band * 44 + random.Range(-6f, 6f);
            float thickness = random.Range(3f, 6f);
            var wave = Shading.PeriodicWave(LandWidth, random, (1, 5f), (3, 3f));
            var swell = Shading.PeriodicWave(LandWidth, random, (4, 2f));
            canvas.Fill(Band(left, right, x => depth + wave(x), x => depth + wave(x) + thickness + swell(x)),
                Shading.Shade(Palette.SoilDeep, -0.05f), opacity: 0.25f);
        }

        // Stones, a few light and a few dark, spread over the soil.
        for (int i = 0; i < 46; i++)
        {
            float x = random.Range(0, LandWidth);
            float y = random.Range(GrassBottom(x) + 10, height - 6);
            float rx = random.Range(2f, 6.5f);
            float ry = rx * random.Range(0.5f, 0.75f);
            float turn = random.Range(-0.3f, 0.3f);
            var colour = random.NextDouble() < 0.6 ? Palette.Pebble : Palette.SoilDeep;
            foreach (float copy in Copies(canvas, x, left, right))
            {
                canvas.Fill(Shape.Ellipse(copy, y, rx, ry, turn), colour, opacity: 0.55f);
            }
        }

        // The grass: a shadow it casts on the soil, the turf, a lit top and blades above the edge.
        canvas.Fill(Band(left, right, Top, x => GrassBottom(x) + 6), Palette.SoilDeep, opacity: 0.35f);
        canvas.Fill(Band(left, right, Top, GrassBottom), LinearGradient.Vertical(LandSurface, LandSurface + 26,
            new(0f, Palette.Grass), new(1f, Palette.GrassDark)));
        canvas.Fill(Band(left, right, Top, x => Top(x) + 5), Palette.GrassLight);
        for (int i = 0; i < 90; i++)
        {
            float x = random.Range(0, LandWidth);
            float h = random.Range(3f, 9f);
            float w = random.Range(2.5f, 4.5f);
            float lean = random.Range(-2.5f, 2.5f);
            var colour = random.NextDouble() < 0.5 ? Palette.GrassLight : Palette.Grass;
            foreach (float copy in Copies(canvas, x, left, right))
            {
                float baseY = Top(copy) + 2;
                canvas.Fill(Shape.Polygon(new(copy - w / 2, baseY), new(copy + lean, baseY - h), new(copy + w / 2, baseY)), colour);
            }
        }

        canvas.Apply((x, y, c) =>
        {
            if (c.A <= 0 || x < left || x >= right)
            {
                return c;
            }
            float n = noise.Fbm(x / 32f, y / 32f, 4, 0.5f, LandWidth / 32);
            float fine = noise.Sample(x / 4f, y / 4f + 50, LandWidth / 4);
            return Shading.Shade(c, (n - 0.5f) * 0.12f + (fine - 0.5f) * 0.05f);
        });
    }

    private static Sprite Road()
    {
        const int width = 256;
        const int height = 64;
        var canvas = new PixelCanvas(width, height, wrapX: true);
        var noise = new ValueNoise(404);
        canvas.FillRect(0, 0, width, 6, Palette.Kerb);
        canvas.FillRect(0, 4, width, 2, Shading.Shade(Palette.Kerb, -0.18f));
        canvas.FillRect(0, 6, width, 46, LinearGradient.Vertical(6, 52, new(0f, Palette.Asphalt), new(1f, Palette.AsphaltDark)));
        for (int x = 0; x < width; x += 64)
        {
            canvas.FillRoundedRect(x + 8, 27, 40, 4, 2, Palette.RoadMark);
        }
        canvas.FillRect(0, 52, width, 4, Palette.Kerb);
        canvas.FillRect(0, 56, width, 8, LinearGradient.Vertical(56, 64, new(0f, Shading.Shade(Palette.Kerb, -0.35f)), new(1f, Shading.Shade(Palette.Kerb, -0.5f))));
        for (int x = 0; x < width; x += 32)
        {
            canvas.FillRect(x + 16, 56, 1.5f, 8, Shading.Shade(Palette.Kerb, -0.6f));
        }
        canvas.Apply((x, y, c) => Shading.Shade(c, (noise.Sample(x / 2f, y / 2f, width / 2) - 0.5f) * 0.1f));
        return new Sprite(canvas.ToPicture("Road"), PixelsPerUnit, new Vector2(0.5f, 1f));
    }

    /// <summary>The body of the sea under its surface strip: teal at the top deepening to blue, with faint light streaks.</summary>
    private static Sprite Sea()
    {
        const int width = 256;
        const int height = 256;
        var canvas = new PixelCanvas(width, height, wrapX: true);
        var random = new Random(505);
        canvas.FillAll(LinearGradient.Vertical(0, height, new(0f, Palette.SeaTop), new(0.45f, Palette.SeaMid), new(1f, Palette.SeaDeep)));
        for (int i = 0; i < 40; i++)
        {
            float y = MathF.Pow(random.Range(0f, 1f), 1.8f) * height * 0.85f + 4;
            float x = random.Range(0, width);
            float length = random.Range(14f, 46f) * (1 - y / height * 0.6f);
            float fade = 1 - y / height;
            canvas.Fill(Shape.Ellipse(x, y, length, random.Range(0.9f, 1.6f)), Palette.SeaGlint, opacity: 0.28f * fade);
        }
        var noise = new ValueNoise(506);
        canvas.Apply((x, y, c) => Shading.Shade(c, (noise.Fbm(x / 32f, y / 12f, 3, 0.5f, width / 32) - 0.5f) * 0.08f));
        return new Sprite(canvas.ToPicture("Sea", dither: true), PixelsPerUnit, new Vector2(0.5f, 1f));
    }

    /// <summary>The water line: rolling crests with a foam edge, its bottom rows the colour the sea body starts with.</summary>
    private static Sprite SeaSurface()
    {
        const int width = 256;
        const int height = 32;
        var canvas = new PixelCanvas(width, height, wrapX: true);
        var random = new Random(606);
        var swell = Shading.PeriodicWave(width, random, (2, 2.5f), (5, 1.4f), (11, 0.6f));
        float Crest(float x) => 12 + swell(x);
        canvas.Fill(Shape.Profile(0, width, height, Crest, 1f), LinearGradient.Vertical(8, height,
            new(0f, Shading.Shade(Palette.SeaGlint, -0.1f)), new(0.5f, Palette.SeaTop), new(1f, Palette.SeaTop)));
        canvas.Fill(Band(0, width, Crest, x => Crest(x) + 3.2f), Palette.Foam, opacity: 0.95f);
        canvas.Fill(Band(0, width, x => Crest(x) + 3.2f, x => Crest(x) + 6f), Palette.Foam, opacity: 0.35f);
        for (int i = 0; i < 26; i++)
        {
            float x = random.Range(0, width);
            float y = Crest(x) + random.Range(4f, 11f);
            float rx = random.Range(3f, 9f);
            canvas.Fill(Shape.Ellipse(x, y, rx, random.Range(0.8f, 1.4f)), Palette.Foam, opacity: random.Range(0.25f, 0.55f));
        }
        return new Sprite(canvas.ToPicture("SeaSurface"), PixelsPerUnit, new Vector2(0.5f, (height - 12f) / height));
    }

    /// <summary>
    /// Where the land runs down into the sea: the land's own grass and soil at the left, thinning
    /// out over a sand slope that falls to the bottom-right, darker where the sea has wet it.
    /// </summary>
    private static Sprite Beach()
    {
        const int width = 512;
        const int height = 256;
        var random = new Random(707);
        var noise = new ValueNoise(708);
        float Slope(float x)
        {
            float t = Shading.Smoothstep(150, width + 20, x);
            return LandSurface + 1 + t * (height - LandSurface + 6) + 2 * MathF.Sin(x * 0.031f) * t;
        }
        // The lower edge of the land as it ends: the soil face slants up out of the sand, and the
        // turf runs on a little farther as a tongue that thins to nothing.
        float LandBottom(float x)
        {
            float wobble = 2.5f * (noise.Sample(x / 14f, 7f) - 0.5f);
            float face = height + 6 + (LandSurface + 26 - height - 6) * Shading.Smoothstep(20, 140, x);
            float tongue = 50 * Shading.Smoothstep(130, 200, x);
            return Math.Max(-20f, face - tongue + wobble);
        }

        var canvas = new PixelCanvas(width, height);
        canvas.Fill(Shape.Profile(0, width, height, Slope, 2f), LinearGradient.Vertical(LandSurface, height, new(0f, Palette.Sand), new(1f, Palette.SandShade)));
        canvas.Fill(Shape.Profile(0, width, height, x => Slope(x) + 10, 2f), Palette.SandShade, opacity: 0.35f);
        canvas.Fill(Shape.Profile(300, width, height, x => Slope(x) + 1, 2f), LinearGradient.Horizontal(300, 400,
            new(0f, Palette.WetSand.WithAlpha(0f)), new(1f, Palette.WetSand)));
        for (int i = 0; i < 60; i++)
        {
            float x = random.Range(100, width - 10);
            float y = random.Range(Slope(x) + 6, height - 3);
            float r = random.Range(1.2f, 3f);
            float turn = random.Range(-0.5f, 0.5f);
            var colour = random.NextDouble() < 0.5 ? Palette.SandShade : Rgba.Hex("F6E7C2");
            canvas.Fill(Shape.Ellipse(x, y, r * 1.6f, r, turn), colour, BlendMode.SourceAtop, 0.8f);
        }
        canvas.Apply((x, y, c) => c.A <= 0 ? c : Shading.Shade(c, (noise.Fbm(x / 20f, y / 20f, 3) - 0.5f) * 0.08f));
        canvas.Fill(Band(0, 200, LandBottom, x => LandBottom(x) + 5), Palette.SoilDeep, BlendMode.SourceAtop, 0.3f);

        var land = new PixelCanvas(width, height);
        PaintLand(land, 0, 210);
        land.Clip(Band(0, 210, _ => -20, LandBottom));
        canvas.Draw(land, 0, 0);
        return new Sprite(canvas.ToPicture("Beach"), PixelsPerUnit, new Vector2(0f, (height - LandSurface) / (float)height));
    }

    /// <summary>A band between two curves across the columns from left to right.</summary>
    private static Shape Band(float left, float right, Func<float, float> top, Func<float, float> bottom, float step = 2f)
    {
        var points = new List<Vector2>();
        int count = Math.Max(1, (int)MathF.Ceiling((right - left) / step));
        for (int i = 0; i <= count; i++)
        {
            float x = left + (right - left) * i / count;
            points.Add(new(x, top(x)));
        }
        for (int i = count; i >= 0; i--)
        {
            float x = left + (right - left) * i / count;
            points.Add(new(x, bottom(x)));
        }
        return new Shape().AddContour(points);
    }

    /// <summary>
    /// Where a detail at <paramref name="x"/> is drawn: once on a canvas that wraps by itself, else
    /// repeated every land width wherever it falls inside the columns drawn.
    /// </summary>
    private static IEnumerable<float> Copies(PixelCanvas canvas, float x, float left, float right)
    {
        if (canvas.WrapX)
        {
            yield return x;
            yield break;
        }
        for (float c = x - LandWidth * MathF.Ceiling((x - left + 16) / LandWidth); c < right + 16; c += LandWidth)
        {
            if (c > left - 16)
            {
                yield return c;
            }
        }
    }
}
