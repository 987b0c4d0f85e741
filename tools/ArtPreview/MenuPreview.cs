using System.Numerics;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.ArtPreview;

/// <summary>
/// A mock-up of an overlay screen on the 1280×720 screen over the battlefield: the logo, tinted
/// buttons with icons, a panel with stat bars, a dialog and the on-screen stick, with the frames
/// stretched by their nine-slice borders the way the overlay draws them.
/// </summary>
internal static class MenuPreview
{
    public static Picture Build(GameArt art)
    {
        var background = ScenePreview.Build(art, "menu-background", new(0, -6), 12);
        var canvas = new PixelCanvas(background.Width, background.Height);
        canvas.DrawPicture(background, 0, 0);
        var amber = Palette.Amber;

        canvas.DrawPicture(art.Logo.Picture, 640 - 320, 30, 640, 200);
        NineSlice(canvas, art.ButtonWide, 470, 270, 340, 96, amber);
        Centred(canvas, art.IconPlay, 640, 312, 64, Palette.Navy);
        float[] rows = [400];
        var icons = new[] { art.IconLeaderboard, art.IconSfxOn, art.IconMusicOff, art.IconMenu };
        for (int i = 0; i < icons.Length; i++)
        {
            float x = 470 + i * 88;
            NineSlice(canvas, art.Button, x, rows[0], 76, 76, Rgba.Hex("EAF1FA"));
            Centred(canvas, icons[i], x + 38, rows[0] + 34, 48, Palette.Navy);
        }

        NineSlice(canvas, art.Panel, 40, 260, 360, 220, Rgba.White);
        for (int i = 0; i < 4; i++)
        {
            float y = 290 + i * 44;
            NineSlice(canvas, art.Bar, 70, y, 300, 26, Rgba.White);
            NineSlice(canvas, art.BarFill, 70, y, 300 * (0.35f + 0.18f * i), 26, i == 0 ? Rgba.Hex("6BD17A") : amber);
        }

        NineSlice(canvas, art.Dialog, 880, 240, 360, 260, Rgba.White);
        Centred(canvas, art.IconClose, 1208, 278, 36, Rgba.White);
        for (int i = 0; i < 3; i++)
        {
            Centred(canvas, art.IconStar, 990 + i * 70, 380, 56, i < 2 ? amber : Rgba.White.WithAlpha(0.3f));
        }

        canvas.DrawPicture(art.StickBase.Picture, 60, 500, 200, 200);
        canvas.DrawPicture(art.Knob.Picture, 60 + 100 - 40 + 30, 600 - 40 - 20, 80, 80);
        Centred(canvas, art.IconPause, 1230, 40, 48, Rgba.White);
        return canvas.ToPicture("menu");
    }

    internal static void Centred(PixelCanvas canvas, Sprite sprite, float x, float y, float size, Rgba tint) =>
        canvas.DrawPicturePart(sprite.Picture, 0, 0, sprite.Picture.Width, sprite.Picture.Height, x - size / 2, y - size / 2, size, size, tint);

    /// <summary>Draws a sprite stretched to a rectangle, its border corners kept whole and its edges stretched one way only.</summary>
    internal static void NineSlice(PixelCanvas canvas, Sprite sprite, float x, float y, float width, float height, Rgba tint)
    {
        var picture = sprite.Picture;
        var border = sprite.Border;
        int left = (int)border.X;
        int bottom = (int)border.Y;
        int right = (int)border.Z;
        int top = (int)border.W;
        // Borders shrink together when the rectangle is smaller than they are.
        float shrink = Math.Min(1f, Math.Min(width / Math.Max(1, left + right), height / Math.Max(1, top + bottom)));
        int[] sx = [0, left, picture.Width - right, picture.Width];
        int[] sy = [0, top, picture.Height - bottom, picture.Height];
        float[] dx = [x, x + left * shrink, x + width - right * shrink, x + width];
        float[] dy = [y, y + top * shrink, y + height - bottom * shrink, y + height];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                canvas.DrawPicturePart(picture, sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j], dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j], tint);
            }
        }
    }
}
