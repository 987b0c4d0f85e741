using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Content.Art;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Mission;
using Vantor.Game.Replays;
using Vantor.Game.Screens;

namespace Vantor.Game.Content.Scenes;

/// <summary>
/// The run's head-up display: score and health top left, the city and vehicle counts top centre,
/// the pause button and under it the speedometer top right (the road below stays clear), the "defend the city" banner and
/// the pause panel, and the five weapon buttons bottom right with their counts. It hands each widget to the controller's field that drives it.
/// </summary>
public sealed class HudBuilder(GameArt art)
{
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopCenter = new(0.5f, 0);
    private static readonly Vector2 TopRight = new(1, 0);
    private static readonly Vector2 BottomCenter = new(0.5f, 1);
    private static readonly Vector2 BottomRight = new(1, 1);
    private static readonly Vector2 WeaponSize = new(88, 88);
    private const float WeaponPitch = 96; // five in a row stay clear of the speedometer at the bottom centre
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    // The pause panel: its width, the room above its first button and below its last, the buttons' sizes and gaps.
    private const float PauseWidth = 360;
    private const float PauseTop = 104;
    private const float PauseBottom = 36;
    private const float PauseGap = 14;
    private static readonly Vector2 ResumeSize = new(300, 84);
    private static readonly Vector2 PauseButtonSize = new(260, 60);

    // The score turns black as it settles, so it sits on a light panel.
    private static readonly Rgba ScorePanelColor = Rgba.Hex("FFFFFFF0");
    private static readonly Rgba DarkText = Rgba.Hex("243044");

    /// <summary>The holder of the five weapon buttons, which the HUD size setting scales.</summary>
    public GameObject? WeaponsGroup { get; private set; }

    public PauseMenu? PauseMenu { get; private set; }

    /// <summary>The pause panel's frame.</summary>
    public GameObject? PausePanel { get; private set; }

    /// <summary>The pause panel's Resume, the way on.</summary>
    public Button? PauseResume { get; private set; }

    /// <summary>Where the next button of the pause panel goes, from the panel's top.</summary>
    private float pauseNextTop;

    public void Build(World world, ControlManager control)
    {
        var canvas = UiFactory.Canvas(world, "HUD", sortOrder: 10);
        ScorePanel(canvas, control);
        Counters(canvas, control);
        Speedometer(canvas, control);
        WeaponPanel(canvas, control);
        DefendBanner(canvas, control);
        Alerts(canvas, control);
        TipDialog(canvas, control);
        Pause(world, canvas, control);
    }

    /// <summary>The city alert blinks under the city counter; the general alert's red message sits below it.</summary>
    private void Alerts(GameObject canvas, ControlManager control)
    {
        var city = Image(canvas, "CityAlert", art.AlertBanner, TopCenter, new Vector2(0, 96), new Vector2(300, 56), Rgba.White, sliced: true, pivot: new Vector2(0.5f, 0)).gameObject;
        Image(city, "CityIcon", art.CityIcon, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(40, 40), Rgba.White);
        UiFactory.Label(city, "Text", TextId.HudCityAlert, Center, new Vector2(18, 0), 28, new Vector2(230, 40), Rgba.White);
        city.SetActive(false);
        control.cityAlertObj = city;

        var general = UiFactory.Label(canvas, "GeneralAlert", "", TopCenter, new Vector2(0, 184), 36, new Vector2(900, 48), new Rgba(1, 0, 0, 0));
        general.Outline = new Rgba(0.1f, 0, 0, 0.6f);
        control.generalAlertText = general;
    }

    /// <summary>Runs up to this many show the controls tip at the start, once the first run's guide is done.</summary>
    public const int TipRuns = 3;

    /// <summary>
    /// The weapon keys' tip at the bottom, clear of the stick and the weapons: the early runs after the guide's show it
    /// until it is closed.
    /// </summary>
    private void TipDialog(GameObject canvas, ControlManager control)
    {
        var tip = Image(canvas, "DialogTip", art.Dialog, BottomCenter, new Vector2(-100, -24), new Vector2(470, 170), Rgba.White, sliced: true, pivot: new Vector2(0.5f, 1));
        tip.RaycastTarget = true;
        // The dialog's picture has a header band: the title and the close button sit in it, the words below.
        UiFactory.Label(tip.gameObject, "Title", TextId.TipTitle, TopLeft, new Vector2(28, 20), 26, new Vector2(200, 34), UiFactory.Accent, TextAlign.Left).Pivot = Vector2.Zero;
        UiFactory.Button(tip.gameObject, "BtnCloseDialogTip", TextId.TipClose, TopRight, new Vector2(-84, 38), new Vector2(128, 42), control.BtnCloseDialogTip, art.ButtonWide);
        var body = UiFactory.Label(tip.gameObject, "Body", TextId.TipBody, TopLeft, new Vector2(28, 90), 19, new Vector2(420, 60), UiFactory.TextColor, TextAlign.Left);
        body.Pivot = Vector2.Zero;
        body.gameObject.GetComponent<LocalizedText>()!.values = KeyTexts.Weapons;
        control.dialogTipObj = tip.gameObject;
        tip.gameObject.SetActive(canvas.World!.Service<Storage>() is { } storage && storage.preferences.guideDone && storage.saveData.plays <= TipRuns);
    }

