using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Controls;
using Vantor.Game.Localization;
using Vantor.Game.Screens;

namespace Vantor.Game.Replays;

/// <summary>
/// The strip shown while a replay plays in the window: how far it has come, its speed, whether it is
/// held, and the keys for both. The window's replay viewer sets <see cref="speed"/> and <see cref="held"/>.
/// Where the run was paused, the viewer passes over the pause at once and a mark over the picture says
/// for how long it was paused there, kept for <see cref="PauseMarkSeconds"/> after the pause.
/// </summary>
public sealed class ReplayBar : Component
{
    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static ReplayBar? self => World.Current?.Service<ReplayBar>();

    public static readonly Vector2 TrackSize = new(400, 10);

    // Left of the middle, clear of the stick on the left and the weapon buttons on the right.
    private const float Across = -90f;

    /// <summary>Seconds of watching the pause mark stays after the pause it tells of.</summary>
    public const float PauseMarkSeconds = 2f;

    public Image fill = null!;
    public Text label = null!;
    public GameObject pauseMarkObj = null!;
    public Text pauseMark = null!;
    public float speed = 1f;
    public bool held;

    private float shownSpeed = -1;
    private bool shownHeld;

    // The recorded length of the pause going on (or of the last one), and how long its mark has yet to show.
    private double pausedSeconds;
    private bool inPause;
    private float markLeft;
    private int markShownSeconds = -1;

    public static ReplayBar? Active => self;

    public override void Awake() => World.ClaimService(this);

    public static ReplayBar Build(World world)
    {
        var canvas = UiFactory.Canvas(world, "Replay Canvas", sortOrder: 15);
        var bottom = new Vector2(0.5f, 1f);
        var back = new GameObject("ReplayStrip");
        back.Transform.LocalPosition = new Vector3(Across, -34, 0);
        back.AddComponent(new Image { Anchor = bottom, Size = new Vector2(TrackSize.X + 40, 62), Color = UiFactory.PanelColor, RaycastTarget = false });
        back.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var track = new GameObject("ReplayTrack");
        track.Transform.LocalPosition = new Vector3(Across, -18, 0);
        track.AddComponent(new Image { Anchor = bottom, Size = TrackSize, Color = new Rgba(1, 1, 1, 0.25f), RaycastTarget = false });
        track.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var fillObj = new GameObject("ReplayFill");
        fillObj.Transform.LocalPosition = new Vector3(Across, -18, 0);
        var fill = fillObj.AddComponent(new Image { Anchor = bottom, Size = TrackSize, Color = UiFactory.Accent, FillMethod = FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false });
        fillObj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var label = UiFactory.Label(canvas, "ReplayLabel", "", bottom, new Vector2(Across, -44), 18, new Vector2(TrackSize.X + 30, 24), UiFactory.TextColor);
        // Above the plane, which the camera keeps in the middle, and below the score and city panels.
        var mark = new GameObject("ReplayPauseMark");
        mark.AddComponent(new Image { Anchor = new Vector2(0.5f, 0.2f), Size = new Vector2(620, 64), Color = UiFactory.PanelColor, RaycastTarget = false });
        mark.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var markText = UiFactory.Label(mark, "ReplayPauseText", "", new Vector2(0.5f, 0.5f), Vector2.Zero, 30, new Vector2(600, 44), UiFactory.Accent);
        mark.SetActive(false);
        return canvas.AddComponent(new ReplayBar { fill = fill, label = label, pauseMarkObj = mark, pauseMark = markText });
    }

    public override void LateUpdate()
    {
        FollowPause();
        Refresh();
    }

    /// <summary>True while the pause mark shows: during a recorded pause and for a while after it.</summary>
    public bool IsMarkingPause => pauseMarkObj.ActiveSelf;

    // Adds up the recorded pause as its frames pass and keeps its mark up to date; the mark's time after the pause
    // counts in watching time, the frames' recorded lengths over the speed they are watched at.
    private void FollowPause()
    {
        float frame = Clock.UnscaledDeltaTime;
        if (Clock.IsPaused)
        {
            if (!inPause)
            {
                inPause = true;
                pausedSeconds = 0;
            }
            pausedSeconds += frame;
            markLeft = PauseMarkSeconds;
        }
        else
        {
            inPause = false;
            if (markLeft > 0)
            {
                markLeft -= frame / Math.Max(speed, 0.01f);
            }
        }
        bool show = markLeft > 0;
        if (pauseMarkObj.ActiveSelf != show)
        {
            pauseMarkObj.SetActive(show);
        }
        int whole = (int)pausedSeconds;
        if (show && whole != markShownSeconds)
        {
            pauseMark.Value = DescribePause(whole);
            markShownSeconds = whole;
        }
    }

    /// <summary>Brings the strip up to date; the viewer calls it too while the replay is held and no frame runs.</summary>
    public void Refresh()
    {
        var run = World.Service<RunRecorder>();
        fill.FillAmount = run?.Progress ?? 1f;
        // The words change only with the speed or the hold, so they are made only then.
        if (speed != shownSpeed || held != shownHeld)
        {
            label.Value = Describe(speed, held);
            shownSpeed = speed;
            shownHeld = held;
        }
    }

    /// <summary>The pause mark: how long the run was paused where the replay passed over its pause.</summary>
    public static string DescribePause(int seconds)
    {
        var length = seconds < 60
            ? seconds.ToString(CultureInfo.InvariantCulture) + (TextTable.Current == Language.Chinese ? " 秒" : " s")
            : string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
        return TextTable.Current == Language.Chinese
            ? $"此处暂停了 {length}  ·  已跳过"
            : $"Paused here for {length}  ·  skipped";
    }

    public static string Describe(float speed, bool held)
    {
        var rate = speed.ToString("0.#", CultureInfo.InvariantCulture) + "×";
        return TextTable.Current == Language.Chinese
            ? $"回放 {rate}{(held ? " 已暂停" : "")}  ·  空格 暂停  ·  1–4 速度"
            : $"Replay {rate}{(held ? " held" : "")}  ·  Space pause  ·  1–4 speed";
    }
}
