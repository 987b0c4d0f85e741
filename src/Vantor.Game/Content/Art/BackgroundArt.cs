using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>The sky behind the battle: its gradient, the sun, the clouds and the hills on the horizon.</summary>
internal static class BackgroundArt
{
    public const float PixelsPerUnit = 32f;

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("Sky", false, Sky);
        yield return new("Sun", false, Sun);
        yield return new("Cloud1", false, () => Cloud("Cloud1", 512, 240, 11, 7, 0.55f));
        yield return new("Cloud2", false, () => Cloud("Cloud2", 384, 200, 23, 5, 0.7f));
        yield return new("Cloud3", false, () => Cloud("Cloud3", 640, 208, 37, 9, 0.42f));
        yield return new("Cloud4", false, () => Cloud("Cloud4", 320, 176, 41, 4, 0.8f));
        yield return new("HillsFar", true, () => Hills("HillsFar", far: true));
        yield return new("HillsNear", true, () => Hills("HillsNear", far: false));
    }

    /// <summary>A tall strip from the deep blue overhead to the pale haze on the horizon, stretched to the view by the game.</summary>
    private static Sprite Sky()
    {
        var canvas = new PixelCanvas(16, 1024);
        canvas.FillAll(LinearGradient.Vertical(0, 1024,
            new(0f, Palette.SkyTop),
            new(0.32f, Palette.SkyHigh),
            new(0.7f, Palette.SkyMid),
            new(0.92f, Palette.SkyHorizon),
            new(1f, Palette.Haze)));
        return new Sprite(canvas.ToPicture("Sky", dither: true), PixelsPerUnit);
    }

    private static Sprite Sun()
    {
        const int size = 256;
        var centre = new Vector2(size / 2f);
        var canvas = new PixelCanvas(size, size);
        canvas.FillCircle(centre.X, centre.Y, size / 2f, new RadialGradient(centre, size / 2f,
            new(0f, Palette.SunGlow.WithAlpha(0.75f)),
            new(0.24f, Palette.SunGlow.WithAlpha(0.5f)),
            new(0.36f, Palette.SunGlow.WithAlpha(0.26f)),
            new(0.55f, Palette.SunGlow.WithAlpha(0.1f)),
            new(0.78f, Palette.SunGlow.WithAlpha(0.03f)),
            new(1f, Palette.SunGlow.WithAlpha(0f))));

        var disc = new PixelCanvas(size, size);
        disc.FillCircle(centre.X, centre.Y, 34, new RadialGradient(centre, 34,
            new(0f, Palette.SunCore),
            new(0.7f, Palette.SunCore),
            new(1f, Palette.SunRim)));
        disc.Blur(1, 2);
        canvas.Draw(disc, 0, 0);
        return new Sprite(canvas.ToPicture("Sun", dither: true), PixelsPerUnit);
    }

    /// <summary>
    /// A fair-weather cloud: round puffs heaped on a flat base, rising highest near the middle.
    /// Each puff is lit from above by a lighter disc set up and in from its own, so the crescents
    /// left between them model the heap; the base is shaded cool blue-grey, and a light blur
    /// softens every edge.
    /// </summary>
    private static Sprite Cloud(string name, int width, int height, int seed, int puffs, float roundness)
    {
        var random = new Random(seed);
        float baseY = height * 0.8f;
        float left = width * 0.08f;
        float right = width * 0.92f;
        float baseHeight = height * 0.22f;
        var circles = new List<(float X, float Y, float R)>();
        for (int i = 0; i < puffs; i++)
        {
            float t = (i + 0.5f) / puffs;
            float bell = MathF.Pow(MathF.Sin(MathF.PI * t), roundness);
            float x = left + (right - left) * (0.1f + 0.8f * t) + random.Range(-0.025f, 0.025f) * width;
            float r = height * (0.12f + 0.22f * bell) * random.Range(0.88f, 1.12f);
            float y = baseY - baseHeight * 0.6f - r * 0.35f - height * 0.2f * bell * random.Range(0.5f, 1f);
            circles.Add((x, y, r));
        }
        // A few smaller puffs on top break the outline.
        for (int i = 0; i < puffs / 2; i++)
        {
            var under = circles[1 + random.Next(Math.Max(1, circles.Count - 2))];
            float angle = random.Range(-2.4f, -0.7f);
            float r = under.R * random.Range(0.4f, 0.6f);
            circles.Add((under.X + MathF.Cos(angle) * under.R * 0.75f, under.Y + MathF.Sin(angle) * under.R * 0.75f, r));
        }
        // Squeeze the heap down onto its base if it would rise out of the picture.
        float margin = height * 0.05f;
        float highest = circles.Min(c => c.Y - c.R);
        if (highest < margin)
        {
            float k = (baseY - margin) / (baseY - highest);
            for (int i = 0; i < circles.Count; i++)
            {
                var c = circles[i];
                circles[i] = (c.X, baseY - (baseY - c.Y) * k, c.R * k);
            }
        }
        circles.Sort((a, b) => b.Y.CompareTo(a.Y));

        float baseLeft = circles.Min(c => c.X - c.R * 0.7f);
        float baseRight = circles.Max(c => c.X + c.R * 0.7f);
        var body = Shape.RoundedRect(baseLeft, baseY - baseHeight, baseRight - baseLeft, baseHeight, baseHeight / 2);
        foreach (var c in circles)
        {
            body.Add(Shape.Circle(c.X, c.Y, c.R));
        }
        var canvas = new PixelCanvas(width, height);
        canvas.Fill(body, Palette.CloudShade);
        canvas.Blur(Math.Max(2, height / 80));

        var light = new PixelCanvas(width, height);
        foreach (var c in circles)
        {
            light.Fill(Shape.Circle(c.X - c.R * 0.1f, c.Y - c.R * 0.22f, c.R * 0.86f), Palette.CloudLight);
        }
        light.Blur(Math.Max(3, height / 28));
        canvas.Draw(light, 0, 0, BlendMode.SourceAtop);
        canvas.FillAll(LinearGradient.Vertical(baseY - baseHeight * 1.6f, baseY,
            new(0f, Palette.CloudDeep.WithAlpha(0f)), new(1f, Palette.CloudDeep.WithAlpha(0.35f))), BlendMode.SourceAtop);
        return new Sprite(canvas.ToPicture(name), PixelsPerUnit, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// A band of hills that tiles sideways: ridges from sines with whole cycles across the width.
    /// The far band is hazy blue-green and gently rolling; the near band is olive, higher, with
    /// round trees along the ridge.
    /// </summary>
    private static Sprite Hills(string name, bool far)
    {
        const int width = 1024;
        int height = far ? 224 : 192;
        var random = new Random(far ? 101 : 202);
        var canvas = new PixelCanvas(width, height, wrapX: true);
        var wave = far
            ? Shading.PeriodicWave(width, random, (1, 26f), (2, 18f), (3, 11f), (7, 5f), (13, 2f))
            : Shading.PeriodicWave(width, random, (1, 14f), (2, 20f), (4, 12f), (9, 5f), (17, 2f));
        float level = far ? height * 0.42f : height * 0.5f;
        float Ridge(float x) => level + wave(x);

        var top = far ? Palette.FarHillTop : Palette.NearHillTop;
        var bottom = far ? Palette.FarHillBottom : Palette.NearHillBottom;
        canvas.Fill(Shape.Profile(0, width, height, Ridge), Shading.Shade(top, 0.25f));
        canvas.Fill(Shape.Profile(0, width, height, x => Ridge(x) + 3f), LinearGradient.Vertical(level - 40, height, new(0, top), new(1, bottom)));

        var noise = new ValueNoise(far ? 5 : 6);
        if (!far)
        {
            // Copses of round trees standing on the ridge, the nearer ones a shade darker.
            for (int copse = 0; copse < 16; copse++)
            {
                float centre = random.Range(0, width);
                int trees = random.Next(3, 8);
                for (int i = 0; i < trees; i++)
                {
                    float x = centre + random.Range(-22f, 22f);
                    float r = random.Range(6f, 11f);
                    float y = Ridge(x) + r * random.Range(0.2f, 0.9f);
                    var shade = random.NextDouble() < 0.5 ? Palette.Foliage : Palette.FoliageDark;
                    canvas.FillCircle(x, y, r, shade);
                    canvas.FillCircle(x - r * 0.28f, y - r * 0.3f, r * 0.55f, Shading.Shade(shade, 0.12f), BlendMode.SourceAtop);
                }
            }
        }
        // Fields and woods in broad patches, and a soft fade to the bottom so the band settles behind the land.
        canvas.Apply((x, y, c) =>
        {
            if (c.A <= 0)
            {
                return c;
            }
            float n = noise.Fbm(x / 64f, y / 64f, 4, 0.5f, width / 64);
            return Shading.Shade(c, (n - 0.5f) * (far ? 0.08f : 0.16f));
        });
        return new Sprite(canvas.ToPicture(name), PixelsPerUnit, new Vector2(0.5f, 0f));
    }
}
