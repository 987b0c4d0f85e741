/*
 * Builds the screen's widget tree once and wires it to a LeaderboardManager, which drives it
 * afterwards. The manager is created first, so buttons can take its methods as handlers while the
 * finished widgets go into its fields; it joins the world only after those are filled. Positions
 * are offsets from an anchor with y growing downwards, and the pivot decides which point of the
 * widget lands there. Rows come from templates at full size, and both the list and the player's
 * own slot shrink them with the same scale on the parent, so the two line up.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Screens;
using static Vantor.Game.Content.Scenes.ScreenFrame;

namespace Vantor.Game.Content.Scenes;

/// <summary>
/// The results and leaderboard screen: the title and, after a run, its score, the best and why it ended across
/// the top; the board panel with its daily and weekly tabs, the scrolling list and the player's own row; the ways
/// back to plane selection and into the next run at the bottom.
/// </summary>
internal static class LeaderboardBuilder
{
    /// <summary>
    /// Applied to the parents of the rows, not to RowSize. Whatever is measured outside those
    /// parents must be multiplied by it: a 930 by 72 row covers 744 by 57.6 on the panel.
    /// </summary>
    private const float ListScale = 0.8f;
    private static readonly Vector2 RowSize = new(930, 72);
    private static readonly Vector2 PanelSize = new(800, 476);
    /// <summary>
    /// The width is the scroller's own width after scaling, so both change together with RowX. The
    /// list starts 70 below the panel's top and ends at 358, ten above the own-place caption at
    /// 368.
    /// </summary>
    private static readonly Vector2 ViewportSize = new(LeaderboardManager.RowX * 2 * ListScale, 288);
    private static readonly Rgba OwnRowColor = Rgba.Hex("FFC94A");
    private static readonly Rgba VerifiedColor = Rgba.Hex("7FE08A");

    /// <param name="result">The run the screen shows the results of; null when the boards are only looked at.</param>
    public static LeaderboardManager Build(World world, ScreenFrame frame, RunResult? result)
    {
        var art = frame.Art;
        var canvas = frame.Canvas;
        var board = new LeaderboardManager { fadeInScr = frame.Fade, result = result };

        var title = UiFactory.Label(canvas, "Title", TextId.ResultsTitle, TopLeft, new Vector2(40, 28), 46, new Vector2(420, 64), Rgba.White, TextAlign.Left);
        title.Pivot = Vector2.Zero;
        // The manager gets the LocalizedText rather than the Text, because this label's words come
        // from a TextId.
        board.titleText = title.gameObject.GetComponent<LocalizedText>();
        var best = UiFactory.Label(canvas, "NewHighScore", TextId.NewHighScore, TopLeft, new Vector2(40, 88), 28, new Vector2(400, 36), OwnRowColor, TextAlign.Left);
        best.Pivot = Vector2.Zero;
        board.newHighScoreObj = best.gameObject;

        // Wide enough on its right for a crash's detail line ("into an enemy helicopter") under the cause.
        var summary = frame.Glass(canvas, "RunSummary", TopRight, new Vector2(-24, 20), new Vector2(760, 96), pivot: new Vector2(1, 0)).gameObject;
        board.runSummaryObj = summary;
        // Each block is 200 wide, so the first spans 20 to 220 and the second 230 to 430, which
        // leaves ten before the end cause at 440.
        board.runScoreText = SummaryBlock(summary, "RunScore", TextId.RunScore, 20);
        board.runBestText = SummaryBlock(summary, "RunBest", TextId.RunBest, 230);
        var end = UiFactory.Label(summary, "RunEnd", TextId.EndShotDown, TopLeft, new Vector2(440, LeaderboardManager.EndCauseY), 32, new Vector2(300, 44), OwnRowColor, TextAlign.Left);
        end.Pivot = new Vector2(0, 0.5f);
        board.runEndText = end.gameObject.GetComponent<LocalizedText>();
        var detail = UiFactory.Label(summary, "RunEndDetail", TextId.CrashIntoFighter, TopLeft, new Vector2(440, 72), 22, new Vector2(300, 30), OwnRowColor.WithAlpha(0.85f), TextAlign.Left);
        // With the pivot at half height, y is the middle of the line: 72 with a height of 30 spans
        // 57 to 87, inside the 96 high summary.
        detail.Pivot = new Vector2(0, 0.5f);
        detail.gameObject.SetActive(false);
        board.runEndDetailText = detail.gameObject.GetComponent<LocalizedText>();

        // The board.
        var panel = frame.Glass(canvas, "Leaderboard", TopCenter, new Vector2(0, 122), PanelSize, pivot: new Vector2(0.5f, 0)).gameObject;
        board.leaderboardObj = panel;
        var daily = UiFactory.Button(panel, "BtnD", TextId.TabDaily, TopLeft, new Vector2(100, 36), new Vector2(160, 50), board.BtnD, art.ButtonWide, LightButton);
        var weekly = UiFactory.Button(panel, "BtnW", TextId.TabWeekly, TopLeft, new Vector2(270, 36), new Vector2(160, 50), board.BtnW, art.ButtonWide, LightButton);
        // Despite their names these two fields hold the tabs' caption texts; the selected tab is
        // told by its caption's colour. Daily starts selected, so the heading below must start
        // with the daily text too.
        board.btnDImg = UiFactory.Caption(daily);
        board.btnWImg = UiFactory.Caption(weekly);
        board.btnDImg.Color = LeaderboardManager.SelectedCaption;
        board.btnWImg.Color = LeaderboardManager.OtherCaption;
        board.textHeading = UiFactory.Label(panel, "TextHeading", TextTable.Get(TextId.HeadingDaily), TopRight, new Vector2(-20, 36), 30, new Vector2(340, 44), Rgba.White, TextAlign.Right);
        board.textHeading.Pivot = new Vector2(1, 0.5f);

        var viewportObj = new GameObject("List");
        // Set before parenting: with worldPositionStays false the local position is kept, so the
        // list lands 20 right and 70 down from the panel's top left corner.
        viewportObj.Transform.LocalPosition = new Vector3(20, 70, 0);
        var viewport = viewportObj.AddComponent(new Image { Anchor = TopLeft, Pivot = Vector2.Zero, Size = ViewportSize, Color = new Rgba(0, 0, 0, 0.18f) });
        viewportObj.AddComponent(new RectMask());
        viewportObj.Transform.SetParent(panel.Transform, worldPositionStays: false);
        var content = new GameObject("Scroller");
        // Sized in unscaled units, since the scale set next shrinks it to the viewport's width.
        // The height starts at zero because there are no rows yet.
        content.AddComponent(new Panel { Anchor = TopLeft, Pivot = Vector2.Zero, Size = new Vector2(LeaderboardManager.RowX * 2, 0) });
        content.Transform.LocalScale = new Vector3(ListScale, ListScale, 1);
        content.Transform.SetParent(viewportObj.Transform, worldPositionStays: false);
        board.scrollerObj = content;
        // The pitch is scaled because the viewport itself is not: one step there must equal one
        // shrunken row pitch.
        board.scrollList = viewportObj.AddComponent(new ScrollList { viewport = viewport, content = content, rowStep = LeaderboardManager.RowPitch * ListScale });
        // A child of the viewport, not of the scroller, so it neither moves nor shrinks with the
        // rows.
        var empty = UiFactory.Label(viewportObj, "EmptyBoard", TextId.BoardEmpty, Center, Vector2.Zero, 28, new Vector2(700, 40), Muted);
        empty.gameObject.SetActive(false);
        board.emptyBoardObj = empty.gameObject;

        var own = UiFactory.Label(panel, "OwnPlace", TextId.OwnPlace, TopLeft, new Vector2(20, 368), 22, new Vector2(300, 30), Muted, TextAlign.Left);
        own.Pivot = Vector2.Zero;
        own.gameObject.SetActive(false);
        board.ownPlaceObj = own.gameObject;
        // The x is the list's centre. The y adds the caption's top, its height of 30 and half a
        // scaled row: 368 + 30 + 28.8 = 426.8, so the row ends at 455.6 within the 476 high panel.
        var slot = UiFactory.Child(panel, "LocalSlot", TopLeft, new Vector2(20 + ViewportSize.X / 2, 368 + 30 + RowSize.Y * ListScale / 2));
        slot.Transform.LocalScale = new Vector3(ListScale, ListScale, 1);
        board.localTra = slot.Transform;
        // Takes the same spot as the player's own row and starts hidden, so only one of the two
        // should be showing at a time.
        var notRanked = UiFactory.Label(panel, "NotRanked", TextId.NotRanked, TopLeft, new Vector2(20 + ViewportSize.X / 2, 368 + 30 + RowSize.Y * ListScale / 2), 26, new Vector2(700, 40), Muted);
        board.notRankedObj = notRanked.gameObject;
        notRanked.gameObject.SetActive(false);

        // The two templates differ only in name and band colour; the second is for the player's
        // own row.
        board.leaderboardEntryPre = RowTemplate(art, "LeaderboardEntry", Rgba.Hex("243A5CE0"));
        board.leaderboardEntryLocalPre = RowTemplate(art, "LeaderboardEntryLocal", Rgba.Hex("3A3320F0"));

        // Loading and failure.
        var loading = UiFactory.LoadingSign(canvas, TopCenter, new Vector2(-125, 330), TextId.Loading, 26, Muted);
        board.loadingObj = loading;
        // Sits on the canvas beside the loading sign, not in the board panel, so hiding the panel
        // does not hide it.
        var error = UiFactory.Label(canvas, "ErrorNetwork", TextId.NetworkError, TopCenter, new Vector2(0, 330), 32, new Vector2(700, 44), ErrorColor);
        error.gameObject.SetActive(false);
        board.errorNetworkObj = error.gameObject;

        var back = frame.PlainButton(canvas, "BtnMenu", TextId.ButtonPlanes, BottomCenter, new Vector2(-160, -52), new Vector2(280, 68), board.BtnMenu);
        var again = frame.MainButton(canvas, "BtnRestart", TextId.ButtonPlayAgain, BottomCenter, new Vector2(160, -52), new Vector2(280, 68), board.BtnRestart);
        _ = back;
        Replays.WatchAgain.Add(frame, canvas, BottomCenter, new Vector2(470, -52), new Vector2(240, 68), w => Replays.WatchAgain.LastRun(w, result));

        // Added after the widget fields are set, so the component never enters the world with them
        // empty.
        world.Spawn(new GameObject("LeaderboardManager")).AddComponent(board);
        // Going back from the scope runs the same handler as the planes button, and play again is
        // the target handed to it.
        frame.Navigator.scopes = [new NavScope(canvas, board.BtnMenu, again.Target)];
        // Rows are not buttons, so vertical input the navigator has no use for scrolls the list
        // instead.
        frame.Navigator.onUnhandledVertical = board.ScrollRows;
        return board;
    }

    /// <summary>
    /// Returns only the value's text, for the manager to fill; the caption above it needs no later
    /// change.
    /// </summary>
    private static Text SummaryBlock(GameObject summary, string name, TextId caption, float x)
    {
        var label = UiFactory.Label(summary, name + "Caption", caption, TopLeft, new Vector2(x, 10), 20, new Vector2(200, 28), Muted, TextAlign.Left);
        label.Pivot = Vector2.Zero;
        var value = UiFactory.Label(summary, name, "0", TopLeft, new Vector2(x, 38), 40, new Vector2(200, 50), Rgba.White, TextAlign.Left);
        value.Pivot = Vector2.Zero;
        return value;
    }

    /// <summary>
    /// One row: place, plane picture, name, plane name (or, for the player's own score whose replay is being checked,
    /// a note saying so), a tick for a score its replay verified, a star and the score, on a rounded band.
    /// </summary>
    private static Template RowTemplate(Art.GameArt art, string name, Rgba band) => new(name, () =>
    {
        // Runs inside the template's delegate, so each call makes a new object with its own entry
        // and no row shares widgets with another.
        var row = new GameObject(name);
        row.AddComponent(new Image { Sprite = art.Panel, Sliced = true, Anchor = Vector2.Zero, Size = RowSize, Color = band, RaycastTarget = false });
        var entry = new LeaderboardEntry { col = OwnRowColor };
        // For texts x is the left edge, for pictures the centre. The number ends at 94, the plane
        // spans 105 to 215, the name starts at 236, and the score ends at 910, 20 short of the
        // row's right edge. Widening one column means moving those after it.
        entry.txtNo = RowText(row, "No", new Vector2(24, 0), new Vector2(70, 60), 32, TextAlign.Right, Rgba.White);
        // Has no sprite yet; the aspect is preserved so that a plane picture of another shape is
        // not stretched to 110 by 56.
        entry.imgPlane = UiFactory.Picture(row, "Plane", null, new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(110, 56), Rgba.White);
        entry.imgPlane.PreserveAspect = true;
        entry.txtUsername = RowText(row, "Username", new Vector2(236, 0), new Vector2(330, 60), 32, TextAlign.Left, Rgba.White);
        entry.txtPlane = RowText(row, "PlaneName", new Vector2(570, 0), new Vector2(150, 60), 24, TextAlign.Left, Muted);
        entry.imgVerified = UiFactory.Picture(row, "Verified", art.IconCheck, new Vector2(0, 0.5f), new Vector2(734, 0), new Vector2(26, 26), VerifiedColor);
        entry.imgScore = UiFactory.Picture(row, "ScoreIcon", art.IconStar, new Vector2(0, 0.5f), new Vector2(760, 0), new Vector2(30, 30), UiFactory.Accent);
        entry.txtScore = RowText(row, "Score", new Vector2(780, 0), new Vector2(130, 60), 32, TextAlign.Right, Rgba.White);
        row.AddComponent(entry);
        return row;
    });

    private static Text RowText(GameObject row, string name, Vector2 left, Vector2 size, float fontSize, TextAlign align, Rgba color)
    {
        var text = UiFactory.Label(row, name, "", new Vector2(0, 0.5f), left, fontSize, size, color, align);
        // Left edge at x and centred vertically, which keeps the row's font sizes of 24 and 32 on
        // one middle line.
        text.Pivot = new Vector2(0, 0.5f);
        text.Outline = null;
        return text;
    }
}
