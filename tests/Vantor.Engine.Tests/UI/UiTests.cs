/*
 * Drives the engine's UI through a headless host and checks layout, clipping, pointer routing and
 * text entry. Each test spawns a canvas, hangs widgets on it with Add and steps the host once so
 * that they are laid out, then feeds input and steps again before it looks at the result. Results
 * are read as click counters, recorded events or screen positions and compared with fixed numbers.
 * Those numbers rest on a screen of 1280 by 720 with y growing downward, where a widget with no
 * anchor or offset given has its centre at 640,360.
 */
using System.Numerics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

public class UiTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no widget, held pointer or focus
    /// carries over from one test to the next.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The canvas with the higher order lies on top and is hit first, which is why covers get 5, 9
    /// or 10 against the default of 0.
    /// </summary>
    private GameObject Canvas(int order = 0)
    {
        var canvas = host.World.Spawn(new GameObject("canvas"));
        canvas.AddComponent(new Canvas { SortOrder = order });
        return canvas;
    }

    /// <summary>
    /// The offset is counted from the widget's anchor point on its parent, and worldPositionStays:
    /// false keeps it as that local value when the parent is set. With a bottom right anchor,
    /// -20,-20 therefore puts the pivot 20 pixels inside both edges.
    /// </summary>
    private static T Add<T>(GameObject parent, string name, T widget, Vector2 offset = default) where T : Widget
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = new Vector3(offset, 0);
        obj.AddComponent(widget);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return widget;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the UI sees the pointer go down before
    /// it sees it go up. Without a release point the pointer comes up where it went down.
    /// </summary>
    private void Click(Vector2 at, Vector2? release = null)
    {
        host.World.Input.PointerDown(0, at);
        host.Step();
        host.World.Input.PointerUp(0, release ?? at);
        host.Step();
    }

    [Fact]
    public void Widgets_sit_at_their_anchor_and_carry_their_children_through_scale_and_turn()
    {
        var canvas = Canvas();
        var panel = Add(canvas, "panel", new Image { Anchor = new Vector2(1, 1), Pivot = new Vector2(1, 1), Size = new Vector2(200, 100) }, new Vector2(-20, -20));
        var child = Add(panel.gameObject, "child", new Image { Anchor = new Vector2(0, 0), Pivot = new Vector2(0, 0), Size = new Vector2(10, 10) });
        host.Step();

        // The anchor is the screen corner 1280,720, so the pivot sits at 1260,700 and the centre
        // half a size back from it, at 1160,650. The child starts at the panel's top left,
        // 1060,600, and covers 10 pixels each way.
        Assert.Equal(new Vector2(1160, 650), panel.ScreenCenter);
        Assert.True(child.Contains(new Vector2(1065, 605)));

        panel.transform.LocalScale = new Vector3(2, 2, 1);
        panel.transform.LocalRotationZ = 90; // counter-clockwise on the screen
        host.Step();

        // The pivot stays at 1260,700. The centre lay at -100,-50 from it; doubled that is
        // -200,-100, and a quarter turn counter-clockwise with y down maps x,y to y,-x, giving
        // -100,200 and so 1160,900.
        Assert.Equal(new Vector2(1160, 900), Round(panel.ScreenCenter));
        // The same sum for the child's middle: -195,-95 from the pivot becomes -390,-190 when
        // doubled and -190,390 when turned, which is 1070,1090.
        Assert.True(child.Contains(new Vector2(1070, 1090)), "the child turned with the panel");
    }

    [Fact]
    public void A_click_reaches_the_topmost_button_and_only_when_it_is_released_on_it()
    {
        var below = Canvas();
        var above = Canvas(order: 5);
        int lowClicks = 0, highClicks = 0;
        Add(below, "low", new Image { Size = new Vector2(400, 400) }).gameObject.AddComponent(new Button()).OnClick += () => lowClicks++;
        var high = Add(above, "high", new Image { Size = new Vector2(100, 100) });
        high.gameObject.AddComponent(new Button()).OnClick += () => highClicks++;
        host.Step();

        // The small button spans 590 to 690 across and the large one 440 to 840. The first click
        // hits both and must count for the upper one alone, the second at 790 hits just the lower
        // one, and the third is let go at 900, outside both, so it counts for neither.
        Click(new Vector2(640, 360));
        Click(new Vector2(640 + 150, 360));
        Click(new Vector2(640, 360), release: new Vector2(900, 360));

        Assert.Equal((1, 1), (highClicks, lowClicks));
    }

    [Fact]
    public void A_disabled_button_ignores_clicks_and_looks_disabled()
    {
        var canvas = Canvas();
        var image = Add(canvas, "button", new Image { Size = new Vector2(100, 100) });
        var button = image.gameObject.AddComponent(new Button { Interactable = false });
        int clicks = 0;
        button.OnClick += () => clicks++;
        host.Step();

        Click(new Vector2(640, 360));
        // A click made from code has to respect Interactable as well as one made by the pointer.
        button.Click();

        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledTint, image.Tint);
    }

    [Fact]
    public void A_transparent_widget_that_takes_no_pointers_lets_clicks_through()
    {
        var canvas = Canvas();
        var top = Canvas(order: 9);
        int clicks = 0;
        Add(canvas, "button", new Image { Size = new Vector2(100, 100) }).gameObject.AddComponent(new Button()).OnClick += () => clicks++;
        var cover = Add(top, "cover", new Image { Stretch = true });
        host.Step();

        // The cover has no button, yet it still swallows this click because it is a raycast
        // target; only the second click, after that is switched off, reaches the button.
        Click(new Vector2(640, 360));
        cover.RaycastTarget = false;
        Click(new Vector2(640, 360));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_text_field_takes_typing_up_to_its_limit_and_reports_edits_and_their_end()
    {
        var canvas = Canvas();
        var field = Add(canvas, "field", new InputField { Size = new Vector2(300, 60), CharacterLimit = 5 });
        var edits = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged += edits.Add;
        field.OnEndEdit += ends.Add;
        host.Step();

        host.World.Input.Type("ab");
        host.Step();
        Assert.Empty(edits); // not focused yet

        Click(field.ScreenCenter);
        // Three Chinese characters and "ab" fill the limit of 5, so neither the bell character nor
        // the "c" may show up. The whole batch is reported as one edit.
        host.World.Input.Type("飞行员ab\u0007c");
        host.Step();
        host.World.Input.PressKey(Key.Backspace);
        host.Step();
        host.World.Input.ReleaseKey(Key.Backspace);
        // A press away from the field takes the focus from it, and that is what raises OnEndEdit
        // with the final text.
        Click(new Vector2(10, 10));

        Assert.Equal(["飞行员ab", "飞行员a"], edits);
        Assert.Equal(["飞行员a"], ends);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_drag_keeps_going_to_the_widget_it_started_on()
    {
        var canvas = Canvas();
        var pad = Add(canvas, "pad", new Image { Size = new Vector2(100, 100) });
        var stick = pad.gameObject.AddComponent(new DragRecorder());
        host.Step();

        host.World.Input.PointerDown(3, new Vector2(640, 360));
        host.Step();
        host.World.Input.PointerMove(3, new Vector2(900, 100));
        host.Step();
        host.World.Input.PointerUp(3, new Vector2(900, 100));
        host.Step();

        // The pad ends at x 690, so both the drag and the release at 900,100 lie outside it and
        // still go to the handler that got the press.
        Assert.Equal(["down 640,360", "drag 900,100", "up outside"], stick.Events);
    }

    // A pointer pressed on a cover that has no handler, held while the cover goes, then moved and let go.
    [Theory]
    [InlineData(true, new[] { "down 640,360", "drag 640,360", "drag 650,340", "up inside" })]
    [InlineData(false, new string[0])]
    public void A_pointer_held_down_on_nothing_goes_to_a_widget_under_it_only_when_that_one_takes_held_pointers(bool takesHeld, string[] events)
    {
        var canvas = Canvas();
        var pad = Add(canvas, "pad", new Image { Size = new Vector2(100, 100) });
        var stick = pad.gameObject.AddComponent(new DragRecorder { TakesHeldPointers = takesHeld });
        var cover = Add(Canvas(order: 10), "cover", new Image { Stretch = true });
        host.Step();

        host.World.Input.PointerDown(0, new Vector2(640, 360));
        host.Step(2);
        // The cover has no handler but keeps the press to itself while it is active, so the pad
        // below hears nothing yet.
        Assert.Empty(stick.Events);
        cover.gameObject.SetActive(false);
        host.Step();
        host.World.Input.PointerMove(0, new Vector2(650, 340));
        host.Step();
        host.World.Input.PointerUp(0, new Vector2(650, 340));
        host.Step();

        // A pad that takes held pointers gets a down at the old position once the cover is gone,
        // followed by a drag there although the pointer has not moved yet.
        Assert.Equal(events, stick.Events);
    }

    [Fact]
    public void A_mask_clips_what_lies_below_it_so_a_row_scrolled_out_of_it_is_not_hit()
    {
        var canvas = Canvas();
        var list = Add(canvas, "list", new Image { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(200, 100) }, new Vector2(100, 100));
        list.gameObject.AddComponent(new RectMask());
        var row = Add(list.gameObject, "row", new Image { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(200, 50) }, new Vector2(0, 80));
        int clicks = 0;
        row.gameObject.AddComponent(new Button()).OnClick += () => clicks++;
        host.Step();

        // The clip is the list's rectangle given as left, top, right and bottom, not cut down to
        // the row, which itself runs from y 180 to 230.
        Assert.Equal(new ScreenRect(100, 100, 300, 200), row.Clip);
        Click(new Vector2(150, 190));
        Click(new Vector2(150, 220)); // on the row, but outside the list
        Assert.Equal(1, clicks);
        Assert.True(list.Clip.IsEverything, "a mask clips what is below it, not itself");
    }

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(60f, 50f)]
    [InlineData(90f, 0f)]
    [InlineData(180f, -100f)]
    public void A_turn_about_the_upright_axis_squashes_a_widget_and_past_ninety_degrees_mirrors_it(float degrees, float width)
    {
        var canvas = Canvas();
        var card = Add(canvas, "card", new Image { Size = new Vector2(100, 40) });
        card.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180);
        host.Step();

        // Subtracting the transformed origin removes the translation and leaves the card's edges
        // alone. The width follows the cosine: 100 times cos 60 is 50, and cos 180 turns it to
        // -100, while the height stays 40.
        var right = Vector2.Transform(new Vector2(100, 0), card.ToScreen) - Vector2.Transform(Vector2.Zero, card.ToScreen);
        var down = Vector2.Transform(new Vector2(0, 40), card.ToScreen) - Vector2.Transform(Vector2.Zero, card.ToScreen);
        Assert.Equal(new Vector2(width, 0), Round(right));
        Assert.Equal(new Vector2(0, 40), Round(down));
        Assert.Equal(new Vector2(640, 360), Round(card.ScreenCenter));
    }

    [Fact]
    public void The_wheel_counts_for_one_frame()
    {
        // The delta is set by hand and must be back at 0 after one step, or a single notch would
        // go on scrolling.
        host.World.Input.ScrollDelta = 2;
        host.Step();

        Assert.Equal(0, host.World.Input.ScrollDelta);
    }

    /// <summary>
    /// Writes down pointer calls in the order they arrive, so that a test can compare the whole
    /// sequence and not just the last state.
    /// </summary>
    private sealed class DragRecorder : Component, IPointerHandler
    {
        public List<string> Events { get; } = [];

        public bool TakesHeldPointers { get; init; }

        public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.Position.X},{e.Position.Y}");

        public void OnDrag(PointerEvent e) => Events.Add($"drag {e.Position.X},{e.Position.Y}");

        public void OnPointerUp(PointerEvent e, bool inside) => Events.Add(inside ? "up inside" : "up outside");
    }

    /// <summary>
    /// Turns and scales leave small float errors, so positions are rounded to two decimals before
    /// an exact comparison.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
