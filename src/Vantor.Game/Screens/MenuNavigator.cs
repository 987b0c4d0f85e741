using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.UI;

namespace Vantor.Game.Screens;

/// <summary>
/// Moves a highlight between the buttons under <see cref="root"/> with the gamepad's d-pad or
/// left stick (and the arrow keys when <see cref="keyboard"/> is set), clicks the highlighted one
/// with A (or Enter and Space), and goes back with B (or Escape when <see cref="escapeGoesBack"/>
/// is set). A move goes to the nearest button that way. Nothing shows until the first move; until then A (or Enter and
/// Space) presses <see cref="primary"/>, the way on, where there is one.
/// </summary>
public sealed class MenuNavigator : Component
{
    public GameObject root = null!;
    public Image? focusFrame;
    public Action? back;
    public bool keyboard = true;
    public bool escapeGoesBack = true;

    /// <summary>The button that A, Enter and Space press while nothing is highlighted.</summary>
    public Button? primary;

    private readonly List<Button> buttons = [];
    private readonly NavigationMoveReader moves = new();

    /// <summary>The highlighted button, if a move has been made.</summary>
    public Button? Focused { get; private set; }

    private bool suspended;
    private long resumedFrame = -1;

    /// <summary>While set (for example while a key is being bound), the navigator does nothing; nor in the frame it is cleared.</summary>
    public bool Suspended
    {
        get => suspended;
        set
        {
            if (suspended && !value)
            {
                resumedFrame = World.Clock.FrameCount;
            }
            suspended = value;
        }
    }

    /// <summary>A navigator over the buttons under <paramref name="root"/>, with its highlight on a canvas above the screen's widgets.</summary>
    public static MenuNavigator Attach(World world, GameObject root, Engine.Graphics.Sprite frame, Action? back, bool keyboard = true, bool escapeGoesBack = true)
    {
        var canvas = UiFactory.Canvas(world, "Navigation " + root.Name, sortOrder: 900);
        var highlight = new GameObject("Focus");
        var image = highlight.AddComponent(new Image { Sprite = frame, Sliced = true, Anchor = Vector2.Zero, Color = UiFactory.Accent, RaycastTarget = false });
        highlight.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        return canvas.AddComponent(new MenuNavigator { root = root, focusFrame = image, back = back, keyboard = keyboard, escapeGoesBack = escapeGoesBack });
    }

    public override void Start() => ShowFrame();

    public override void Update()
    {
        if (!root.Exists() || !root.ActiveInHierarchy)
        {
            Focused = null;
            ShowFrame();
            return;
        }
        if (suspended || Clock.FrameCount == resumedFrame)
        {
            return;
        }
        var input = World.Input;
        if (moves.Read(input, keyboard) is { } move)
        {
            Move(move);
        }
        if (Focused is not null && !Usable(Focused))
        {
            Focused = null;
        }
        bool press = input.WasPressed(GamepadButton.A) || (keyboard && (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)));
        if (press && (Focused ?? (primary is not null && Usable(primary) ? primary : null)) is { } pressed)
        {
            pressed.Click();
        }
        else if (input.WasPressed(GamepadButton.B) || (escapeGoesBack && input.WasPressed(Key.Escape)))
        {
            back?.Invoke();
        }
        ShowFrame();
    }

    /// <summary>Moves the highlight one step in a direction, y down; the first move picks the top-left button.</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (buttons.Count == 0)
        {
            Focused = null;
            return;
        }
        if (Focused is null || !buttons.Contains(Focused))
        {
            Focused = TopLeft();
            return;
        }
        var best = NavigationMoveReader.Nearest(buttons, Focused, direction, static b => b.Target!.ScreenCenter);
        if (best is not null)
        {
            Focused = best;
        }
    }

    private Button TopLeft()
    {
        var best = buttons[0];
        foreach (var button in buttons)
        {
            var a = button.Target!.ScreenCenter;
            var b = best.Target!.ScreenCenter;
            if (a.Y < b.Y - 4 || (MathF.Abs(a.Y - b.Y) <= 4 && a.X < b.X))
            {
                best = button;
            }
        }
        return best;
    }

    private void Collect()
    {
        buttons.Clear();
        Collect(root.Transform);
    }

    private void Collect(Transform node)
    {
        if (!node.GameObject.ActiveSelf)
        {
            return;
        }
        if (node.GameObject.GetComponent<Button>() is { } button && Usable(button))
        {
            buttons.Add(button);
        }
        foreach (var child in node.Children)
        {
            Collect(child);
        }
    }

    private static bool Usable(Button button) =>
        button.Exists() && button.Interactable && button.IsActiveAndEnabled && button.Target is { } target && target.IsActiveAndEnabled;

    private void ShowFrame()
    {
        if (focusFrame is null)
        {
            return;
        }
        var target = Focused?.Target;
        focusFrame.Enabled = target is not null;
        if (target is null)
        {
            return;
        }
        var (min, max) = Mission.ScreenView.Bounds(target);
        var size = max - min + new Vector2(22, 22);
        focusFrame.Size = size;
        focusFrame.Anchor = Vector2.Zero;
        focusFrame.Pivot = new Vector2(0.5f, 0.5f);
        focusFrame.transform.LocalPosition = new Vector3((min + max) / 2, 0);
    }
}
