/*
 * Builds the plane selection screen around one PlaneSelect, which is created first so that buttons
 * can call it and is spawned once its fields are filled. A plane's index in the given array is its
 * id throughout: it picks the grid cell, the picture, the display model and the click argument.
 * OnePicture and LockMark serve the grid buttons, InfoBlock the score panel and StatRow the stat
 * bars. The builder sets starting values and leaves the choice of what to show to the components
 * it fills.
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
/// Plane selection: the 16 plane buttons in a grid on the left; on the right the chosen plane turning above its
/// name and three stat bars; the high score and ranks top right; menu and leaderboard bottom left, and in the
/// bottom right corner either the play button or the score that unlocks the plane.
/// </summary>
internal static class PlaneSelectBuilder
{
    /// <summary>
    /// With 16 planes this gives four rows, ending at 122 + 3 * 116 + 106 = 576. The four columns
    /// end at 670, short of the stat captions at 700, so a fifth column would run into them.
    /// </summary>
    private const int Columns = 4;
    private static readonly Vector2 PlaneButton = new(150, 106);
    /// <summary>
    /// The step from one button's corner to the next: the button's size plus a gap of 10 each way.
    /// </summary>
    private static readonly Vector2 Pitch = new(160, 116);
    private static readonly Vector2 GridOrigin = new(40, 122);
    /// <summary>
    /// The centre of the large plane picture. The stage, the name and the stat rows are placed
    /// relative to it, though the rows take just its height and keep fixed columns.
    /// </summary>
    private static readonly Vector2 Display = new(960, 250);

    // Bars fill at the best value of the plane table or a little above.
    private const float SpeedMax = 450f;
    private const float HpMax = 200f;
    private const float CapacityMax = 10f;

    /// <summary>
    /// Needs at least one plane, since Math.Clamp throws below when its upper bound is -1. The
    /// order of the array must match the ids that art.Plane and the save data use.
    /// </summary>
    public static PlaneSelect Build(World world, ScreenFrame frame, StatsObj[] planes)
    {
        var art = frame.Art;
        var canvas = frame.Canvas;
        var select = new PlaneSelect { fadeInScr = frame.Fade };

        var title = UiFactory.Label(canvas, "Title", TextId.PlaneSelectTitle, TopLeft, new Vector2(40, 30), 46, new Vector2(600, 64), Rgba.White, TextAlign.Left);
        title.Pivot = Vector2.Zero;

        // Score and ranks.
        var info = frame.Glass(canvas, "Info", TopRight, new Vector2(-24, 24), new Vector2(520, 96), pivot: new Vector2(1, 0)).gameObject;
        select.scoreText = InfoBlock(info, "HighScore", TextId.HighScore, 0, "0");
        select.rank1DText = InfoBlock(info, "Rank1D", TextId.RankDaily, 1, TextTable.Get(TextId.RankNone));
        select.rank7DText = InfoBlock(info, "Rank7D", TextId.RankWeekly, 2, TextTable.Get(TextId.RankNone));

        // The grid.
        var frames = new Image[planes.Length];
        var buttons = new Button[planes.Length];
        for (int id = 0; id < planes.Length; id++)
        {
            // A copy for the click handler. The loop variable is shared by all the lambdas, so
            // without it a click on any button would pass planes.Length.
            int planeId = id;
            // Whole division gives the row and the remainder the column. Plane 6 is in column 2,
            // row 1, with its corner at (360, 238); half a button is added because the offset
            // places its centre, here (435, 291).
            var at = GridOrigin + new Vector2(id % Columns * Pitch.X, id / Columns * Pitch.Y) + PlaneButton / 2;
            var button = UiFactory.Button(canvas, "BtnPlane" + id, "", TopLeft, at, PlaneButton, () => select.BtnPlane(planeId), art.Panel, Rgba.Hex("1A2D4AF4"));
            buttons[id] = button;
            var obj = button.gameObject;
            // Lights the chosen plane's button under its picture and name.
            frames[id] = UiFactory.Picture(obj, "Selected", art.Button, Center, Vector2.Zero, PlaneButton, UiFactory.Accent.WithAlpha(0.6f), sliced: true);
            var picture = UiFactory.Picture(obj, "Picture", art.Plane(id), TopCenter, new Vector2(0, 44), new Vector2(128, 60), Rgba.White);
            picture.PreserveAspect = true;
            var name = UiFactory.Label(obj, "Name", planes[id].desc, BottomCenter, new Vector2(0, -18), 19, new Vector2(140, 24), UiFactory.TextColor);
            // The factory button's caption is not used: the plane's name sits under its picture.
            UiFactory.Caption(button).gameObject.SetActive(false);
            // The lock mark is built for each plane without asking whether it is locked, and
            // BtnPlane receives it as lockObj. Being made after the picture and name, it lies over
            // them.
            obj.AddComponent(new BtnPlane { planeId = id, planeObjs = OnePicture(id, picture.gameObject, planes.Length), textDesc = name, lockObj = LockMark(obj, planes[id], art) });
        }
        select.planeButtonFrames = frames;

        // The display.
        var stage = UiFactory.Picture(canvas, "Stage", art.SoftDot, TopLeft, Display + new Vector2(0, 86), new Vector2(420, 60), new Rgba(0, 0, 0, 0.35f));
        _ = stage;
        var holder = UiFactory.Child(canvas, "PlaneHolder", TopLeft, Display);
        var models = new GameObject[planes.Length];
        // The models are stacked on the same spot, and this loop hides none of them; PlaneSelect
        // gets the array, indexed by id, along with their holder.
        for (int id = 0; id < planes.Length; id++)
        {
            var model = UiFactory.Picture(holder, "Model" + id, art.Plane(id), Center, Vector2.Zero, new Vector2(420, 200), Rgba.White);
            model.PreserveAspect = true;
            models[id] = model.gameObject;
        }
        select.planeHolderObj = holder;
        select.planeObjs = models;
        select.planeNameText = UiFactory.Label(canvas, "PlaneName", "", TopLeft, Display + new Vector2(0, 140), 40, new Vector2(500, 54), Rgba.White);

        // The position in this array matches the row index passed to StatRow, so a reordering has
        // to change both.
        select.statBars =
        [
            StatRow(canvas, art, "Speed", TextId.StatSpeed, 0, SpeedMax, Rgba.Hex("5EC8F2")),
            StatRow(canvas, art, "Hp", TextId.StatHp, 1, HpMax, Rgba.Hex("5BD16B")),
            StatRow(canvas, art, "Capacity", TextId.StatCapacity, 2, CapacityMax, UiFactory.Accent),
        ];

        // The way out and on.
        var menuButton = frame.PlainButton(canvas, "BtnMenu", TextId.ButtonMenu, BottomLeft, new Vector2(160, -62), new Vector2(240, 68), select.BtnMenu);
        frame.PlainButton(canvas, "BtnLeaderboard", TextId.ButtonLeaderboard, BottomLeft, new Vector2(420, -62), new Vector2(240, 68), select.BtnLeaderboard);
        var play = frame.MainButton(canvas, "BtnPlay", TextId.ButtonFly, BottomRight, new Vector2(-200, -62), new Vector2(300, 80), select.BtnPlay);
        select.btnPlayObj = play.gameObject;
        // Takes the same corner and offset as the play button, so the two overlap. Both objects go
        // to PlaneSelect, as nothing here hides either.
        var unlock = frame.Glass(canvas, "UnlockScore", BottomRight, new Vector2(-200, -62), new Vector2(360, 80));
        select.unlockScoreObj = unlock.gameObject;
        select.unlockScoreText = UiFactory.Label(unlock.gameObject, "UnlockScoreText", "", Center, Vector2.Zero, 30, new Vector2(340, 60), UiFactory.Accent);

        world.Spawn(new GameObject("PlaneSelect")).AddComponent(select);
        // The saved plane's button is selected first. Clamping keeps a stale id inside the array:
        // with 16 planes, 20 becomes 15 and -1 becomes 0. Storage must be registered as a service
        // before this runs.
        frame.Navigator.scopes = [new NavScope(canvas, select.BtnMenu, buttons[Math.Clamp(world.Service<Storage>()!.saveData.planeCurrent, 0, buttons.Length - 1)].Target)];
        _ = menuButton;
        return select;
    }

    /// <summary>
    /// Gives an array as long as the plane list with one slot filled, so it can be indexed by plane
    /// id like the display's models; the other slots stay null and readers must allow for that.
    /// </summary>
    private static GameObject?[] OnePicture(int id, GameObject picture, int count)
    {
        var pictures = new GameObject?[count];
        pictures[id] = picture;
        return pictures;
    }

    /// <summary>A locked plane's button is dimmed and shows its unlock score in a corner.</summary>
    private static GameObject LockMark(GameObject button, StatsObj plane, Art.GameArt art)
    {
        // The pill and its score hang under this mark, so switching the one returned object shows
        // or hides the dimming and the score together.
        var mark = UiFactory.Picture(button, "Locked", art.Panel, Center, Vector2.Zero, PlaneButton, new Rgba(0.02f, 0.04f, 0.1f, 0.55f), sliced: true);
        var pill = UiFactory.Picture(mark.gameObject, "UnlockPill", art.Panel, TopRight, new Vector2(-6, 6), new Vector2(70, 26), new Rgba(0.05f, 0.08f, 0.15f, 0.9f), sliced: true, pivot: new Vector2(1, 0));
        UiFactory.Label(pill.gameObject, "UnlockScore", PlaneSelect.Number(plane.unlockScore), Center, Vector2.Zero, 17, new Vector2(60, 22), UiFactory.Accent);
        return mark.gameObject;
    }

    /// <summary>
    /// Builds a caption with its value below and returns the value label for later updates. Blocks
    /// start at 20, 186 and 352, and the last ends at 502 in a panel 520 wide, so there is no room
    /// for a fourth.
    /// </summary>
    private static Text InfoBlock(GameObject info, string name, TextId caption, int index, string initial)
    {
        var x = 20 + index * 166;
        var label = UiFactory.Label(info, name + "Caption", caption, TopLeft, new Vector2(x, 12), 20, new Vector2(150, 28), Muted, TextAlign.Left);
        label.Pivot = Vector2.Zero;
        var value = UiFactory.Label(info, name, initial, TopLeft, new Vector2(x, 40), 38, new Vector2(150, 46), Rgba.White, TextAlign.Left);
        value.Pivot = Vector2.Zero;
        return value;
    }

    private static StatBar StatRow(GameObject canvas, Art.GameArt art, string name, TextId caption, int index, float max, Rgba fillColor)
    {
        // Rows are centred at 456, 508 and 560. Caption, track and value pivot on their left
        // middle, so their different heights line up on y.
        float y = Display.Y + 206 + index * 52;
        var label = UiFactory.Label(canvas, name + "Caption", caption, TopLeft, new Vector2(700, y), 24, new Vector2(130, 34), Muted, TextAlign.Left);
        label.Pivot = new Vector2(0, 0.5f);
        var track = UiFactory.Picture(canvas, name + "Bar", art.Bar, TopLeft, new Vector2(840, y), new Vector2(270, 26), Rgba.White, sliced: true, pivot: new Vector2(0, 0.5f));
        // Inset by 3 on each side of the track: 270 - 6 = 264 wide and 26 - 6 = 20 high. A new
        // track size has to be carried over here.
        var fill = UiFactory.Picture(track.gameObject, "Fill", art.BarFill, TopLeft, new Vector2(3, 3), new Vector2(264, 20), fillColor, sliced: true, pivot: Vector2.Zero);
        fill.FillMethod = FillMethod.Horizontal;
        // The bar grows by its filled share and not by its size, and it starts empty until a
        // StatBar value is set.
        fill.FillAmount = 0;
        var value = UiFactory.Label(canvas, name + "Value", "", TopLeft, new Vector2(1124, y), 26, new Vector2(130, 34), Rgba.White, TextAlign.Left);
        value.Pivot = new Vector2(0, 0.5f);
        return track.gameObject.AddComponent(new StatBar { textDesc = value, bar = fill, barMax = max });
    }
}
