using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The living scenery of the coast: a lightning bolt with its glow, a rain streak, a storm cloud, the
/// lighthouse on the point and its lamp in four strengths for its frame animation, and its sweeping beam.
/// The lamp frames and the beam are pale so they read against a dark storm sky.
/// </summary>
internal static class SceneryArt
{
    public const float PixelsPerUnit = 64f;

    /// <summary>How many lamp frames the lighthouse plays through.</summary>
    public const int LampFrames = 4;

    /// <summary>Where the lighthouse's lamp is, in world units from the tower's pivot at its foot.</summary>
    public static Vector2 LampAt => new(0, (TowerHeight - 22) / PixelsPerUnit);

    private const int TowerWidth = 64;
    private const int TowerHeight = 220;

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("LightningBolt", false, Bolt);
        yield return new("RainStreak", false, RainStreak);
        yield return new("StormCloud", false, StormCloud);
        yield return new("Lighthouse", false, Lighthouse);
        yield return new("LighthouseBeam", false, Beam);
        for (int i = 0; i < LampFrames; i++)
        {
            int frame = i;
            yield return new(LampName(frame), false, () => Lamp(frame));
        }
    }

    public static string LampName(int frame) => "LighthouseLamp" + frame;

    /// <summary>A forked bolt from the cloud base down, hot white in a blue glow; its pivot is its top.</summary>
    private static Sprite Bolt()
    {
        const int width = 160;
        const int height = 640;
        var canvas = new PixelCanvas(width, height);
        var random = new Random(7);
        var main = Zigzag(random, new Vector2(width / 2f, 0), height, 26, 18);
        var fork = Zigzag(random, main[main.Count / 3], height * 0.45f, 22, 12, lean: 1.6f);
        var glow = new PixelCanvas(width, height);
        glow.StrokePolyline(main, 16, new Rgba(0.55f, 0.7f, 1f, 0.55f));
        glow.StrokePolyline(fork, 10, new Rgba(0.55f, 0.7f, 1f, 0.45f));
        glow.Blur(9);
        canvas.Draw(glow, 0, 0);
        canvas.StrokePolyline(main, 4.5f, new Rgba(0.92f, 0.96f, 1f, 1f));
        canvas.StrokePolyline(fork, 2.8f, new Rgba(0.92f, 0.96f, 1f, 0.95f));
        return new Sprite(canvas.ToPicture("LightningBolt"), PixelsPerUnit, new Vector2(0.5f, 1f));
    }

    private static List<Vector2> Zigzag(Random random, Vector2 from, float length, int steps, float sway, float lean = 0)
    {
        var points = new List<Vector2> { from };
        var at = from;
        for (int i = 0; i < steps; i++)
        {
            at += new Vector2((float)(random.NextDouble() * 2 - 1) * sway + lean * 4, length / steps);
            points.Add(at);
        }
        return points;
    }

    /// <summary>A thin pale streak, one unit long, bright at its top, for rain particles that fly top first.</summary>
    private static Sprite RainStreak()
    {
        var canvas = new PixelCanvas(8, 64);
        canvas.FillRect(3, 0, 2, 64, LinearGradient.Vertical(0, 64, new(0f, Rgba.White), new(1f, Rgba.White.WithAlpha(0f))));
        return new Sprite(canvas.ToPicture("RainStreak"), 64);
    }

    /// <summary>A heavy cloud, dark underneath and lighter on its crown, billowing on top and ragged below where the rain leaves it.</summary>
    private static Sprite StormCloud()
    {
        const int width = 512;
        const int height = 224;
        var canvas = new PixelCanvas(width, height);
        var random = new Random(3);
        var shade = LinearGradient.Vertical(10, height - 20, new(0f, Rgba.Hex("8F9AAA")), new(0.5f, Rgba.Hex("4A5566")), new(1f, Rgba.Hex("262C36")));
        // Billows along the crown, a fuller middle row, and smaller lumps hanging under the base.
        for (int row = 0; row < 3; row++)
        {
            int lumps = 9 + row * 2;
            for (int i = 0; i < lumps; i++)
            {
                float t = (i + 0.5f) / lumps;
                float edge = MathF.Sin(t * MathF.PI);
                float x = 40 + t * (width - 80) + (float)(random.NextDouble() - 0.5) * 20;
                float r = (row == 0 ? 46 : row == 1 ? 40 : 24) * (0.55f + 0.45f * edge) + (float)random.NextDouble() * 10;
                float y = row == 0 ? 110 - 40 * edge : row == 1 ? 130 - 10 * edge : 160 + (float)random.NextDouble() * 14;
                canvas.FillCircle(x, y, r, shade);
            }
        }
        canvas.Blur(4);
        // The base thins out into the rain below it.
        canvas.MultiplyAlpha((_, y) => y < 150 ? 1f : Math.Max(0f, 1f - (y - 150) / 60f));
        return new Sprite(canvas.ToPicture("StormCloud"), 32);
    }

    /// <summary>A white and red banded tower with a gallery and a glazed lantern; its pivot is its foot.</summary>
    private static Sprite Lighthouse()
    {
        var canvas = new PixelCanvas(TowerWidth, TowerHeight);
        float top = 40;
        var tower = Shape.SolidPolygon(new(18, top), new(46, top), new(54, TowerHeight), new(10, TowerHeight));
        canvas.Fill(tower, LinearGradient.Horizontal(10, 54, new(0f, Rgba.Hex("C9CED6")), new(0.4f, Rgba.White), new(1f, Rgba.Hex("A9B0BA"))));
        for (int band = 0; band < 3; band++)
        {
            float y = top + 30 + band * 52;
            canvas.FillRect(0, y, TowerWidth, 22, Rgba.Hex("C8372D"), BlendMode.SourceAtop);
        }
        canvas.FillRect(12, top - 6, 40, 7, Rgba.Hex("2B323D"));
        canvas.FillRect(20, 14, 24, top - 20, Rgba.Hex("FFF3C4").WithAlpha(0.9f));
        canvas.StrokeRect(20, 14, 24, top - 20, 2, Rgba.Hex("2B323D"));
        canvas.Fill(Shape.SolidPolygon(new(16, 15), new(32, 2), new(48, 15)), Rgba.Hex("C8372D"));
        canvas.FillRect(26, TowerHeight - 26, 12, 26, Rgba.Hex("3A4452"));
        return new Sprite(canvas.ToPicture("Lighthouse"), PixelsPerUnit, new Vector2(0.5f, 0f));
    }

    /// <summary>A long soft wedge of light from its pivot at the lamp, pointing along +x.</summary>
    private static Sprite Beam()
    {
        const int width = 512;
        const int height = 96;
        var canvas = new PixelCanvas(width, height);
        var wedge = Shape.SolidPolygon(new(0, height / 2f - 3), new(width, 0), new(width, height), new(0, height / 2f + 3));
        canvas.Fill(wedge, LinearGradient.Horizontal(0, width, new(0f, new Rgba(1f, 0.96f, 0.8f, 0.5f)), new(1f, new Rgba(1f, 0.96f, 0.8f, 0f))));
        canvas.Blur(3);
        return new Sprite(canvas.ToPicture("LighthouseBeam"), PixelsPerUnit, new Vector2(0f, 0.5f));
    }

    /// <summary>The lamp's glow, growing from a spark (frame 0) to a full halo (the last frame).</summary>
    private static Sprite Lamp(int frame)
    {
        const int size = 96;
        float strength = (frame + 1f) / LampFrames;
        var centre = new Vector2(size / 2f);
        var canvas = new PixelCanvas(size, size);
        canvas.FillCircle(centre.X, centre.Y, size / 2f * (0.45f + 0.55f * strength), new RadialGradient(centre, size / 2f * (0.45f + 0.55f * strength),
            new(0f, new Rgba(1f, 0.97f, 0.82f, 0.95f)), new(0.25f, new Rgba(1f, 0.9f, 0.55f, 0.5f * strength + 0.2f)), new(1f, new Rgba(1f, 0.85f, 0.4f, 0f))));
        return new Sprite(canvas.ToPicture(LampName(frame)), PixelsPerUnit);
    }
}
