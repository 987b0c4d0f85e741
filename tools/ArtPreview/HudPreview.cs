/*
 * Draws a fixed flight display over a finished battle picture, with positions written as pixels of
 * a 1280×720 canvas. Build paints from back to front: battle, dial with numbers and needle, bars,
 * counters, banner, then buttons with icons on top. The stretched frames and centred icons come
 * from MenuPreview, and the dial's geometry from GameArt, so a change to either shows up here.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.ArtPreview;

/// <summary>
/// A mock-up of the flight display over a battle picture on the 1280×720 screen: the speed dial
/// with its numbers and needle, the hit-point bar, the counters, an alert and the weapon buttons.
/// </summary>
internal static class HudPreview
{
    public static Picture Build(GameArt art, Picture battle, float speed)
    {
        // Drawing goes to a canvas of its own that starts with the battle painted on it, because
        // the caller also outputs the battle picture by itself.
        var canvas = new PixelCanvas(battle.Width, battle.Height);
        canvas.DrawPicture(battle, 0, 0);
        // This view has y pointing up. With scale 1 and this centre, canvas point (x, y) is passed
        // as (x, -y), which is why the needle's y is negated below.
        var screen = new BattlePreview.View(canvas, new(battle.Width / 2f, -battle.Height / 2f), 1f);
        var ink = Rgba.Hex("E8ECF2");

        var dial = new Vector2(120, 596);
        canvas.DrawPicture(art.Speedometer.Picture, dial.X - 90, dial.Y - 90);
        for (int mark = 0; mark <= (int)GameArt.SpeedDialTopSpeed; mark += 100)
        {
            var at = dial + GameArt.SpeedDialDirection(mark) * GameArt.SpeedDialLabelRadius;
            // The numbers count hundreds, so the mark at 300 is labelled 3.
            var label = (mark / 100).ToString(CultureInfo.InvariantCulture);
            LabelFont.Draw(canvas, label, (int)(at.X - LabelFont.Measure(label, 2) / 2f), (int)at.Y - 6, 2, ink);
        }
        var needle = art.SpeedNeedle;
        screen.Draw(needle, new(dial.X, -dial.Y), -GameArt.SpeedNeedleDegrees(speed), needle.PixelsPerUnit);

        MenuPreview.NineSlice(canvas, art.HpBarFrame, 24, 22, 320, 32, Rgba.White);
        float inset = GameArt.HpBarFillInset;
        // The inset comes off both ends before the share is taken, so 0.68 means 68% of the room
        // inside the frame and a full bar would end at its inner edge.
        MenuPreview.NineSlice(canvas, art.HpBarFill, 24 + inset, 22 + inset, (320 - 2 * inset) * 0.68f, 32 - 2 * inset, Rgba.Hex("5BD16E"));
        MenuPreview.NineSlice(canvas, art.HpBarFrame, 24, 62, 240, 32, Rgba.White);
        MenuPreview.NineSlice(canvas, art.HpBarFill, 24 + inset, 62 + inset, (240 - 2 * inset) * 0.3f, 32 - 2 * inset, Rgba.Hex("F0503C"));
        canvas.DrawPicture(art.CityIcon.Picture, 1080, 18, 48, 48);
        LabelFont.Draw(canvas, "82%", 1134, 34, 2, ink);
        canvas.DrawPicture(art.VehicleIcon.Picture, 1180, 18, 48, 48);
        LabelFont.Draw(canvas, "7", 1234, 34, 2, ink);

        MenuPreview.NineSlice(canvas, art.AlertBanner, 400, 96, 480, 64, Rgba.White);
        const string alert = "DEFEND THE CITY";
        LabelFont.Draw(canvas, alert, 640 - LabelFont.Measure(alert, 3) / 2, 118, 3, Rgba.White);

        (Sprite Icon, Rgba Tint)[] weapons =
        [
            (art.IconCannon, Palette.Amber), (art.IconBomb, Rgba.Hex("7FA6E6")), (art.IconNuke, Rgba.Hex("B488EA")),
            (art.IconMissile, Rgba.Hex("F07A6C")), (art.IconFlare, Rgba.Hex("F58CB8")),
        ];
        for (int i = 0; i < weapons.Length; i++)
        {
            // Three buttons fill the lower row from right to left at x 1210, 1114 and 1018. The
            // next two sit 90 pixels higher and half a step to the left, at 1162 and 1066.
            float x = 1210 - (i % 3) * 96 - (i / 3) * 48;
            float y = 650 - (i / 3) * 90;
            MenuPreview.Centred(canvas, art.WeaponButton, x, y, 84, weapons[i].Tint);
            MenuPreview.Centred(canvas, weapons[i].Icon, x, y - 1, 50, Palette.Navy);
        }
        return canvas.ToPicture("units-hud");
    }
}
