/*
 * Turns laid-out widgets into quads, triangles and glyph runs. PrepareText comes first in a frame
 * and makes its text calls with text.Preparing set; Draw then lays the widgets out again and, for
 * one widget at a time, sets the scissor and toViewport before calling the method for its kind.
 * Image and field shapes are worked out in the widget's own units and converted through
 * toViewport, so they depend on that order, while text receives the widget's matrix and the
 * letterbox scale directly. The scratch buffers are shared from one widget to the next, so an
 * instance can serve only one drawing at a time.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Draws the screen overlays over the world: every laid-out widget in draw order, placed by
/// its own screen matrix, in its colour times its tint.
/// </summary>
internal sealed class UiRenderer(QuadBatcher batch, TextureCache textures, TextDrawer text)
{
    private const float CaretBlinkSeconds = 0.53f;

    /// <summary>
    /// Radial fill outline as fractions of the image, centre first; refilled by DrawRadial.
    /// </summary>
    private readonly List<Vector2> fan = [];
    /// <summary>
    /// Four edges bound the three bands of a nine-slice axis; DrawSliced overwrites these four
    /// arrays on each call, which spares an allocation per image.
    /// </summary>
    private readonly float[] columns = new float[4];
    private readonly float[] columnUvs = new float[4];
    private readonly float[] rows = new float[4];
    private readonly float[] rowUvs = new float[4];
    /// <summary>
    /// Maps the current widget's units to viewport pixels; valid only while Draw handles that
    /// widget, and not set by PrepareText.
    /// </summary>
    private Matrix3x2 toViewport;

    /// <summary>
    /// Has the font rasterise the glyphs the widgets' text will need this frame, before anything is drawn; it takes
    /// the layout of the world's last tick (a widget laid out otherwise by <see cref="Draw"/> still gets its glyphs there).
    /// </summary>
    public void PrepareText(World world, Letterbox letterbox)
    {
        text.Preparing = true;
        try
        {
            var widgets = world.Ui.DrawOrder;
            for (int i = 0; i < widgets.Count; i++)
            {
                switch (widgets[i])
                {
                    case Text label:
                        DrawText(label, letterbox);
                        break;
                    case InputField field:
                        // The result and the padding are dropped here, and white stands in for the
                        // real colour, but the string, font size, matrix and scale match
                        // DrawField's call.
                        text.Draw(field.Value.Length == 0 ? field.Placeholder : field.Value, field.FontSize, TextAlign.Left, field.ToScreen, Vector2.Zero, field.LaidOutSize, Color.White, null, letterbox.Scale);
                        break;
                }
            }
        }
        finally
        {
            // Reset even when a text call throws, or later real draws would still run in preparing
            // mode.
            text.Preparing = false;
        }
    }

    public void Draw(World world, Letterbox letterbox)
    {
        // Layout runs before the draw order, matrices, clips and sizes are read, so they belong to
        // this frame.
        world.Ui.Layout();
        var widgets = world.Ui.DrawOrder;
        for (int i = 0; i < widgets.Count; i++)
        {
            var widget = widgets[i];
            if (!Scissor(widget.Clip, letterbox))
            {
                // Scissor left the previous widget's rectangle in the batch, so drawing this one
                // anyway would clip it wrongly.
                continue;
            }
            // Row vectors apply the left matrix first: widget to virtual screen, then to pixels.
            // The letterbox offset is not added here, though Scissor adds it, because a scissor is
            // in render-target pixels.
            toViewport = widget.ToScreen * Matrix3x2.CreateScale(letterbox.Scale);
            switch (widget)
            {
                case Image image:
                    DrawImage(image);
                    break;
                case Text label:
                    DrawText(label, letterbox);
                    break;
                case InputField field:
                    DrawField(field, letterbox, world.Ui.Focused == field, world.Clock.UnscaledNow);
                    break;
            }
        }
        // Lifts the last widget's clip so that it does not cut whatever the batch draws next.
        batch.SetScissor(null);
    }

    /// <summary>Sets the batch's scissor to a widget's clip in render-target pixels; false when nothing of it shows.</summary>
    private bool Scissor(ScreenRect clip, Letterbox letterbox)
    {
        if (clip.IsEverything)
        {
            batch.SetScissor(null);
            return true;
        }
        // Clamping to the virtual screen keeps the clip out of the letterbox bars, and rounding
        // outwards keeps partly covered pixels. With scale 1.5 and X 20, a clip from 10.5 to 20.5
        // becomes 35 to 51.
        int left = (int)MathF.Floor(Math.Max(0, clip.Left) * letterbox.Scale) + letterbox.X;
        int top = (int)MathF.Floor(Math.Max(0, clip.Top) * letterbox.Scale) + letterbox.Y;
        int right = (int)MathF.Ceiling(Math.Min(letterbox.VirtualSize.X, clip.Right) * letterbox.Scale) + letterbox.X;
        int bottom = (int)MathF.Ceiling(Math.Min(letterbox.VirtualSize.Y, clip.Bottom) * letterbox.Scale) + letterbox.Y;
        if (right <= left || bottom <= top)
        {
            return false;
        }
        batch.SetScissor(new Microsoft.Xna.Framework.Rectangle(left, top, right - left, bottom - top));
        return true;
    }

    private void DrawImage(Image image)
    {
        var colour = ColorConversion.Premultiplied(image.Color * image.Tint);
        if (colour.A == 0 && colour.R == 0 && colour.G == 0 && colour.B == 0)
        {
            return;
        }
        var size = image.LaidOutSize;
        var sprite = image.Sprite;
        var texture = sprite is null ? Whole(batch.White) : textures.Region(sprite.Picture);
        // Only this branch slices; a sliced image with a zero border is drawn as a plain one
        // below. Within it a radial fill and PreserveAspect have no effect.
        if (sprite is not null && image.Sliced && sprite.Border != Vector4.Zero)
        {
            // A sliced bar fills by shortening: its rounded ends stay whole.
            var (fillMin, fillMax) = image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical ? ImageShapes.LinearFill(image.FillMethod, image.FillAmount) : (Vector2.Zero, Vector2.One);
            if (fillMax.X > fillMin.X && fillMax.Y > fillMin.Y)
            {
                DrawSliced(texture, sprite, fillMin * size, (fillMax - fillMin) * size, colour);
            }
            return;
        }
        var offset = Vector2.Zero;
        if (sprite is not null && image.PreserveAspect)
        {
            (offset, size) = ImageShapes.PreserveAspect(size, new Vector2(sprite.Picture.Width, sprite.Picture.Height));
        }
        // The fill applies to the rectangle left after PreserveAspect, not to the widget's full
        // size.
        switch (image.FillMethod)
        {
            case FillMethod.Radial:
                DrawRadial(texture, offset, size, image.FillAmount, colour);
                break;
            case FillMethod.Horizontal or FillMethod.Vertical:
                var (min, max) = ImageShapes.LinearFill(image.FillMethod, image.FillAmount);
                if (max.X > min.X && max.Y > min.Y)
                {
                    // The same fractions cut both the rectangle and the picture, so a partial fill
                    // crops instead of squashing: a maximum X of 0.25 on a 200 wide image covers
                    // 50 units with the picture's left quarter.
                    DrawPart(texture, offset + min * size, offset + max * size, min, max, colour);
                }
                break;
            default:
                DrawPart(texture, offset, offset + size, Vector2.Zero, Vector2.One, colour);
                break;
        }
    }

    private void DrawSliced(AtlasRegion texture, Sprite sprite, Vector2 origin, Vector2 size, Color colour)
    {
        var border = sprite.Border;
        ImageShapes.NineSliceAxis(size.X, sprite.Picture.Width, border.X, border.Z, columns, columnUvs);
        // The vertical pair is W then Y, the reverse of their order in the vector; swapping them
        // would exchange the top and bottom borders.
        ImageShapes.NineSliceAxis(size.Y, sprite.Picture.Height, border.W, border.Y, rows, rowUvs);
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                var min = origin + new Vector2(columns[column], rows[row]);
                var max = origin + new Vector2(columns[column + 1], rows[row + 1]);
                // A band with no extent, such as one for a zero border, yields no quad.
                if (max.X > min.X && max.Y > min.Y)
                {
                    DrawPart(texture, min, max, new Vector2(columnUvs[column], rowUvs[row]), new Vector2(columnUvs[column + 1], rowUvs[row + 1]), colour);
                }
            }
        }
    }

    private void DrawRadial(AtlasRegion texture, Vector2 offset, Vector2 size, float amount, Color colour)
    {
        ImageShapes.RadialFill(amount, fan);
        if (fan.Count < 3)
        {
            return;
        }
        var centre = fan[0];
        // Consecutive rim points form a triangle with the centre, so five points give three
        // triangles: 0-1-2, 0-2-3 and 0-3-4. Each point serves as both position and texture
        // coordinate.
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            batch.Triangle(
                texture.Texture,
                ToViewport(offset + centre * size), texture.Map(Xna(centre)),
                ToViewport(offset + fan[i] * size), texture.Map(Xna(fan[i])),
                ToViewport(offset + fan[i + 1] * size), texture.Map(Xna(fan[i + 1])),
                colour);
        }
    }

    /// <summary>
    /// Serves both passes, so the glyphs prepared match those drawn; it must not rely on
    /// toViewport.
    /// </summary>
    private void DrawText(Text label, Letterbox letterbox)
    {
        if (label.Value.Length == 0)
        {
            return;
        }
        var colour = ColorConversion.Premultiplied(label.Color * label.Tint);
        // The outline takes the tint's colour but not the label's, while its alpha is multiplied
        // by both, so it fades with the text: an opaque edge with tint and label alphas of 0.5
        // ends at 0.25.
        Color? outline = label.Outline is { } edge ? ColorConversion.Premultiplied(edge * label.Tint.WithAlpha(label.Tint.A * label.Color.A)) : null;
        text.Draw(label.Value, label.FontSize, label.Alignment, label.ToScreen, Vector2.Zero, label.LaidOutSize, colour, outline, letterbox.Scale);
    }

    private void DrawField(InputField field, Letterbox letterbox, bool focused, double now)
    {
        var size = field.LaidOutSize;
        var background = ColorConversion.Premultiplied(field.Color * field.Tint);
        DrawPart(Whole(batch.White), Vector2.Zero, size, Vector2.Zero, Vector2.One, background);

        bool empty = field.Value.Length == 0;
        var shown = empty ? field.Placeholder : field.Value;
        var colour = ColorConversion.Premultiplied((empty ? field.PlaceholderColor : field.TextColor) * field.Tint);
        float padding = field.FontSize * 0.3f;
        // Padding comes off both sides, so font size 20 in a field 200 wide leaves 188; the clamp
        // keeps a very narrow field from passing a negative width.
        var inner = new Vector2(Math.Max(0, size.X - 2 * padding), size.Y);
        float end = text.Draw(shown, field.FontSize, TextAlign.Left, field.ToScreen, new Vector2(padding, 0), inner, colour, null, letterbox.Scale);
        // Even intervals show the caret and odd ones hide it: at 0.6 seconds the quotient
        // truncates to 1 (hidden), at 1.1 to 2 (shown).
        if (focused && (int)(now / CaretBlinkSeconds) % 2 == 0)
        {
            // For an empty field, end is where the placeholder stops, so the caret goes to the
            // start of the text area instead.
            float caretX = empty ? padding : end + field.FontSize * 0.05f;
            float height = field.FontSize * 1.1f;
            float top = (size.Y - height) / 2;
            var caretColour = ColorConversion.Premultiplied(field.TextColor * field.Tint);
            // The width has a floor of 2 widget units: font size 20 would give 1.4, while 40 gives
            // 2.8.
            DrawPart(Whole(batch.White), new Vector2(caretX, top), new Vector2(caretX + Math.Max(2f, field.FontSize * 0.07f), top + height), Vector2.Zero, Vector2.One, caretColour);
        }
    }

    /// <summary>A rectangle of the widget's own space with the given part of the texture.</summary>
    private void DrawPart(AtlasRegion texture, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color colour)
    {
        // All four corners are transformed separately because the widget's matrix may turn or skew
        // the rectangle; two texture corners suffice, as the part stays upright in its texture.
        batch.Quad(
            texture.Texture,
            ToViewport(min),
            ToViewport(new Vector2(max.X, min.Y)),
            ToViewport(new Vector2(min.X, max.Y)),
            ToViewport(max),
            texture.Map(Xna(uvMin)),
            texture.Map(Xna(uvMax)),
            colour);
    }

    /// <summary>
    /// Wraps a texture outside the atlas so that Map spans all of it, letting solid rectangles
    /// share DrawPart with pictures.
    /// </summary>
    private static AtlasRegion Whole(Texture2D texture) => new(texture, XnaVector2.Zero, XnaVector2.One);

    private XnaVector2 ToViewport(Vector2 local) => Xna(Vector2.Transform(local, toViewport));

    private static XnaVector2 Xna(Vector2 v) => new(v.X, v.Y);
}
