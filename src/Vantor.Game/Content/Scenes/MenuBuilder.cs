/*
 * Builds the main menu's widgets and ties them to one MenuManager. Build creates that manager
 * first, because the buttons take its methods as click handlers, and then fills its fields with
 * the widgets and sprites it works with. NameDialog, HowToPlay and RateDialog each make a hidden
 * layer through ScreenFrame.Dialog, store its shade in the manager and return it. At the end the
 * manager is attached to a spawned object, and the returned shades become keyboard scopes beside
 * the main canvas.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Localization;
using Vantor.Game.Screens;
using static Vantor.Game.Content.Scenes.ScreenFrame;

namespace Vantor.Game.Content.Scenes;

/// <summary>
/// The main menu: the title over the drifting battlefield, the pilot's name with its rename button top left,
/// the sound, music and language switches top right, and the column of play, how to play, full screen and quit.
/// The bottom corners stay free for notices (left) and the version (right).
/// </summary>
internal static class MenuBuilder
{
    /// <summary>
    /// From how to play down, the column steps by 70 (424, 494, 564, 634), so a height of 62 leaves
    /// a gap of 8. A taller button needs a larger step in Build too.
    /// </summary>
    private static readonly Vector2 ColumnButton = new(300, 62);

    /// <summary>Where the menu's notices begin, between the title and the buttons.</summary>
    public const float NoticeTop = 222f;

    /// <summary>
    /// Besides returning the manager, this replaces the scopes of the frame's navigator, so a frame
    /// serves one screen.
    /// </summary>
    public static MenuManager Build(World world, ScreenFrame frame, Sprite logo)
    {
        var art = frame.Art;
        var canvas = frame.Canvas;
        // The manager exists from here on but belongs to no object until the spawn below. Its
        // methods can already be bound to buttons while its fields are still being filled.
        var menu = new MenuManager { fadeInScr = frame.Fade, menuMusic = frame.Music };

        // With the pivot on the top edge, the offset of 46 is where the logo begins; at 158 high
        // it ends at 204, which keeps it clear of NoticeTop at 222.
        var logoImage = UiFactory.Picture(canvas, "Logo", logo, TopCenter, new Vector2(0, 46), new Vector2(500, 158), Rgba.White, pivot: new Vector2(0.5f, 0));
        logoImage.PreserveAspect = true;

        // The pilot card.
        var card = frame.Glass(canvas, "PilotCard", TopLeft, new Vector2(24, 24), new Vector2(340, 104), pivot: Vector2.Zero).gameObject;
        var pilot = UiFactory.Label(card, "PilotCaption", TextId.MenuPilot, TopLeft, new Vector2(22, 12), 22, new Vector2(220, 30), Muted, TextAlign.Left);
        // Makes the offset count from the label's top left corner, so (22, 12) is its margin
        // inside the card.
        pilot.Pivot = Vector2.Zero;
        menu.textUsername = UiFactory.Label(card, "TextUsername", "…", TopLeft, new Vector2(22, 44), 34, new Vector2(200, 48), Rgba.White, TextAlign.Left);
        menu.textUsername.Pivot = Vector2.Zero;
        // Anchored to the card's right edge, the button spans 222 to 330 of the card's 340, and
        // the name label, 200 wide from 22, ends just where it begins.
        var rename = UiFactory.Button(card, "BtnOpenUsername", TextId.MenuRename, new Vector2(1, 0.5f), new Vector2(-64, 0), new Vector2(108, 50), menu.BtnOpenUsername, art.ButtonWide, LightButton);

        // The connecting sign on the row under the card, where the network error shows too; white on the sky.
        var loading = UiFactory.LoadingSign(card, TopLeft, new Vector2(22, 126), TextId.Connecting, 22, UiFactory.TextColor);
        menu.loadingObj = loading;

        // A child of the card, yet at 112 it lies below the card's height of 104. It shares that
        // row with the connecting sign, so it starts hidden.
        var error = UiFactory.Label(card, "NetworkError", TextId.NetworkError, TopLeft, new Vector2(22, 112), 22, new Vector2(360, 30), ErrorColor, TextAlign.Left);
        error.Pivot = Vector2.Zero;
        error.gameObject.SetActive(false);
        menu.networkErrorObj = error.gameObject;

        // The switches.
        menu.btnSfxOn = art.IconSfxOn;
        menu.btnSfxOff = art.IconSfxOff;
        menu.btnMusicOn = art.IconMusicOn;
        menu.btnMusicOff = art.IconMusicOff;
        var sfx = UiFactory.IconButton(canvas, "BtnSfx", art.Button, art.IconSfxOn, TopRight, new Vector2(-64, 64), new Vector2(76, 76), menu.BtnSfx);
        // The icon is taken as the button's first child, so this line depends on the order in
        // which UiFactory.IconButton adds its children. The manager gets the icon's Image, not the
        // button's background, beside the on and off sprites set above.
        menu.btnSfxImg = sfx.gameObject.Transform.Children[0].GameObject.GetComponent<Image>()!;
        var music = UiFactory.IconButton(canvas, "BtnMusic", art.Button, art.IconMusicOn, TopRight, new Vector2(-152, 64), new Vector2(76, 76), menu.BtnMusic);
        menu.btnMusicImg = music.gameObject.Transform.Children[0].GameObject.GetComponent<Image>()!;
        UiFactory.Button(canvas, "BtnLanguage", TextId.MenuLanguage, TopRight, new Vector2(-278, 64), new Vector2(140, 76), menu.BtnLanguage, art.ButtonWide, LightButton);

        // The column.
        var play = frame.MainButton(canvas, "BtnPlay", TextId.MenuPlay, TopCenter, new Vector2(0, 340), new Vector2(340, 80), menu.BtnPlay);
        Replays.WatchAgain.Add(frame, canvas, TopCenter, new Vector2(300, 340), new Vector2(220, 62), Replays.WatchAgain.LastOfLevel);
        frame.PlainButton(canvas, "BtnHowToPlay", TextId.MenuHowToPlay, TopCenter, new Vector2(0, 424), ColumnButton, menu.BtnHowToPlay);
        frame.PlainButton(canvas, "BtnSettings", TextId.Settings, TopCenter, new Vector2(0, 494), ColumnButton, menu.BtnSettings);
        // On a host without a window the column ends at settings, and fullScreenCaption is not
        // assigned.
        if (world.Host.SupportsWindow)
        {
            var full = frame.PlainButton(canvas, "BtnFullScreen", TextId.MenuFullScreen, TopCenter, new Vector2(0, 564), ColumnButton, menu.BtnFullScreen);
            menu.fullScreenCaption = UiFactory.Caption(full).gameObject.GetComponent<LocalizedText>();
            frame.PlainButton(canvas, "BtnQuit", TextId.MenuQuit, TopCenter, new Vector2(0, 634), ColumnButton, menu.BtnQuit);
        }

        // The dialogs must be built before the scopes are listed: NameDialog creates
        // menu.inputUsername, which its scope receives by value and would otherwise get as null.
        var nameDialog = NameDialog(frame, menu);
        var howTo = HowToPlay(frame, menu);
        var rate = RateDialog(frame, menu);

        // Attached after the widgets are in place, so that the engine does not run a manager whose
        // fields are half filled.
        world.Spawn(new GameObject("MenuManager")).AddComponent(menu);
        // The dialogs stand before the canvas they cover, and each is paired with the same handler
        // as its closing button, so leaving by keyboard and by click take one path.
        frame.Navigator.scopes =
        [
            new NavScope(rate, menu.BtnRateCancel),
            new NavScope(nameDialog, menu.BtnCloseUsername, menu.inputUsername),
            new NavScope(howTo, menu.BtnCloseHowToPlay),
            new NavScope(canvas, first: play.Target),
        ];
        _ = rename;
        return menu;
    }

    /// <summary>
    /// Fills inputUsername, inputUsernameStatus, btnChangeUsername and dialogUsernameObj of the
    /// manager, and returns the shade, which Dialog has already made inactive.
    /// </summary>
    private static GameObject NameDialog(ScreenFrame frame, MenuManager menu)
    {
        var (shade, panel) = frame.Dialog("DialogUsername", new Vector2(600, 360), 100);
        UiFactory.Label(panel, "Title", TextId.NameDialogTitle, TopCenter, new Vector2(0, 52), 38, new Vector2(540, 50));
        var fieldObj = new GameObject("InputUsername");
        // Set before the object has a parent, and kept as an offset within the panel because
        // SetParent is told not to preserve the world position.
        fieldObj.Transform.LocalPosition = new Vector3(0, 128, 0);
        menu.inputUsername = fieldObj.AddComponent(new InputField
        {
            Anchor = TopCenter,
            Size = new Vector2(460, 64),
            FontSize = 32,
            Color = Rgba.Hex("F4F6FA"),
            TextColor = DarkText,
            Placeholder = TextTable.Get(TextId.NamePlaceholder),
        });
        fieldObj.Transform.SetParent(panel.Transform, worldPositionStays: false);
        // Given as a finished string rather than a TextId, as is the field's placeholder; both are
        // looked up once, while the screen is built.
        menu.inputUsernameStatus = UiFactory.Label(panel, "InputUsernameStatus", TextTable.Get(TextId.NameDialogPrompt), TopCenter, new Vector2(0, 190), 24, new Vector2(540, 34), UiFactory.Accent);
        menu.btnChangeUsername = frame.MainButton(panel, "BtnChangeUsername", TextId.Confirm, TopCenter, new Vector2(-120, 270), new Vector2(210, 64), menu.BtnChangeUsername);
        // Confirm starts disabled, and nothing in this builder enables it; that is left to the
        // holder of btnChangeUsername.
        menu.btnChangeUsername.Interactable = false;
        frame.PlainButton(panel, "BtnCloseUsername", TextId.Close, TopCenter, new Vector2(120, 270), new Vector2(210, 64), menu.BtnCloseUsername);
        menu.dialogUsernameObj = shade;
        return shade;
    }

    /// <summary>
    /// Lays out the guide from a table: a row names its caption, its text, the lines that text may
    /// take, and optionally a function supplying the key names. A new row moves those after it down
    /// by itself, but the panel does not grow.
    /// </summary>
    private static GameObject HowToPlay(ScreenFrame frame, MenuManager menu)
    {
        var (shade, panel) = frame.Dialog("DialogHowToPlay", new Vector2(1160, 700), 110);
        UiFactory.Label(panel, "Title", TextId.HowToPlayTitle, TopCenter, new Vector2(0, 50), 40, new Vector2(900, 54));
        (TextId Label, TextId Text, int Lines, Func<World, object[]>? Keys)[] rows =
        [
            (TextId.HowToFly, TextId.HowToFlyText, 1, null),
            (TextId.HowToTurn, TextId.HowToTurnText, 1, KeyTexts.Turn),
            (TextId.HowToWeapons, TextId.HowToWeaponsText, 1, KeyTexts.Weapons),
            (TextId.HowToMissile, TextId.HowToMissileText, 2, KeyTexts.Missile),
            (TextId.HowToCapacity, TextId.HowToCapacityText, 2, null),
            (TextId.HowToPause, TextId.HowToPauseText, 1, KeyTexts.Pause),
            (TextId.HowToPoints, TextId.HowToPointsText, 1, null),
            (TextId.HowToEdges, TextId.HowToEdgesText, 2, null),
            (TextId.HowToEnd, TextId.HowToEndText, 1, null),
        ];
        const float fontSize = 23;
        const float lineHeight = 29;
        // The running top of the next row. Six rows of one line and three of two bring it from 98
        // to 590, while the buttons at the bottom begin at 614, so one more row would run into
        // them.
        float y = 98;
        foreach (var (label, text, lines, keys) in rows)
        {
            // One line gives 29 + 8 = 37 and two give 66; with the gap of 8 added below, the rows
            // advance by 45 and 74.
            float height = lines * lineHeight + 8;
            var caption = UiFactory.Label(panel, label + "Label", label, TopLeft, new Vector2(50, y), fontSize, new Vector2(170, 34), UiFactory.Accent, TextAlign.TopRight);
            caption.Pivot = Vector2.Zero;
            var body = UiFactory.Label(panel, label + "Text", text, TopLeft, new Vector2(250, y), fontSize, new Vector2(860, height), UiFactory.TextColor, TextAlign.TopLeft);
            body.Pivot = Vector2.Zero;
            // Stores the function itself, not its result, and null for rows without keys. The
            // lookup relies on a label made from a TextId carrying a LocalizedText.
            body.gameObject.GetComponent<LocalizedText>()!.values = keys;
            y += height + 8;
        }
        frame.PlainButton(panel, "BtnGuideAgain", TextId.HowToGuideAgain, BottomCenter, new Vector2(-140, -54), new Vector2(260, 64), menu.BtnGuideAgain);
        frame.MainButton(panel, "BtnCloseHowToPlay", TextId.Close, BottomCenter, new Vector2(140, -54), new Vector2(240, 64), menu.BtnCloseHowToPlay);
        menu.howToPlayObj = shade;
        return shade;
    }

    /// <summary>
    /// Its sort order of 120 puts it over the guide at 110 and the name dialog at 100.
    /// </summary>
    private static GameObject RateDialog(ScreenFrame frame, MenuManager menu)
    {
        var (shade, panel) = frame.Dialog("DialogRate", new Vector2(560, 320), 120);
        UiFactory.Label(panel, "Title", TextId.RateTitle, TopCenter, new Vector2(0, 58), 36, new Vector2(500, 50));
        UiFactory.Label(panel, "Body", TextId.RateBody, TopCenter, new Vector2(0, 130), 26, new Vector2(500, 40), UiFactory.TextColor);
        frame.MainButton(panel, "BtnRate", TextId.RateYes, TopCenter, new Vector2(-120, 230), new Vector2(210, 64), menu.BtnRate);
        frame.PlainButton(panel, "BtnRateCancel", TextId.RateNo, TopCenter, new Vector2(120, 230), new Vector2(210, 64), menu.BtnRateCancel);
        menu.rateDialogObj = shade;
        return shade;
    }
}
