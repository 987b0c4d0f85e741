/*
 * Scales pictures down to fit fixed cells and draws them in reading order on one canvas, six cells
 * to a row. Build works out the cell, scale and centred position for each sprite, has Checkerboard
 * fill the picture's rectangle first so that transparent pixels show up, then draws the picture
 * and its label over it. The later steps depend on that order.
 */
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.ArtPreview;

/// <summary>Lays every picture on a checkerboard in a grid, scaled down to fit its cell, with its name and size below.</summary>
internal static class ContactSheet
{
    private const int CellWidth = 340;
    private const int CellHeight = 260;
    private const int Caption = 28;
    private const int Columns = 6;

    public static Picture Build(IReadOnlyList<Sprite> sprites)
    {
        // Rounds up so that a part-filled last row still gets its space: 13 sprites give (13 + 5)
        // / 6 = 3 rows.
        int rows = (sprites.Count + Columns - 1) / Columns;
        var sheet = new PixelCanvas(Columns * CellWidth, rows * CellHeight);
        sheet.Clear(Rgba.Hex("20242B"));
        for (int i = 0; i < sprites.Count; i++)
        {
            int left = i % Columns * CellWidth;
            int top = i / Columns * CellHeight;
            var picture = sprites[i].Picture;
            int boxWidth = CellWidth - 20;
            int boxHeight = CellHeight - Caption - 20;
            // The box is 320 by 212 pixels, so a 640x212 picture gets scale 0.5. The cap of 1
            // keeps small pictures at their own size.
            float scale = Math.Min(1f, Math.Min(boxWidth / (float)picture.Width, boxHeight / (float)picture.Height));
            int width = Math.Max(1, (int)MathF.Round(picture.Width * scale));
            int height = Math.Max(1, (int)MathF.Round(picture.Height * scale));
            int x = left + (CellWidth - width) / 2;
            int y = top + 10 + (boxHeight - height) / 2;
            Checkerboard(sheet, x, y, width, height);
            sheet.DrawPicture(picture, x, y, scale);
            var label = $"{picture.Name} {picture.Width}x{picture.Height}";
            LabelFont.Draw(sheet, label, left + (CellWidth - LabelFont.Measure(label, 2)) / 2, top + CellHeight - Caption, 2, Rgba.Hex("E8ECF2"));
        }
        return sheet.ToPicture("contact-sheet");
    }

    private static void Checkerboard(PixelCanvas sheet, int x, int y, int width, int height)
    {
        const int square = 12;
        var light = Rgba.Hex("9AA0A8");
        var dark = Rgba.Hex("7C828B");
        for (int sy = 0; sy < height; sy += square)
        {
            for (int sx = 0; sx < width; sx += square)
            {
                bool odd = ((sx / square) + (sy / square)) % 2 == 1;
                // The last square in a row or column is cut to what remains, so the pattern
                // doesn't stick out past the picture.
                sheet.FillRect(x + sx, y + sy, Math.Min(square, width - sx), Math.Min(square, height - sy), odd ? dark : light);
            }
        }
    }
}
