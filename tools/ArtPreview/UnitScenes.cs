/*
 * Lists the ground, air and sea mock-ups as a lazy sequence of named pictures. The first four are
 * ZoomSheet grids of single sprites; the rest come from BattlePreview's Build, except the flight
 * display, which HudPreview draws over one of them. The same column, air and fleet arrays are used
 * for several views, so changing an entry alters each picture that shares it.
 */
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;
using static Vantor.ArtPreview.BattlePreview;

namespace Vantor.ArtPreview;

/// <summary>The ground-war mock-ups the preview writes: a close look at the road, and the same column from far off.</summary>
internal static class UnitScenes
{
    /// <summary>
    /// As an iterator, it draws a picture when the caller asks for the next one, and going through
    /// the sequence twice would draw them again.
    /// </summary>
    public static IEnumerable<Picture> All(GameArt art)
    {
        // The names are looked up with art.Get and must match sprites in the art. The closing
        // number is the largest enlargement allowed; bigger pieces get less so that they fit their
        // cell.
        yield return ZoomSheet.Build(art, "units-sheet-parts", ["Wheel", "TankWheel", "TankTurret", "FlakTurret", "Launcher", "ShipTurret",
            "ShipLauncher", "Shell", "EnemyShell", "FlakShell", "Bomb", "Nuke", "Missile", "EnemyMissile", "Flare", "ParachuteCrate"], 4);
        yield return ZoomSheet.Build(art, "units-sheet-effects", ["ExplosionFlash", "Fireball", "Shockwave", "Debris", "SplashDrop", "Bubble",
            "FireFlame", "Flash", "SoftDot", "Spark", "SmokePuff"], 2.2f);
        yield return ZoomSheet.Build(art, "units-sheet-hud", ["Speedometer", "SpeedNeedle", "HpBarFrame", "HpBarFill", "CityIcon", "VehicleIcon",
            "AlertBanner", "WeaponButton", "IconCannon", "IconBomb", "IconNuke", "IconMissile", "IconFlare"], 2f);
        yield return ZoomSheet.Build(art, "units-sheet-badges", ["PickupCannon", "PickupBomb", "PickupNuke", "PickupMissile", "PickupFlare", "PickupHealth"], 2.5f);
        // The second value rises from entry to entry, and the views are centred to match:
        // units-close-1 at x 3 lies between 0.5 and 4, units-close-2 at 11.5 beside 11.2.
        Unit[] column =
        [
            new(GameArt.JeepLayout, 0.5f, 160),
            new(GameArt.TankLayout, 4f, 150),
            new(GameArt.TruckLayout, 7.8f, 0),
            new(GameArt.FlakTruckLayout, 11.2f, 125),
            new(GameArt.LauncherTruckLayout, 14.6f, 50),
        ];
        Loose[] air =
        [
            new("Shell", new(2, -10), 150), new("Shell", new(2.6f, -9.65f), 150), new("EnemyShell", new(12, -9), 60),
            new("EnemyShell", new(12.4f, -8.3f), 60), new("FlakShell", new(11.7f, -11), 125), new("Bomb", new(6, -9), -60),
            new("Bomb", new(6.6f, -8), -45), new("Nuke", new(9, -8.5f), -30), new("Missile", new(4, -11), -20),
            new("EnemyMissile", new(15, -10.5f), 50), new("Flare", new(13, -8)), new("Flare", new(13.5f, -8.4f), 0, 0.7f),
        ];
        // Kept in a variable because it is output by itself and then used again as the background
        // of the flight display.
        var road = Build(art, "units-road", new(8, -12), 5, column, [], air);
        yield return road;
        // A speed of 430 puts the needle between the dial's numbers 4 and 5.
        yield return HudPreview.Build(art, road, 430);
        yield return Build(art, "units-air-close", new(8, -9.2f), 2.2f, column, [], air);
        yield return Build(art, "units-far", new(12, -6), 12, column, [], []);
        yield return Build(art, "units-close-1", new(3, -14), 2.2f, column, [], []);
        yield return Build(art, "units-close-2", new(11.5f, -14), 2.2f, column, [], []);
        // One tank layout three times, changing just the two numbers, so the last value can be
        // compared at 0, 95 and 175.
        Unit[] aims = [new(GameArt.TankLayout, 0, 0), new(GameArt.TankLayout, 3.4f, 95), new(GameArt.TankLayout, 6.8f, 175)];
        // These x values lie beyond ScenePreview's coast at 26, and the two sea views are centred
        // at 44 and 38 to match.
        Unit[] fleet = [new(GameArt.GunboatLayout, 36, 160), new(GameArt.MissileBoatLayout, 41.8f, 60), new(GameArt.FrigateLayout, 50.5f, 130)];
        yield return Build(art, "units-sea", new(44, -13), 5.2f, [], fleet, []);
        yield return Build(art, "units-sea-close", new(38, -15), 2.4f, [], fleet, []);
        yield return Build(art, "units-aims", new(3.4f, -14), 2.2f, aims, [], []);
    }
}
