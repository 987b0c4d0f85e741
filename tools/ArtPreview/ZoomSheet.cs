/*
 * Draws named sprites in a six-column grid, enlarged up to a limit the caller sets. Build looks
 * each name up in the art, paints the two grounds, then the picture, then the pivot dot and label,
 * so the dot stays visible on top of the picture.
 */
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.ArtPreview;

/// <summary>Lays chosen pictures enlarged in a grid, half on a light and half on a dark ground, with a dot on each pivot, to judge small pieces up close.</summary>
internal static class ZoomSheet
{
    private const int Cell = 300;
    private const int Columns = 6;

    public static Picture Build(GameArt art, string name, IReadOnlyList<string> pieces, float maxScale)
    {
        int rows = (pieces.Count + Columns - 1) / Columns;
        var sheet = new PixelCanvas(Columns * Cell, rows * Cell);
        sheet.Clear(Rgba.Hex("20242B"));
        for (int i = 0; i < pieces.Count; i++)
        {
            var sprite = art.Get(pieces[i]);
            var picture = sprite.Picture;
            int left = i % Columns * Cell;
            int top = i / Columns * Cell;
            // Each ground is 130 pixels high, which leaves 36 at the bottom of the cell for the
            // label.
            sheet.FillRect(left + 4, top + 4, Cell - 8, (Cell - 40) / 2f, Rgba.Hex("8FB8DE"));
            sheet.FillRect(left + 4, top + 4 + (Cell - 40) / 2f, Cell - 8, (Cell - 40) / 2f, Rgba.Hex("59753A"));
            // With a limit of 4, a 64x64 picture gets 244 / 64 = 3.81, as the height runs out
            // first. A picture larger than the cell is scaled below 1.
            float scale = Math.Min(maxScale, Math.Min((Cell - 24) / (float)picture.Width, (Cell - 56) / (float)picture.Height));
            float x = left + (Cell - picture.Width * scale) / 2;
            float y = top + 4 + (Cell - 40 - picture.Height * scale) / 2;
            sheet.DrawPicture(picture, x, y, scale);
            float px = x + sprite.Pivot.X * picture.Width * scale;
            // Pivot.Y is measured from the bottom and the canvas from the top, hence the 1 -
            // Pivot.Y.
            float py = y + (1 - sprite.Pivot.Y) * picture.Height * scale;
            sheet.FillCircle(px, py, 3, Rgba.Hex("FF2DAA"));
            var label = $"{picture.Name} {picture.Width}x{picture.Height}";
            LabelFont.Draw(sheet, label, left + (Cell - LabelFont.Measure(label, 2)) / 2, top + Cell - 28, 2, Rgba.Hex("E8ECF2"));
        }
        return sheet.ToPicture(name);
    }
}
