using System.Numerics;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.ArtPreview;

/// <summary>
/// The aircraft at the size they fly on a 1280×720 screen (a plane about 75 pixels long): the
/// sixteen planes over sky with a dot on each wingtip the trails start from, the same over the
/// sea, then the helicopters with their rotors set on, a locked-on reticle, heading arrows and
/// the radar.
/// </summary>
internal static class AircraftPreview
{
    private const int Columns = 8;
    private const int CellWidth = 120;
    private const int CellHeight = 80;

    /// <summary>Screen pixels per world unit: a camera showing about 19 units of height on 720 rows.</summary>
    private const float Zoom = 37f;

    public static Picture Build(GameArt art)
    {
        int rows = (GameArt.PlaneCount + Columns - 1) / Columns;
        int planeRows = rows * 2;
        var canvas = new PixelCanvas(Columns * CellWidth, (planeRows + 2) * CellHeight);
        canvas.FillRect(0, 0, canvas.Width, canvas.Height, LinearGradient.Vertical(0, canvas.Height,
            new(0f, Palette.SkyHigh), new(1f, Palette.SkyMid)));
        canvas.FillRect(0, rows * CellHeight, canvas.Width, rows * CellHeight, LinearGradient.Vertical(rows * CellHeight, planeRows * CellHeight,
            new(0f, Palette.SeaTop), new(1f, Palette.SeaDeep)));
        for (int band = 0; band < 2; band++)
        {
            for (int id = 0; id < GameArt.PlaneCount; id++)
            {
                var sprite = art.Plane(id);
                var at = new Vector2(id % Columns * CellWidth + CellWidth / 2f, (band * rows + id / Columns) * CellHeight + CellHeight / 2f);
                Place(canvas, sprite, at);
                if (band == 0)
                {
                    var tip = GameArt.PlaneWingTip(id) * Zoom;
                    canvas.FillCircle(at.X + tip.X, at.Y - tip.Y, 1.5f, Rgba.Hex("FF3B6B"));
                }
            }
        }

        float y = planeRows * CellHeight + CellHeight * 0.6f;
        var scout = new Vector2(CellWidth * 0.8f, y);
        var gunship = new Vector2(CellWidth * 2.3f, y);
        foreach (var (name, at, body) in new[] { ("Helicopter", scout, art.Helicopter), ("Gunship", gunship, art.Gunship) })
        {
            var mounts = GameArt.HelicopterRotors(name);
            Place(canvas, body, at);
            Place(canvas, art.TailRotor, at + new Vector2(mounts.TailRotor.X, -mounts.TailRotor.Y) * Zoom);
            Place(canvas, art.RotorBlur, at + new Vector2(mounts.MainRotor.X, -mounts.MainRotor.Y) * Zoom);
        }
        Place(canvas, art.Reticle, gunship, 0.75f);
        var plane = new Vector2(CellWidth * 4f, y);
        Place(canvas, art.Plane(8), plane);
        Place(canvas, art.HeadingArrow, plane + new Vector2(58, 0));
        var climbing = new Vector2(CellWidth * 5.4f, y);
        Place(canvas, art.Plane(4), climbing);
        Place(canvas, art.HeadingArrow, climbing + new Vector2(58, 0));
        var radar = art.Radar.Picture;
        var radarAt = new Vector2(canvas.Width - 110, planeRows * CellHeight + CellHeight);
        canvas.DrawPicture(radar, radarAt.X - radar.Width / 2f, radarAt.Y - radar.Height / 2f);
        var blip = art.RadarBlip.Picture;
        foreach (var (offset, tint) in new[] { (new Vector2(30, -20), Rgba.Hex("FF5A4A")), (new Vector2(-40, 26), Rgba.Hex("FF5A4A")), (new Vector2(12, 44), Rgba.Hex("6BD17A")) })
        {
            canvas.DrawPicturePart(blip, 0, 0, blip.Width, blip.Height, radarAt.X + offset.X - 6, radarAt.Y + offset.Y - 6, 12, 12, tint);
        }
        return canvas.ToPicture("aircraft");
    }

    /// <summary>Draws a sprite with its pivot on a screen point, at the camera's zoom times a size.</summary>
    private static void Place(PixelCanvas canvas, Sprite sprite, Vector2 at, float size = 1f)
    {
        var picture = sprite.Picture;
        float scale = Zoom / sprite.PixelsPerUnit * size;
        canvas.DrawPicture(picture, at.X - picture.Width * sprite.Pivot.X * scale, at.Y - picture.Height * (1 - sprite.Pivot.Y) * scale, scale);
    }
}
