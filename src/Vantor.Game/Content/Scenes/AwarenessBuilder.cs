/*
 * Builds widgets and the components that drive them, once, when the game scene is made. Build
 * spawns one canvas and one plain holder object; the aids' components sit on the holder, their
 * widgets hang under the canvas, and the private methods join the two by storing widget references
 * in the components' fields. The head-up display must already be built, because its pause menu,
 * pause panel and weapons group are read here, and the stick must already be in the world to be
 * faded. The pause settings get a canvas of their own, above this one.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Content.Art;
using Vantor.Game.Controls;
using Vantor.Game.Localization;
using Vantor.Game.Mission;
using Vantor.Game.Player;
using Vantor.Game.Screens;

namespace Vantor.Game.Content.Scenes;

/// <summary>
/// The run's awareness aids over the battle and under the head-up display: the flight-area edge
/// warning, the off-screen markers, the first-run guide and the gamepad note; the fading and sizing
/// of the weapon buttons and the stick; menu navigation and the settings in the pause panel.
/// </summary>
public sealed class AwarenessBuilder(GameArt art, ControlTuning tuning, Vector2 cityCentre)
{
    /// <summary>
    /// Anchors run from (0, 0) at the parent's top left to (1, 1) at its bottom right, and offsets
    /// grow to the right and downwards, so this is the parent's middle.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// The edge warning is made before the guide, which holds a reference to it. The pause menu may
    /// be null and is handed on as it is; the two pause steps do nothing without it.
    /// </summary>
    public void Build(World world, HudBuilder hud)
    {
        var canvas = UiFactory.Canvas(world, "Awareness", sortOrder: 5);
        var holder = world.Spawn(new GameObject("Awareness Aids"));
        var warning = EdgeWarning(canvas, holder);
        Markers(canvas, holder);
        Guide(canvas, holder).edgeWarning = warning;
        GamepadNote(canvas, holder, hud.PauseMenu);
        holder.AddComponent(new BackgroundPause { pause = hud.PauseMenu });
        OnScreenControls(world, holder, hud);
        PauseNavigation(world, hud);
        PauseSettings(world, hud);
    }

    /// <summary>
    /// Makes three edge glows and one shared banner. The banner's texts start empty; the component
    /// gets them, the arrow and the two placement arrays to work with.
    /// </summary>
    private EdgeWarning EdgeWarning(GameObject canvas, GameObject holder)
    {
        var warning = holder.AddComponent(new EdgeWarning { warningSeconds = tuning.edgeWarningSeconds });
        // An offset of 80 is half the glow's 160 depth, so it covers the 160 units next to its
        // edge. One sprite serves all three edges: turned by 180 for the right, and by a quarter
        // for the top, where the length of 1280 then runs across the screen. That is why the top's
        // size is still given as depth by length.
        warning.leftGlow = Glow(canvas, "LeftGlow", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(160, 720), 0);
        warning.rightGlow = Glow(canvas, "RightGlow", new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(160, 720), 180);
        warning.topGlow = Glow(canvas, "TopGlow", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(160, 1280), -90);

        // At the side of the screen where the way back lies (the camera's lag puts the plane ahead of the middle,
        // towards the edge), between the score and the stick on the left or the speedometer and the weapons on the
        // right; the top edge's on the left.
        var size = new Vector2(400, 104);
        // The offset leads to the banner's middle: 90 + 400 / 2 = 290, so the banner covers 90 to
        // 490 from the left side. The right placement mirrors it with -290.
        var left = new Vector2(90 + size.X / 2, -10);
        var right = new Vector2(-left.X, left.Y);
        // Entries with the same index in these two arrays belong together: 0 is the placement on
        // the right, 1 and 2 the one on the left. Change their order in both or the banner is
        // offset off the screen.
        warning.bannerAnchors = [new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)];
        warning.bannerOffsets = [right, left, left];
        var banner = new GameObject("EdgeBanner");
        // Starts in placement 0, with the anchor below taken from the same index.
        banner.Transform.LocalPosition = new Vector3(warning.bannerOffsets[0], 0);
        banner.AddComponent(new Image { Sprite = art.AlertBanner, Sliced = true, Anchor = warning.bannerAnchors[0], Size = size, Color = Rgba.White, RaycastTarget = false });
        banner.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        warning.titleText = UiFactory.Label(banner, "Title", "", Center, new Vector2(36, -16), 34, new Vector2(300, 46), Rgba.White);
        warning.distanceText = UiFactory.Label(banner, "Distance", "", Center, new Vector2(36, 26), 22, new Vector2(300, 28), Rgba.Hex("FFE2C2"));
        var arrow = new GameObject("ReturnArrow");
        // -400 / 2 + 50 = -150, so the arrow, 60 wide, covers -180 to -120 from the banner's
        // middle. The labels, 300 wide around 36, begin at -114 and stay clear of it.
        arrow.Transform.LocalPosition = new Vector3(-size.X / 2 + 50, 0, 0);
        arrow.AddComponent(new Image { Sprite = art.MarkerArrow, Anchor = Center, Size = new Vector2(60, 60), Color = Rgba.White, RaycastTarget = false });
        arrow.Transform.SetParent(banner.Transform, worldPositionStays: false);
        warning.arrowObj = arrow;
        warning.bannerObj = banner;
        return warning;
    }

    /// <summary>
    /// Starts with alpha 0, so a glow stays unseen until its colour is changed through the returned
    /// image.
    /// </summary>
    private Image Glow(GameObject canvas, string name, Vector2 anchor, Vector2 offset, Vector2 size, float turn)
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = new Vector3(offset, 0);
        obj.Transform.LocalRotationZ = turn;
        var image = obj.AddComponent(new Image { Sprite = art.EdgeGlow, Anchor = anchor, Size = size, Color = Rgba.White.WithAlpha(0), RaycastTarget = false });
        // The position set above is meant as an offset from the anchor; worldPositionStays: false
        // keeps it so under the new parent.
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        return image;
    }

    /// <summary>
    /// Makes a fixed set of arrows up front, as many as the tuning says, and one city marker of
    /// nested objects.
    /// </summary>
    private void Markers(GameObject canvas, GameObject holder)
    {
        var markers = holder.AddComponent(new OffscreenMarkers { inset = tuning.markerInset, cityPosition = cityCentre });
        for (int i = 0; i < tuning.markerCount; i++)
        {
            var obj = new GameObject("Marker " + i);
            // Anchored at the canvas's top left, so a marker's local position is its place on the
            // canvas, counted from that corner.
            var image = obj.AddComponent(new Image { Sprite = art.MarkerArrow, Anchor = Vector2.Zero, Size = new Vector2(44, 44), RaycastTarget = false });
            obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            markers.arrows.Add(image);
        }
        // The root and the spin object are panels without size that serve as pivots. The arrow
        // sits 40 out from the spin's middle, so turning the spin swings it around the badge,
        // while the badge and its icon, outside the spin, stay upright.
        var city = new GameObject("CityMarker");
        city.AddComponent(new Panel { Anchor = Vector2.Zero, Size = Vector2.Zero });
        city.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var spin = new GameObject("Spin");
        spin.AddComponent(new Panel { Anchor = Vector2.Zero, Size = Vector2.Zero });
        spin.Transform.SetParent(city.Transform, worldPositionStays: false);
        var arrow = new GameObject("Arrow");
        arrow.Transform.LocalPosition = new Vector3(40, 0, 0);
        arrow.AddComponent(new Image { Sprite = art.MarkerArrow, Anchor = Vector2.Zero, Size = new Vector2(40, 40), Color = Rgba.Hex("5CC8FF"), RaycastTarget = false });
        arrow.Transform.SetParent(spin.Transform, worldPositionStays: false);
        var badge = new GameObject("Badge");
        badge.AddComponent(new Image { Sprite = art.Panel, Sliced = true, Anchor = Vector2.Zero, Size = new Vector2(58, 58), Color = Rgba.White, RaycastTarget = false });
        badge.Transform.SetParent(city.Transform, worldPositionStays: false);
        var icon = new GameObject("Icon");
        icon.AddComponent(new Image { Sprite = art.CityIcon, Anchor = Center, Size = new Vector2(46, 46), Color = Rgba.White, RaycastTarget = false });
        icon.Transform.SetParent(badge.Transform, worldPositionStays: false);
        markers.cityMarkerObj = city;
        // This is the spin, not the arrow image: turning the image itself would rotate it in
        // place.
        markers.cityArrowObj = spin;
    }

    private FirstRunGuide Guide(GameObject canvas, GameObject holder)
    {
        var guide = holder.AddComponent(new FirstRunGuide
        {
            startDelay = tuning.guideStart,
            steerSeconds = tuning.guideSteerSeconds,
            edgesSeconds = tuning.guideEdgesSeconds,
            citySeconds = tuning.guideCitySeconds,
            asideSeconds = tuning.guideAsideSeconds,
        });
        var panel = new GameObject("GuidePanel");
        panel.AddComponent(new Image { Sprite = art.Panel, Sliced = true, Anchor = new Vector2(0.5f, 0.21f), Size = new Vector2(640, 112), Color = Rgba.White, RaycastTarget = false });
        panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // The three lines reach from -50 to 49 around the panel's middle, inside its half height
        // of 56; a larger font or another line needs a taller panel.
        guide.titleText = UiFactory.Label(panel, "Title", "", Center, new Vector2(0, -32), 28, new Vector2(600, 36), UiFactory.Accent);
        guide.bodyText = UiFactory.Label(panel, "Body", "", Center, new Vector2(0, 3), 28, new Vector2(610, 38), Rgba.White);
        guide.hintText = UiFactory.Label(panel, "Hint", "", Center, new Vector2(0, 36), 19, new Vector2(600, 26), UiFactory.TextColor.WithAlpha(0.8f));
        guide.panelObj = panel;

        var pointer = new GameObject("GuidePointer");
        // Under the city counter, pointing up at it, clear of the panel's title.
        pointer.Transform.LocalPosition = new Vector3(-112, 122, 0);
        // The arrow sprite points right when unturned, so a quarter turn points it up.
        pointer.Transform.LocalRotationZ = 90;
        pointer.AddComponent(new Image { Sprite = art.MarkerArrow, Anchor = new Vector2(0.5f, 0), Size = new Vector2(52, 52), Color = UiFactory.Accent, RaycastTarget = false });
        pointer.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        guide.pointerObj = pointer;
        return guide;
    }

    private void GamepadNote(GameObject canvas, GameObject holder, PauseMenu? pause)
    {
        var note = holder.AddComponent(new GamepadNotice { showSeconds = tuning.noticeSeconds, pause = pause });
        var panel = new GameObject("GamepadNote");
        panel.Transform.LocalPosition = new Vector3(0, 150, 0);
        panel.AddComponent(new Image { Sprite = art.Panel, Sliced = true, Anchor = Center, Size = new Vector2(460, 60), Color = Rgba.White, RaycastTarget = false });
        panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        note.noticeText = UiFactory.Label(panel, "Text", "", Center, Vector2.Zero, 26, new Vector2(440, 40), Rgba.White);
        note.noticeObj = panel;
    }

    /// <summary>The weapon buttons and the stick: sized by the setting, faded while a unit is behind them.</summary>
    private void OnScreenControls(World world, GameObject holder, HudBuilder hud)
    {
        holder.AddComponent(new HudSize { weaponsObj = hud.WeaponsGroup });
        var fade = holder.AddComponent(new HudFade { opacity = tuning.hudFadeOpacity, rate = tuning.hudFadeRate, margin = tuning.hudFadeMargin });
        // Without a weapons group, or with one that has no widget, the buttons are left out of the
        // fading.
        if (hud.WeaponsGroup?.GetComponent<Widget>() is { } weapons)
        {
            fade.Add(hud.WeaponsGroup, weapons);
        }
        var stick = world.Service<NBControl>();
        // The stick's control sits on the knob, so the way to the ring leads up to the holder and
        // down to its child "StickBase". Renaming that child or moving the knob ends the fading
        // without an error, as a missing link just skips it.
        var stickHolder = stick?.transform.Parent?.GameObject;
        if (stickHolder?.Transform.Find("StickBase")?.GameObject.GetComponent<Widget>() is { } ring)
        {
            fade.Add(stickHolder, ring);
        }
    }

    /// <summary>A settings button in the pause panel that opens the settings over the paused run.</summary>
    private void PauseSettings(World world, HudBuilder hud)
    {
        if (hud.PauseMenu is not { } pause || hud.PausePanel is not { } panel)
        {
            return;
        }
        // Order 30 puts the settings above the aids at 5 and the on-screen stick at 20.
        var canvas = UiFactory.Canvas(world, "Pause Settings", sortOrder: 30);
        var overlay = new GameObject("SettingsOverlay");
        overlay.AddComponent(new Image { Stretch = true, Color = Rgba.Hex("0B1628F2") });
        overlay.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        UiFactory.Label(overlay, "Title", TextTable.Get(TextId.SettingsTitle), new Vector2(0.5f, 0), new Vector2(0, 90), 64, new Vector2(900, 90));
        // Going back swaps the overlay for the pause panel, the reverse of what the button below
        // does, so one of the two shows at a time.
        var settings = SettingsMenu.Build(world, overlay, art, () =>
        {
            overlay.SetActive(false);
            panel.SetActive(true);
        });
        overlay.SetActive(false);
        pause.settingsObj = overlay;

        hud.AddPauseButton("BtnSettings", TextId.Settings, () =>
        {
            world.Service<Presentation.SfxManager>()?.PlayUiClick();
            panel.SetActive(false);
            overlay.SetActive(true);
            // The settings are built once with the scene, so they are refreshed whenever the
            // overlay opens.
            settings.Refresh();
        });
    }

    /// <summary>
    /// Going back in the panel resumes the run, but escape is kept out of the navigator's handling
    /// of it.
    /// </summary>
    private void PauseNavigation(World world, HudBuilder hud)
    {
        if (hud.PauseMenu is { } pause && hud.PausePanel is { } panel)
        {
            MenuNavigator.Attach(world, panel, art.FocusFrame, pause.BtnResume, keyboard: true, escapeGoesBack: false).primary = hud.PauseResume;
        }
    }
}
