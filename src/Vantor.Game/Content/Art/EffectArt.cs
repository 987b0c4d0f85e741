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

    /// <summary>A round dot fading smoothly from a solid middle to nothing at its edge.</summary>
    private static Sprite SoftDot()
    {
        const int size = 64;
        var centre = new Vector2(size / 2f);
        var canvas = new PixelCanvas(size, size);
        canvas.FillCircle(centre.X, centre.Y, size / 2f, new RadialGradient(centre, size / 2f,
            new(0f, Rgba.White), new(0.25f, Rgba.White.WithAlpha(0.85f)), new(0.5f, Rgba.White.WithAlpha(0.45f)),
            new(0.75f, Rgba.White.WithAlpha(0.13f)), new(1f, Rgba.White.WithAlpha(0f))));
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
        canvas.Fill(body, Rgba.Hex("C4CAD2"));
        var light = new PixelCanvas(size, size);
        foreach (var (centre, radius) in balls)
        {
            light.FillCircle(centre.X - radius * 0.2f, centre.Y - radius * 0.25f, radius * 0.8f, Rgba.Hex("F4F6F8"));
        }
        light.Blur(5);
        canvas.Draw(light, 0, 0, BlendMode.SourceAtop);
        canvas.Blur(3);
        canvas.MultiplyAlpha((x, y) => 0.55f + 0.9f * noise.Fbm(x / 14f, y / 14f, 3));
        return new Sprite(canvas.ToPicture("SmokePuff"), size);
    }
}
