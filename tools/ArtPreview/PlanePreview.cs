using System.Numerics;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.ArtPreview;

/// <summary>
/// The sixteen planes on sky at the size they fly on a 1280×720 screen (about 75 pixels long),
/// with a dot on each wingtip the trails start from, then a second row of them over the sea.
/// </summary>
internal static class PlanePreview
{
    private const int Columns = 8;
    private const int CellWidth = 120;
    private const int CellHeight = 80;
    private const float Scale = 0.58f;

    public static Picture Build(GameArt art)
    {
        int rows = (GameArt.PlaneCount + Columns - 1) / Columns;
        var canvas = new PixelCanvas(Columns * CellWidth, rows * CellHeight * 2);
        canvas.FillRect(0, 0, canvas.Width, rows * CellHeight, LinearGradient.Vertical(0, rows * CellHeight,
            new(0f, Palette.SkyHigh), new(1f, Palette.SkyMid)));
        canvas.FillRect(0, rows * CellHeight, canvas.Width, rows * CellHeight, LinearGradient.Vertical(rows * CellHeight, canvas.Height,
            new(0f, Palette.SeaTop), new(1f, Palette.SeaDeep)));
        for (int band = 0; band < 2; band++)
        {
            for (int id = 0; id < GameArt.PlaneCount; id++)
            {
                var sprite = art.Plane(id);
                var picture = sprite.Picture;
                var centre = new Vector2(id % Columns * CellWidth + CellWidth / 2f, (band * rows + id / Columns) * CellHeight + CellHeight / 2f);
                float left = centre.X - picture.Width * sprite.Pivot.X * Scale;
                float top = centre.Y - picture.Height * (1 - sprite.Pivot.Y) * Scale;
                canvas.DrawPicture(picture, left, top, Scale);
                if (band == 0)
                {
                    var tip = GameArt.PlaneWingTip(id) * sprite.PixelsPerUnit * Scale;
                    canvas.FillCircle(centre.X + tip.X, centre.Y - tip.Y, 1.5f, Rgba.Hex("FF3B6B"));
                }
            }
        }
        return canvas.ToPicture("planes");
    }
}
