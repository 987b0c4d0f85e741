using System.Numerics;
using FontStashSharp;
using Vantor.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Draws overlay text in a widget's rectangle: one line per '\n', each aligned on its own, the
/// block aligned vertically. Glyphs are rasterised at the size they cover in the window, so
/// text stays crisp at any window size; an outline is a ring of offset copies under the text, laid out once.
/// </summary>
internal sealed class TextDrawer(QuadBatcher batch, FontLibrary fonts)
{
    private const int MaxCachedSplits = 256;
    private const int MaxPreparedLines = 4096;

    private static readonly char[] NewLine = ['\n'];
    private static readonly Vector2[] OutlineRing =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly Dictionary<string, string[]> splits = [];
    private readonly string[] oneLine = new string[1];
    private readonly OutlinedTextRenderer outlined = new(batch);
    private readonly GlyphPreparer preparer = new(batch.GraphicsDevice);
    private readonly HashSet<(string Line, int Pixels)> prepared = [];

    /// <summary>
    /// While true, <see cref="Draw"/> draws nothing and only has the font rasterise the glyphs of lines not seen
    /// before at their pixel size, so that the frame's drawing finds them ready.
    /// </summary>
    public bool Preparing { get; set; }

    /// <summary>
    /// Draws <paramref name="text"/> at <paramref name="fontSize"/> screen units per line within the rectangle at
    /// <paramref name="offset"/> of size <paramref name="size"/> in the widget's own space, placed by
    /// <paramref name="toScreen"/>. Returns the widget-space x where the last line ends. Glyphs are rasterised at
    /// <paramref name="leastPixels"/> at least and drawn smaller when the text shows smaller: text that shrinks away
    /// then needs no glyphs of every size on the way.
    /// </summary>
    public float Draw(string text, float fontSize, TextAlign align, Matrix3x2 toScreen, Vector2 offset, Vector2 size, Color color, Color? outline, float viewportScale, float leastPixels = 0)
    {
        var xAxis = new Vector2(toScreen.M11, toScreen.M12);
        var yAxis = new Vector2(toScreen.M21, toScreen.M22);
        float scaleX = xAxis.Length();
        float scaleY = yAxis.Length();
        if (!fonts.IsAvailable || fontSize <= 0 || scaleX < 1e-4f || scaleY < 1e-4f)
        {
            return offset.X;
        }
        float wanted = fontSize * viewportScale * scaleY;
        int pixels = FontLibrary.PixelSize(Math.Max(wanted, leastPixels));
        var font = fonts.Get(pixels)!;
        float fit = wanted / pixels;
        float toLocal = fontSize / pixels;
        float rotation = MathF.Atan2(toScreen.M12, toScreen.M11);
        var glyphScale = new XnaVector2(fit * scaleX / scaleY, fit);

        var lines = Lines(text);
        if (Preparing)
        {
            Prepare(font, lines, pixels);
            return offset.X;
        }
        float lineHeight = font.LineHeight * toLocal;
        float blockHeight = lines.Length * lineHeight;
        float top = offset.Y + Vertical(align) * (size.Y - blockHeight);
        float lastEnd = offset.X;
        float ring = Math.Max(1f, FontLibrary.PixelSize(wanted) / 18f);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            float width = line.Length == 0 ? 0 : font.MeasureString(line).X * toLocal;
            float left = offset.X + Horizontal(align) * (size.X - width);
            lastEnd = left + width;
            if (line.Length == 0)
            {
                continue;
            }
            var at = Vector2.Transform(new Vector2(left, top + i * lineHeight), toScreen) * viewportScale;
            var position = new XnaVector2(at.X, at.Y);
            if (outline is { } edge)
            {
                outlined.Begin(OutlineRing, ring, edge);
                font.DrawText(outlined, line, position, color, rotation, XnaVector2.Zero, glyphScale);
                outlined.Finish();
            }
            else
            {
                font.DrawText(batch, line, position, color, rotation, XnaVector2.Zero, glyphScale);
            }
        }
        return lastEnd;
    }

    /// <summary>Plain text at a viewport pixel position and pixel size, for the host's own read-outs.</summary>
    public void DrawPlain(string text, XnaVector2 position, int pixels, Color color)
    {
        fonts.Get(pixels)?.DrawText(batch, text, position, color);
    }

    /// <summary>The pixel size of plain text, or zero without a font.</summary>
    public XnaVector2 MeasurePlain(string text, int pixels) => fonts.Get(pixels)?.MeasureString(text) ?? XnaVector2.Zero;

    private void Prepare(SpriteFontBase font, string[] lines, int pixels)
    {
        if (prepared.Count >= MaxPreparedLines)
        {
            prepared.Clear();
        }
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > 0 && prepared.Add((lines[i], pixels)))
            {
                font.DrawText(preparer, lines[i], XnaVector2.Zero, Color.White);
            }
        }
    }

    private string[] Lines(string text)
    {
        if (!text.Contains('\n', StringComparison.Ordinal))
        {
            oneLine[0] = text;
            return oneLine;
        }
        if (!splits.TryGetValue(text, out var lines))
        {
            if (splits.Count >= MaxCachedSplits)
            {
                splits.Clear();
            }
            lines = text.Split(NewLine);
            splits.Add(text, lines);
        }
        return lines;
    }

    private static float Horizontal(TextAlign align) => align switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f,
        _ => 0.5f,
    };

    private static float Vertical(TextAlign align) => align switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
        TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => 1f,
        _ => 0.5f,
    };
}
