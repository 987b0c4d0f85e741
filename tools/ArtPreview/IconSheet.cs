using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.ArtPreview;

/// <summary>The icons at full size on dark tiles, then tinted on light buttons, to check them the way the overlay shows them.</summary>
internal static class IconSheet
{
    private const int Cell = 120;

    public static Picture Build(GameArt art)
    {
        var icons = art.Names.Where(n => n.StartsWith("Icon", StringComparison.Ordinal)).Select(art.Get).ToList();
        var sheet = new PixelCanvas(icons.Count * Cell + 12, Cell * 2 + 12);
        sheet.Clear(Rgba.Hex("5A8FC8"));
        for (int i = 0; i < icons.Count; i++)
        {
            float x = 12 + i * Cell;
            sheet.FillRoundedRect(x, 12, Cell - 12, Cell - 12, 18, Palette.Navy.WithAlpha(0.9f));
            sheet.DrawPicture(icons[i].Picture, x + 6, 18);
            sheet.DrawPicturePart(art.Button.Picture, 0, 0, art.Button.Picture.Width, art.Button.Picture.Height, x, Cell + 12, Cell - 12, Cell - 12, Rgba.Hex("F2B13A"));
            var p = icons[i].Picture;
            sheet.DrawPicturePart(p, 0, 0, p.Width, p.Height, x + 18, Cell + 24, 72, 72, Palette.Navy);
        }
        return sheet.ToPicture("icons");
    }
}