    private void ScorePanel(GameObject canvas, ControlManager control)
    {
        var panel = Image(canvas, "ScorePanel", art.Button, TopLeft, new Vector2(20, 20), new Vector2(320, 118), ScorePanelColor, sliced: true, pivot: Vector2.Zero).gameObject;
        var caption = UiFactory.Label(panel, "LevelCaption", TextId.HudLevel, TopLeft, new Vector2(214, 16), 22, new Vector2(60, 30), DarkText, TextAlign.Right);
        caption.Pivot = Vector2.Zero;
        caption.Outline = null;
        var level = UiFactory.Label(panel, "Level", "1", TopLeft, new Vector2(278, 14), 28, new Vector2(30, 34), Rgba.Hex("C07A00"), TextAlign.Left);
        level.Pivot = Vector2.Zero;
        level.Outline = null;
        control.levelText = level;

        var scoreObj = UiFactory.Child(panel, "Score", TopLeft, new Vector2(22, 44));
        var score = UiFactory.Label(scoreObj, "ScoreText", "0", TopLeft, Vector2.Zero, 46, new Vector2(240, 56), Rgba.White, TextAlign.Left);
        score.Pivot = new Vector2(0, 0.5f);
        score.Outline = null;
        scoreObj.AddComponent(new ScoreView { textScore = score, textScoreObj = scoreObj });

        var bar = Image(panel, "HpBar", art.Get("HpBarFrame"), TopLeft, new Vector2(20, 78), new Vector2(280, 28), Rgba.White, sliced: true, pivot: Vector2.Zero);
        var fill = Image(bar.gameObject, "HpFill", art.Get("HpBarFill"), TopLeft, new Vector2(4, 4), new Vector2(272, 20), Rgba.Hex("5BD16B"), sliced: true, pivot: Vector2.Zero);
        fill.FillMethod = FillMethod.Horizontal;
        control.hpBar = fill;
    }

    private void Counters(GameObject canvas, ControlManager control)
    {
        var panel = Image(canvas, "Counters", art.Panel, TopCenter, new Vector2(0, 20), new Vector2(300, 64), UiFactory.PanelColor, sliced: true, pivot: new Vector2(0.5f, 0)).gameObject;
        Image(panel, "CityIcon", art.Get("CityIcon"), TopLeft, new Vector2(14, 8), new Vector2(48, 48), Rgba.White, pivot: Vector2.Zero);
        var city = UiFactory.Label(panel, "City", "0 / 10", TopLeft, new Vector2(66, 12), 30, new Vector2(90, 40), Rgba.White, TextAlign.Left);
        city.Pivot = Vector2.Zero;
        city.gameObject.AddComponent(new CityView { textCity = city });
        Image(panel, "VehicleIcon", art.Get("VehicleIcon"), TopLeft, new Vector2(168, 8), new Vector2(48, 48), Rgba.White, pivot: Vector2.Zero);
        control.textVehicles = UiFactory.Label(panel, "Vehicles", "0", TopLeft, new Vector2(220, 12), 30, new Vector2(70, 40), Rgba.White, TextAlign.Left);
        control.textVehicles.Pivot = Vector2.Zero;
    }

    private void Speedometer(GameObject canvas, ControlManager control)
    {
        var dial = Image(canvas, "Speedometer", art.Get("Speedometer"), TopRight, new Vector2(-20, 104), new Vector2(160, 160), Rgba.White, pivot: new Vector2(1, 0));
        var needle = Image(dial.gameObject, "Needle", art.Get("SpeedNeedle"), Center, Vector2.Zero, new Vector2(14, 71), Rgba.White, pivot: new Vector2(0.5f, 1));
        control.speedoNeedleObj = needle.gameObject;
        control.textSpeed = UiFactory.Label(dial.gameObject, "Speed", "0", Center, new Vector2(0, -39), 25, new Vector2(110, 30), Rgba.White);
        UiFactory.Label(dial.gameObject, "Unit", "mph", Center, new Vector2(0, -18), 15, new Vector2(110, 20), UiFactory.TextColor.WithAlpha(0.75f));
    }

    /// <summary>The weapons from left to right in the designs' order, the last in the corner.</summary>
    private void WeaponPanel(GameObject canvas, ControlManager control)
    {
        var armory = control.Armory;
        var weapons = armory.weapons;
        var group = new GameObject("Weapons");
        group.AddComponent(new Panel { Anchor = BottomRight, Pivot = BottomRight, Size = new Vector2(20 + weapons.Count * WeaponPitch, WeaponSize.Y + 40) });
        group.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        WeaponsGroup = group;
        for (int i = 0; i < weapons.Count; i++)
        {
            var weapon = weapons[i];
            (weapon.button, weapon.label) = WeaponButton(group, "Btn" + weapon.Name, art.Get(weapon.Row.icon), weapons.Count - 1 - i,
                () => RunIntentions.Click(armory.World, weapon.Flag, () => armory.Fire(weapon)));
        }
    }

