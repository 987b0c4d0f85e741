using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// Particle pictures, white or pale grey so emitters colour them. Each is one world unit across,
/// so a particle's size is its size in units.
/// </summary>
internal static class EffectArt
{
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("SoftDot", false, SoftDot);
        yield return new("Spark", false, Spark);
        yield return new("SmokePuff", false, SmokePuff);
    }

    /// <summary>A round dot fading smoothly from a solid middle to nothing at its edge, like a soft gaussian.</summary>
    private static Sprite SoftDot()
    {
        const int size = 64;
        const float half = size / 2f;
        var canvas = new PixelCanvas(size, size);
        canvas.Clear(Rgba.White);
        canvas.MultiplyAlpha((x, y) =>
        {
            float dx = (x + 0.5f - half) / half;
            float dy = (y + 0.5f - half) / half;
            float d2 = dx * dx + dy * dy;
            // A gaussian, pulled down to reach exactly nothing at the rim.
            float edge = MathF.Exp(-4.5f);
            return Math.Max(0f, (MathF.Exp(-4.5f * d2) - edge) / (1 - edge));
        });
        return new Sprite(canvas.ToPicture("SoftDot"), size);
    }

    /// <summary>A twinkle: a hot middle, four long rays and four short ones in a soft glow.</summary>
    private static Sprite Spark()
    {
        const int size = 64;
        var centre = new Vector2(size / 2f);
        var canvas = new PixelCanvas(size, size);
        canvas.FillCircle(centre.X, centre.Y, size / 2f, new RadialGradient(centre, size / 2f,
            new(0f, Rgba.White.WithAlpha(0.55f)), new(0.35f, Rgba.White.WithAlpha(0.18f)), new(1f, Rgba.White.WithAlpha(0f))));
        var rays = new PixelCanvas(size, size);
        for (int i = 0; i < 8; i++)
        {
            float length = i % 2 == 0 ? 30f : 15f;
            float half = i % 2 == 0 ? 3.2f : 2.2f;
            var turn = Matrix3x2.CreateRotation(i * MathF.PI / 4, centre);
            rays.Fill(Shape.SolidPolygon(centre + new Vector2(length, 0), centre + new Vector2(0, half), centre - new Vector2(half, 0), centre - new Vector2(0, half))
                .Transformed(turn), Rgba.White);
        }
        rays.FillCircle(centre.X, centre.Y, 6, Rgba.White);
        rays.Blur(1, 1);
        canvas.Draw(rays, 0, 0);
        return new Sprite(canvas.ToPicture("Spark"), size);
    }

    /// <summary>A puff of smoke: a few overlapping balls, lit from the top left, with ragged soft edges.</summary>
    private static Sprite SmokePuff()
    {
        const int size = 128;
        var random = new Random(909);
        var noise = new ValueNoise(909);
        var balls = new List<(Vector2 Centre, float Radius)> { (new(64, 66), 34) };
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.Tau / 6 + random.Range(-0.3f, 0.3f);
            float distance = random.Range(18f, 26f);
            balls.Add((new Vector2(64, 66) + distance * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), random.Range(17f, 25f)));
        }
        var canvas = new PixelCanvas(size, size);
        var body = new Shape();
        foreach (var (centre, radius) in balls)
        {
            body.Add(Shape.Circle(centre.X, centre.Y, radius));
        }
        canvas.Fill(body, Rgba.Hex("B4BBC5"));
        var light = new PixelCanvas(size, size);
        foreach (var (centre, radius) in balls)
        {
            light.FillCircle(centre.X - radius * 0.25f, centre.Y - radius * 0.3f, radius * 0.7f, Rgba.Hex("F6F8FA"));
        }
        light.Blur(4);
        canvas.Draw(light, 0, 0, BlendMode.SourceAtop);
        canvas.Blur(2);
        // Noise frays the edge and thins the puff a little here and there.
        canvas.MultiplyAlpha((x, y) => 0.75f + 0.5f * noise.Fbm(x / 10f, y / 10f, 3));
        canvas.Blur(2, 2);
        return new Sprite(canvas.ToPicture("SmokePuff"), size);
    }
}
