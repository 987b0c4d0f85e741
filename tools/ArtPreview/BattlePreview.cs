/*
 * Composes a battlefield picture from a scene background, land vehicles, ships and loose pieces.
 * Build draws the background through ScenePreview with the same centre and half height that its
 * own View uses, so world positions match in both. PlaceVehicle and PlaceShip turn a unit's layout
 * into world positions, and View.Draw samples each sprite onto the canvas. Nothing is sorted by
 * depth: whatever is drawn later covers what came before.
 */
using System.Numerics;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.ArtPreview;

/// <summary>
/// Mock-ups of the ground war on the battlefield at the game's own scale: vehicles put together
/// from their layouts on the road, ships floating on their waterlines, with their weapons turned
/// toward the sky, and munitions and blasts in the air, to judge how the pieces read together.
/// </summary>
internal static class BattlePreview
{
    private const int ScreenWidth = 1280;
    private const int ScreenHeight = 720;

    /// <summary>
    /// Only X is given, as the height comes from the land or sea level. Aim is in degrees and turns
    /// all the unit's mounts alike.
    /// </summary>
    public sealed record Unit(UnitLayout Layout, float X, float Aim);

    /// <summary>
    /// Piece is the name looked up in the art, Angle is in degrees and Size multiplies the sprite's
    /// normal scale.
    /// </summary>
    public sealed record Loose(string Piece, Vector2 At, float Angle = 0f, float Size = 1f);

    public static Picture Build(GameArt art, string name, Vector2 centre, float halfHeight, IEnumerable<Unit> land,
        IEnumerable<Unit> sea, IEnumerable<Loose> loose)
    {
        var background = ScenePreview.Build(art, name + "-background", centre, halfHeight);
        // The screen's height spans twice halfHeight, so a half height of 9 gives 720 / 18 = 40
        // pixels per world unit.
        var view = new View(new PixelCanvas(ScreenWidth, ScreenHeight), centre, ScreenHeight / (2 * halfHeight));
        view.Canvas.DrawPicture(background, 0, 0);
        foreach (var unit in land)
        {
            PlaceVehicle(view, art, unit);
        }
        foreach (var unit in sea)
        {
            PlaceShip(view, art, unit);
        }
        foreach (var item in loose)
        {
            view.Draw(art.Get(item.Piece), item.At, item.Angle, item.Size);
        }
        return view.Canvas.ToPicture(name);
    }

    /// <summary>Stands a vehicle on the road with its wheels touching it: track first, then the wheels and body in the order they overlap.</summary>
    private static void PlaceVehicle(View view, GameArt art, Unit unit)
    {
        var layout = unit.Layout;
        // Needs at least one wheel position, as Min throws on an empty list, even for a layout
        // without a wheel sprite.
        float lowest = layout.Wheels.Min(w => w.Y);
        // Puts the lowest wheel's centre one radius above the road: with the road at 0, a radius
        // of 0.5 and the lowest wheel at -0.8, the body stands at 1.3 and that wheel at 0.5.
        var body = new Vector2(unit.X, ScenePreview.LandLevel + layout.WheelRadius - lowest);
        if (layout.Track is { } track)
        {
            view.Draw(art.Get(track), body + layout.TrackAt);
        }
        // With a track the wheels go between track and body; without one they are drawn over the
        // body.
        bool wheelsBehind = layout.Track is not null;
        if (wheelsBehind)
        {
            Wheels(view, art, layout, body);
        }
        view.Draw(art.Get(layout.Body), body);
        if (!wheelsBehind)
        {
            Wheels(view, art, layout, body);
        }
        foreach (var mount in layout.Mounts)
        {
            view.Draw(art.Get(mount.Piece), body + mount.At, unit.Aim);
        }
    }

    private static void Wheels(View view, GameArt art, UnitLayout layout, Vector2 body)
    {
        if (layout.Wheel is { } wheel)
        {
            for (int i = 0; i < layout.Wheels.Count; i++)
            {
                // Each wheel is turned 37 degrees further than the one before, so that they do not
                // all look the same.
                view.Draw(art.Get(wheel), body + layout.Wheels[i], i * 37f);
            }
        }
    }

    private static void PlaceShip(View view, GameArt art, Unit unit)
    {
        // The hull's pivot lies on the sea level, so the sprite's pivot decides how deep the ship
        // sits.
        var hull = new Vector2(unit.X, ScenePreview.SeaLevel);
        view.Draw(art.Get(unit.Layout.Body), hull);
        foreach (var mount in unit.Layout.Mounts)
        {
            view.Draw(art.Get(mount.Piece), hull + mount.At, unit.Aim);
        }
    }

