/*
 * Paints a battlefield view by placing sprites given in world units, y up, onto a pixel canvas
 * with y down. Build derives the pixels per unit from the camera's half-height and paints from
 * back to front, so the order of its calls decides what covers what. Place does the conversion for
 * one sprite, and Tile repeats Place along x to cover a stretch of ground or water.
 */
using System.Numerics;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.ArtPreview;

/// <summary>
/// Mock-ups of the battlefield on a 1280×720 screen, to judge the pieces together: the city end
/// and the coast end, each with the camera at a given centre and half-height in world units.
/// </summary>
internal static class ScenePreview
{
    private const int ScreenWidth = 1280;
    private const int ScreenHeight = 720;
    internal const float LandLevel = -15f;
    internal const float SeaLevel = -16.4f;
    internal const float CoastX = 26f;

    public static Picture Build(GameArt art, string name, Vector2 centre, float halfHeight)
    {
        var canvas = new PixelCanvas(ScreenWidth, ScreenHeight);
        // Half-height 12 gives 720 / 24 = 30 pixels per unit, so the view is about 42.7 units
        // wide.
        float scale = ScreenHeight / (2 * halfHeight);

        canvas.DrawPicture(art.Sky.Picture, 0, 0, ScreenWidth, ScreenHeight);
        // Placed relative to the camera: its pivot stays 198 pixels above the middle at any zoom,
        // while the 9 units sideways grow with the scale, 270 pixels at half-height 12.
        Place(canvas, art.Sun, new(centre.X + 9, centre.Y + halfHeight * 0.55f), centre, scale);
        var clouds = art.Clouds;
        for (int i = 0; i < 8; i++)
        {
            // The remainders scatter the clouds the same way on each run. For i = 4 this gives x =
            // -64 + 68 + 4 = 8 and y = 2 + 3 * 2.2 = 8.6.
            var at = new Vector2(-64 + i * 17 + (i % 3) * 4, 2 + (i * 7 % 5) * 2.2f);
            Place(canvas, clouds[i % clouds.Count], at, centre, scale, 0.7f + (i % 3) * 0.2f);
        }
        Tile(canvas, art.HillsFar, LandLevel - 2f, -70, CoastX + 4, centre, scale);
        Tile(canvas, art.HillsNear, LandLevel - 2f, -70, CoastX, centre, scale);
        Place(canvas, art.CitySkyline, new(-62, LandLevel + 0.1f), centre, scale);
        Tile(canvas, art.Land, LandLevel, -70, CoastX, centre, scale);
        Tile(canvas, art.Road, LandLevel - 0.05f, -70, CoastX - 6, centre, scale);
        Place(canvas, art.Beach, new(CoastX, LandLevel), centre, scale);
        // The sea body starts where the surface strip ends, below the water line.
        Tile(canvas, art.Sea, SeaLevel - art.SeaSurface.Size.Y * art.SeaSurface.Pivot.Y, CoastX + 4, 80, centre, scale);
        Tile(canvas, art.SeaSurface, SeaLevel, CoastX + 4, 80, centre, scale);
        return canvas.ToPicture(name);
    }

    /// <summary>
    /// Puts the first tile's left edge on fromX and goes on while a tile's left edge is short of
    /// toX, so the last one may reach past toX. The sprite's width must be above zero or the loop
    /// would not end.
    /// </summary>
    private static void Tile(PixelCanvas canvas, Sprite sprite, float y, float fromX, float toX, Vector2 centre, float scale)
    {
        float width = sprite.Size.X;
        for (float x = fromX + width * sprite.Pivot.X; x - width * sprite.Pivot.X < toX; x += width)
        {
            Place(canvas, sprite, new(x, y), centre, scale);
        }
    }

    private static void Place(PixelCanvas canvas, Sprite sprite, Vector2 at, Vector2 centre, float scale, float size = 1f)
    {
        var worldSize = sprite.Size * size;
        float left = (at.X - worldSize.X * sprite.Pivot.X - centre.X) * scale + ScreenWidth / 2f;
        // The pivot is measured from the bottom, so 1 - Pivot.Y is the part above it. A 2x2 sprite
        // with a middle pivot, at the camera centre and 30 pixels per unit, lands at left 610, top
        // 330.
        float top = ScreenHeight / 2f - (at.Y + worldSize.Y * (1 - sprite.Pivot.Y) - centre.Y) * scale;
        canvas.DrawPicture(sprite.Picture, left, top, worldSize.X * scale, worldSize.Y * scale);
    }
}
