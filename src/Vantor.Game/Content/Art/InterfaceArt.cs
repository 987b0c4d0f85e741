using System.Numerics;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// The overlay's frames: buttons, panels, the dialog frame, bars and the on-screen stick. They are
/// drawn at screen scale (one pixel a unit of the 1280×720 screen) and stretch by nine-slice
/// borders. Buttons and bar fills are near-white so the game can tint them.
/// </summary>
internal static class InterfaceArt
{
    /// <summary>Pixels per unit for overlay pictures; the overlay sizes them in screen pixels and ignores it.</summary>
    public const float PixelsPerUnit = 100f;

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return new("Button", false, () => Button("Button", 192));
        yield return new("ButtonWide", false, () => Button("ButtonWide", 384));
        yield return new("Panel", false, Panel);
        yield return new("Dialog", false, Dialog);
        yield return new("Bar", false, Bar);
        yield return new("BarFill", false, BarFill);
        yield return new("Knob", false, Knob);
        yield return new("StickBase", false, StickBase);
    }

    /// <summary>
    /// A raised button: a light face with a 3 px rim lighter still, standing on a darker lip that
    /// gives it depth. The corners and the lip stay whole in the nine-slice border.
    /// </summary>
    private static Sprite Button(string name, int width)
    {
        const int height = 96;
        const float radius = 26;
        const float lip = 7;
        var canvas = new PixelCanvas(width, height);
        canvas.FillRoundedRect(0, 0, width, height, radius, Rgba.Hex("A9ADB3"));
        canvas.Fill(Shape.RoundedRect(0, 0, width, height - lip, radius), LinearGradient.Vertical(0, height - lip,
            new(0f, Rgba.Hex("F4F4F4")), new(1f, Rgba.Hex("D5D6D8"))));
        canvas.Fill(Shape.RoundedRect(6, 5, width - 12, (height - lip) * 0.45f, radius - 6), Rgba.White, opacity: 0.35f);
        canvas.Fill(Shape.RoundedRectFrame(0, 0, width, height - lip, radius, 3), Rgba.White);
        return new Sprite(canvas.ToPicture(name), PixelsPerUnit, null, new Vector4(34, 38, 34, 34));
    }

    /// <summary>A dark navy, see-through rounded panel with a faint light rim.</summary>
    private static Sprite Panel()
    {
        const int size = 192;
        const float radius = 24;
        var canvas = new PixelCanvas(size, size);
        canvas.Fill(Shape.RoundedRect(0, 0, size, size, radius), LinearGradient.Vertical(0, size,
            new(0f, Palette.NavyLight.WithAlpha(0.88f)), new(1f, Palette.Navy.WithAlpha(0.86f))));
        canvas.Fill(Shape.RoundedRectFrame(0, 0, size, size, radius, 2), Rgba.White.WithAlpha(0.14f));
        return new Sprite(canvas.ToPicture("Panel"), PixelsPerUnit, null, new Vector4(32, 32, 32, 32));
    }

    /// <summary>
    /// The frame of a dialog: an almost solid navy body, a lighter header band across the top with
    /// an amber rule under it, and a blue-grey rim. The header lies inside the top border so it
    /// keeps its height when the dialog stretches.
    /// </summary>
    private static Sprite Dialog()
    {
        const int size = 320;
        const float radius = 28;
        const float header = 76;
        var canvas = new PixelCanvas(size, size);
        var outline = Shape.RoundedRect(0, 0, size, size, radius);
        canvas.Fill(outline, LinearGradient.Vertical(0, size, new(0f, Palette.Navy.WithAlpha(0.96f)), new(1f, Shading.Shade(Palette.Navy, -0.2f).WithAlpha(0.96f))));
        var band = new PixelCanvas(size, size);
        band.FillRect(0, 0, size, header, LinearGradient.Vertical(0, header, new(0f, Shading.Shade(Palette.NavyLight, 0.08f)), new(1f, Palette.NavyLight)));
        band.FillRect(0, header, size, 4, Palette.Amber);
        band.FillRect(0, header + 4, size, 6, LinearGradient.Vertical(header + 4, header + 10, new(0f, Rgba.Black.WithAlpha(0.25f)), new(1f, Rgba.Black.WithAlpha(0f))));
        band.Clip(outline);
        canvas.Draw(band, 0, 0);
        canvas.Fill(Shape.RoundedRectFrame(0, 0, size, size, radius, 3), Palette.NavyEdge);
        return new Sprite(canvas.ToPicture("Dialog"), PixelsPerUnit, null, new Vector4(40, 40, 40, 96));
    }

    /// <summary>The track of a hit-point or stat bar: a dark recess with a soft shadow along its top.</summary>
    private static Sprite Bar()
    {
        const int width = 128;
        const int height = 32;
        const float radius = 12;
        var canvas = new PixelCanvas(width, height);
        var outline = Shape.RoundedRect(0, 0, width, height, radius);
        canvas.Fill(outline, Palette.Navy.WithAlpha(0.78f));
        canvas.Fill(outline, LinearGradient.Vertical(0, 12, new(0f, Rgba.Black.WithAlpha(0.35f)), new(1f, Rgba.Black.WithAlpha(0f))));
        canvas.Fill(Shape.RoundedRectFrame(0, 0, width, height, radius, 2), Rgba.White.WithAlpha(0.2f));
        return new Sprite(canvas.ToPicture("Bar"), PixelsPerUnit, null, new Vector4(14, 14, 14, 14));
    }

    /// <summary>What fills a bar: a white rounded strip, slightly shaded underneath with a gloss along the top, to be tinted.</summary>
    private static Sprite BarFill()
    {
        const int width = 128;
        const int height = 32;
        const float radius = 12;
        var canvas = new PixelCanvas(width, height);
        canvas.Fill(Shape.RoundedRect(0, 0, width, height, radius), LinearGradient.Vertical(0, height,
            new(0f, Rgba.White), new(0.55f, Rgba.Hex("F0F0F0")), new(1f, Rgba.Hex("C8C8C8"))));
        canvas.Fill(Shape.RoundedRect(5, 3, width - 10, 9, 4.5f), Rgba.White, opacity: 0.6f);
        return new Sprite(canvas.ToPicture("BarFill"), PixelsPerUnit, null, new Vector4(14, 14, 14, 14));
    }

    /// <summary>The stick's knob: a pale disc, lit from the top, with a soft dark edge so it shows on a bright sky.</summary>
    private static Sprite Knob()
    {
        const int size = 128;
        var centre = new Vector2(size / 2f);
        var canvas = new PixelCanvas(size, size);
        canvas.FillCircle(centre.X, centre.Y, 62, Palette.Navy.WithAlpha(0.3f));
        canvas.FillCircle(centre.X, centre.Y, 56, new RadialGradient(centre - new Vector2(0, 18), 72,
            new(0f, Rgba.White.WithAlpha(0.95f)), new(1f, Rgba.Hex("C9D3DF").WithAlpha(0.92f))));
        canvas.StrokeCircle(centre.X, centre.Y, 54.5f, 3, Rgba.White);
        canvas.StrokeCircle(centre.X, centre.Y, 30, 2, Rgba.Hex("9AA8B9").WithAlpha(0.5f));
        return new Sprite(canvas.ToPicture("Knob"), PixelsPerUnit);
    }

    /// <summary>The stick's base: a see-through dark disc in a light ring, with chevrons at the four points of the compass.</summary>
    private static Sprite StickBase()
    {
        const int size = 320;
        var centre = new Vector2(size / 2f);
        var canvas = new PixelCanvas(size, size);
        canvas.FillCircle(centre.X, centre.Y, 152, new RadialGradient(centre, 152,
            new(0f, Palette.Navy.WithAlpha(0.12f)), new(1f, Palette.Navy.WithAlpha(0.32f))));
        canvas.StrokeCircle(centre.X, centre.Y, 152, 7, Rgba.White.WithAlpha(0.6f));
        canvas.StrokeCircle(centre.X, centre.Y, 98, 2, Rgba.White.WithAlpha(0.16f));
        for (int i = 0; i < 4; i++)
        {
            var turn = Matrix3x2.CreateRotation(i * MathF.PI / 2, centre);
            var points = new[] { new Vector2(centre.X - 14, centre.Y - 116), new Vector2(centre.X, centre.Y - 130), new Vector2(centre.X + 14, centre.Y - 116) }
                .Select(p => Vector2.Transform(p, turn)).ToArray();
            canvas.StrokePolyline(points, 6, Rgba.White.WithAlpha(0.55f));
        }
        return new Sprite(canvas.ToPicture("StickBase"), PixelsPerUnit);
    }
}
