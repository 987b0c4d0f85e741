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
/// </summary>
public sealed class ReplayBar : Component
{
    public static ReplayBar? self;

    public static readonly Vector2 TrackSize = new(400, 10);

    // Left of the middle, clear of the stick on the left and the weapon buttons on the right.
    private const float Across = -90f;

    public Image fill = null!;
    public Text label = null!;
    public float speed = 1f;
    public bool held;

    private float shownSpeed = -1;
    private bool shownHeld;

    public static ReplayBar? Active => self.Exists() ? self : null;

    public override void Awake() => Singleton.Claim(ref self, this);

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
        return canvas.AddComponent(new ReplayBar { fill = fill, label = label });
    }

    public override void LateUpdate() => Refresh();

    /// <summary>Brings the strip up to date; the viewer calls it too while the replay is held and no frame runs.</summary>
    public void Refresh()
    {
        var run = RunRecorder.Active;
        fill.FillAmount = run?.Progress ?? 1f;
        // The words change only with the speed or the hold, so they are made only then.
        if (speed != shownSpeed || held != shownHeld)
        {
            label.Value = Describe(speed, held);
            shownSpeed = speed;
            shownHeld = held;
        }
    }

    public static string Describe(float speed, bool held)
    {
        var rate = speed.ToString("0.#", CultureInfo.InvariantCulture) + "×";
        return TextTable.Current == Language.Chinese
            ? $"回放 {rate}{(held ? " 已暂停" : "")}  ·  空格 暂停  ·  1–4 速度"
            : $"Replay {rate}{(held ? " held" : "")}  ·  Space pause  ·  1–4 speed";
    }
}
