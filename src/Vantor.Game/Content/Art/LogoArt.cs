using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The title word-mark: VANTOR in heavy geometric letters of its own, leaning forward, white
/// with a navy outline, and a swept-wing jet climbing away over the end of the word on an amber
/// trail that sweeps up from under the first letters.
/// </summary>
internal static class LogoArt
{
    private const int Width = 1024;
    private const int Height = 320;
    private const float LetterHeight = 150f;
    private const float StrokeWidth = 34f;
    private const float Lean = 0.2f;
    private const float Gap = 18f;

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("Logo", false, Logo);
    }

    private static Sprite Logo()
    {
        var letters = new (Func<float, Shape> Draw, float Width)[]
        {
            (V, 134), (A, 134), (N, 122), (T, 116), (O, 140), (R, 124),
        };
        float total = letters.Sum(l => l.Width) + Gap * (letters.Length - 1) + LetterHeight * Lean;
        float x = (Width - total) / 2f;
        float top = 128f;
        var word = new Shape();
        foreach (var (draw, width) in letters)
        {
            word.Add(draw(width).Translated(x, 0));
            x += width + Gap;
        }
        // Lean the word forward about its baseline and set it in place.
        word = word.Transformed(new Matrix3x2(1, 0, -Lean, 1, Lean * LetterHeight, 0) * Matrix3x2.CreateTranslation(0, top));

        var outline = new Shape();
        foreach (var contour in word.Contours)
        {
            outline.Add(Shape.Polyline(contour, 14, closed: true));
        }

        // The trail, the letters and the jet are drawn on layers of their own side by side, then laid in order:
        // the logo is what the first frame waits for.
        var canvas = new PixelCanvas(Width, Height);
        var letterLayer = new PixelCanvas(Width, Height);
        PixelCanvas? jet = null;
        Parallel.Invoke(
            () => Trail(canvas),
            () => Letters(letterLayer, word, outline, top),
            () => jet = JetLayer(-0.4f, 0.8f));
        canvas.Draw(letterLayer, 0, 0);
        canvas.Draw(jet!, JetAt.X - JetReach, JetAt.Y - JetReach);
        return new Sprite(canvas.ToPicture("Logo"), InterfaceArt.PixelsPerUnit);
    }

    private static void Letters(PixelCanvas letterLayer, Shape word, Shape outline, float top)
    {
        letterLayer.Fill(outline.Add(word), Palette.Navy);
        letterLayer.Fill(word, LinearGradient.Vertical(top, top + LetterHeight,
            new(0f, Rgba.White), new(0.55f, Rgba.Hex("F1F5FA")), new(1f, Rgba.Hex("C9D6E6"))));
        // A thin amber line picks out the lower half of each letter, like a stripe on a fuselage.
        var stripe = new PixelCanvas(Width, Height);
        stripe.FillRect(0, top + LetterHeight * 0.64f, Width, 7, Palette.Amber);
        stripe.Clip(word);
        letterLayer.Draw(stripe, 0, 0);
        letterLayer.DropShadow(0, 8, 6, Palette.Navy.WithAlpha(0.55f));
    }

    /// <summary>A contrail that sweeps from low on the left up to the jet, narrow and faint at its start.</summary>
    private static void Trail(PixelCanvas canvas)
    {
        var from = new Vector2(60, 300);
        var bend = new Vector2(520, 270);
        var to = new Vector2(818, 100);
        const int steps = 80;
        var upper = new List<Vector2>();
        var lower = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            var p = (1 - t) * (1 - t) * from + 2 * (1 - t) * t * bend + t * t * to;
            var d = Vector2.Normalize(2 * (1 - t) * (bend - from) + 2 * t * (to - bend));
            var n = new Vector2(-d.Y, d.X);
            float half = 1f + 11f * t * t;
            upper.Add(p + n * half);
            lower.Add(p - n * half);
        }
        lower.Reverse();
        var swoosh = Shape.SolidPolygon([.. upper, .. lower]);
        canvas.Fill(swoosh, LinearGradient.Horizontal(from.X, to.X,
            new(0f, Palette.Amber.WithAlpha(0f)), new(0.5f, Palette.Amber.WithAlpha(0.85f)), new(1f, Palette.AmberLight)));
    }

    /// <summary>A swept-wing jet seen from above, nose along +x before it is turned, in amber with a lighter spine.</summary>
    /// <summary>Where the jet's middle sits on the logo.</summary>
    private static readonly (int X, int Y) JetAt = (884, 66);

    /// <summary>How far the jet, its outline and its shadow reach from its middle, at most: its layer is twice that square.</summary>
    private const int JetReach = 150;

    /// <summary>The jet on a layer of its own around it, its middle at (<see cref="JetReach"/>, <see cref="JetReach"/>).</summary>
    private static PixelCanvas JetLayer(float angle, float scale)
    {
        var at = new Vector2(JetReach, JetReach);
        var body = JetSilhouette.Body();
        var place = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(at);
        var shape = body.Transformed(place);
        var outline = new Shape();
        foreach (var contour in shape.Contours)
        {
            outline.Add(Shape.Polyline(contour, 10, closed: true));
        }
        var layer = new PixelCanvas(2 * JetReach, 2 * JetReach);
        layer.Fill(outline.Add(shape), Palette.Navy);
        layer.Fill(shape, new LinearGradient(at + new Vector2(0, -70), at + new Vector2(0, 70),
            new(0f, Palette.AmberLight), new(1f, Palette.AmberDeep)));
        layer.Fill(JetSilhouette.Spine().Transformed(place), Rgba.White, opacity: 0.7f);
        layer.DropShadow(0, 8, 6, Palette.Navy.WithAlpha(0.5f));
        return layer;
    }

    private static Shape V(float w)
    {
        float h = LetterHeight;
        float s = StrokeWidth;
        return Shape.SolidPolygon(new(0, 0), new(s * 1.1f, 0), new(w / 2, h - s * 1.7f), new(w - s * 1.1f, 0), new(w, 0),
            new(w / 2 + s * 0.6f, h), new(w / 2 - s * 0.6f, h));
    }

    private static Shape A(float w)
    {
        float h = LetterHeight;
        float s = StrokeWidth;
        var shape = Shape.SolidPolygon(new(0, h), new(w / 2 - s * 0.6f, 0), new(w / 2 + s * 0.6f, 0), new(w, h), new(w - s * 1.1f, h),
            new(w / 2, s * 1.7f), new(s * 1.1f, h));
        // The bar runs between the inner edges of the two legs.
        float Inner(float y) => s * 1.1f + (w / 2 - s * 1.1f) * (h - y) / (h - s * 1.7f);
        float y0 = h * 0.6f;
        float y1 = y0 + s * 0.62f;
        return shape.Add(Shape.SolidPolygon(new(Inner(y0) - 2, y0), new(w - Inner(y0) + 2, y0), new(w - Inner(y1) + 2, y1), new(Inner(y1) - 2, y1)));
    }

    private static Shape N(float w)
    {
        float h = LetterHeight;
        float s = StrokeWidth;
        return Shape.Rect(0, 0, s, h)
            .Add(Shape.Rect(w - s, 0, s, h))
            .Add(Shape.SolidPolygon(new(0, 0), new(s * 1.25f, 0), new(w, h), new(w - s * 1.25f, h)));
    }

    private static Shape T(float w)
    {
        float s = StrokeWidth;
        return Shape.Rect(0, 0, w, s).Add(Shape.Rect(w / 2 - s / 2, 0, s, LetterHeight));
    }

    private static Shape O(float w)
    {
        float h = LetterHeight;
        float s = StrokeWidth;
        float r = h * 0.4f;
        return Shape.RoundedRectFrame(0, 0, w, h, r, s);
    }

    private static Shape R(float w)
    {
        float h = LetterHeight;
        float s = StrokeWidth;
        float bowl = h * 0.6f;
        float r = bowl * 0.45f;
        return Shape.Rect(0, 0, s, h)
            .Add(Shape.RoundedRect(0, 0, w * 0.96f, bowl, r).Add(Shape.RoundedRect(s, s * 0.88f, w * 0.96f - s * 1.88f, bowl - s * 1.76f, r - s * 0.88f).Reversed()))
            .Add(Shape.SolidPolygon(new(w * 0.34f, bowl - s * 0.5f), new(w * 0.34f + s * 1.2f, bowl - s * 0.5f), new(w, h), new(w - s * 1.2f, h)));
    }
}