    private (Button Button, Text Count) WeaponButton(GameObject canvas, string name, Sprite icon, int fromRight, Action onClick)
    {
        var offset = new Vector2(-WeaponSize.X / 2 - 20 - fromRight * WeaponPitch, -WeaponSize.Y / 2 - 20);
        var button = UiFactory.IconButton(canvas, name, art.WeaponButton, icon, BottomRight, offset, WeaponSize, onClick);
        var count = UiFactory.Label(button.gameObject, "Count", "0", BottomRight, new Vector2(-20, -16), 22, new Vector2(40, 26), Rgba.White);
        return (button, count);
    }

    private void DefendBanner(GameObject canvas, ControlManager control)
    {
        var banner = Image(canvas, "DefendDialog", art.Get("AlertBanner"), new Vector2(0.5f, 0.24f), Vector2.Zero, new Vector2(560, 120), Rgba.White, sliced: true);
        banner.RaycastTarget = false;
        UiFactory.Label(banner.gameObject, "Title", TextId.HudDefendTitle, Center, new Vector2(0, -16), 44, new Vector2(520, 56), Rgba.White);
        UiFactory.Label(banner.gameObject, "Hint", TextId.HudDefendHint, Center, new Vector2(0, 30), 21, new Vector2(540, 30), UiFactory.TextColor);
        control.dialogDefendObj = banner.gameObject;
    }

    private void Pause(World world, GameObject canvas, ControlManager control)
    {
        var pause = world.Spawn(new GameObject("PauseMenu")).AddComponent(new PauseMenu());
        UiFactory.IconButton(canvas, "BtnPause", art.Button, art.IconPause, TopRight, new Vector2(-56, 56), new Vector2(72, 72), pause.BtnPause);
        UiFactory.IconButton(canvas, "BtnLeaderboard", art.Button, art.IconLeaderboard, TopRight, new Vector2(-140, 56), new Vector2(72, 72), control.BtnLeaderboardAndGo);

        // Over the whole screen, the stick's canvas included: a light shade, so the paused battle stays in view, and the
        // panel at the left side, clear of the middle where the camera keeps the plane.
        var pauseCanvas = UiFactory.Canvas(world, "Pause", sortOrder: 30);
        var shade = new GameObject("PausePanel");
        shade.AddComponent(new Image { Stretch = true, Color = new Rgba(0.03f, 0.06f, 0.12f, 0.3f) });
        shade.Transform.SetParent(pauseCanvas.Transform, worldPositionStays: false);
        var panel = Image(shade, "Panel", art.Dialog, new Vector2(0, 0.5f), new Vector2(40 + PauseWidth / 2, 24), new Vector2(PauseWidth, PauseTop + PauseBottom), Rgba.White, sliced: true);
        UiFactory.Label(panel.gameObject, "Title", TextId.HudPaused, TopCenter, new Vector2(0, 48), 40, new Vector2(PauseWidth - 40, 56), Rgba.White);
        pause.panelObj = shade;
        PauseMenu = pause;
        PausePanel = panel.gameObject;
        // Resume is the way on: the accent colour and the largest; the others are light and smaller.
        var resume = UiFactory.Button(panel.gameObject, "BtnResume", TextId.HudResume, TopCenter, new Vector2(0, PauseTop + ResumeSize.Y / 2), ResumeSize, pause.BtnResume, art.ButtonWide);
        UiFactory.Caption(resume).FontSize = 34;
        PauseResume = resume;
        pauseNextTop = PauseTop + ResumeSize.Y + 26;
        AddPauseButton("BtnRestart", TextId.HudRestart, control.BtnRestart);
        AddPauseButton("BtnMenu", TextId.HudToPlanes, control.BtnMenu);
    }

    /// <summary>Adds a light button under the pause panel's others, and makes the panel as much taller.</summary>
    public Button? AddPauseButton(string name, TextId caption, Action onClick)
    {
        if (PausePanel?.GetComponent<Image>() is not { } panel)
        {
            return null;
        }
        var button = UiFactory.Button(PausePanel, name, caption, TopCenter, new Vector2(0, pauseNextTop + PauseButtonSize.Y / 2), PauseButtonSize, onClick, art.ButtonWide, Rgba.Hex("D8DEE8"));
        pauseNextTop += PauseButtonSize.Y + PauseGap;
        panel.Size = new Vector2(panel.Size.X, pauseNextTop - PauseGap + PauseBottom);
        return button;
    }

    private static Image Image(GameObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 offset, Vector2 size, Rgba color, bool sliced = false, Vector2? pivot = null) =>
        UiFactory.Picture(parent, name, sprite, anchor, offset, size, color, sliced, pivot);
}