    /// <summary>A camera over the canvas: draws sprites at world positions, turned about their pivots, sampling 3×3 per pixel.</summary>
    internal sealed record View(PixelCanvas Canvas, Vector2 Centre, float Scale)
    {
        /// <summary>
        /// Works backwards: for each screen pixel near the sprite it finds the sprite pixel
        /// beneath, which leaves no holes when the sprite is turned or enlarged.
        /// </summary>
        public void Draw(Sprite sprite, Vector2 at, float angleDegrees = 0f, float size = 1f)
        {
            var picture = sprite.Picture;
            // A larger size means fewer sprite pixels per unit: 100 at size 2 becomes 50, so the
            // picture spans twice the width.
            float ppu = sprite.PixelsPerUnit / size;
            // The pivot is measured from the bottom but picture rows run from the top, hence 1 -
            // Y.
            var pivot = new Vector2(sprite.Pivot.X * picture.Width, (1 - sprite.Pivot.Y) * picture.Height);
            var screen = new Vector2((at.X - Centre.X) * Scale + ScreenWidth / 2f, ScreenHeight / 2f - (at.Y - Centre.Y) * Scale);
            float turn = angleDegrees * MathF.PI / 180f;
            float cos = MathF.Cos(turn);
            float sin = MathF.Sin(turn);
            // The picture's diagonal in screen pixels, enough to cover it at any angle as long as
            // the pivot lies within the picture.
            float reach = new Vector2(picture.Width, picture.Height).Length() / ppu * Scale;
            // The box is clipped to the screen. For a sprite wholly outside, a start ends up
            // beyond its end and the loops do nothing.
            int left = Math.Max(0, (int)(screen.X - reach));
            int right = Math.Min(ScreenWidth - 1, (int)(screen.X + reach));
            int top = Math.Max(0, (int)(screen.Y - reach));
            int bottom = Math.Min(ScreenHeight - 1, (int)(screen.Y + reach));
            var bytes = picture.Pixels;
            for (int y = top; y <= bottom; y++)
            {
                for (int x = left; x <= right; x++)
                {
                    var sum = Vector4.Zero;
                    for (int j = 0; j < 3; j++)
                    {
                        for (int i = 0; i < 3; i++)
                        {
                            // The three samples lie at 1/6, 1/2 and 5/6 of the pixel, in both
                            // directions.
                            float wx = (x + (i + 0.5f) / 3 - screen.X) / Scale;
                            float wy = -(y + (j + 0.5f) / 3 - screen.Y) / Scale;
                            // Turns the sample back by the sprite's angle, so a positive angle
                            // shows the sprite turned counterclockwise.
                            float lx = wx * cos + wy * sin;
                            float ly = -wx * sin + wy * cos;
                            int u = (int)MathF.Floor(pivot.X + lx * ppu);
                            int v = (int)MathF.Floor(pivot.Y - ly * ppu);
                            // A negative index becomes a huge number as uint, so one comparison
                            // checks both ends.
                            if ((uint)u < (uint)picture.Width && (uint)v < (uint)picture.Height)
                            {
                                int k = (v * picture.Width + u) * 4;
                                float a = bytes[k + 3] / 255f;
                                // Colours are weighted by alpha before they are summed, otherwise
                                // the hidden colour of clear pixels would tint the edges.
                                sum += new Vector4(bytes[k] / 255f * a, bytes[k + 1] / 255f * a, bytes[k + 2] / 255f * a, a);
                            }
                        }
                    }
                    // Samples that missed the picture count as clear, which smooths the edges: 3
                    // opaque hits out of 9 give an alpha of 1/3.
                    sum /= 9;
                    if (sum.W <= 0.001f)
                    {
                        continue;
                    }
                    var under = Canvas[x, y];
                    var d = new Vector4(under.R * under.A, under.G * under.A, under.B * under.A, under.A);
                    // Lays the sprite over the canvas with weighted colours: alpha 0.5 over an
                    // opaque pixel gives 0.5 + 1 * 0.5 = 1.
                    var o = sum + d * (1 - sum.W);
                    // The canvas keeps unweighted colours, so the alpha is divided out again, with
                    // a guard against dividing by zero.
                    Canvas[x, y] = o.W <= 0 ? Rgba.Clear : new Rgba(o.X / o.W, o.Y / o.W, o.Z / o.W, o.W);
                }
            }
        }
    }
}
