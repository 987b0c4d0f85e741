using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Input;
using Vantor.Engine.UI;

namespace Vantor.Game.Screens;

/// <summary>
/// Drives a screen from the keyboard and the gamepad: Tab and Shift+Tab go through the buttons and fields in reading
/// order, the arrows (the d-pad, a lean of the left stick) go to the nearest one that way, Enter, Space or A presses the
/// selected button (or starts typing in a field), and Esc or B does the shown part's back action. Only the first shown of <see cref="scopes"/> is reachable, so a dialog
/// listed before its screen holds the keys while it is open. A frame marks the selection; a click hides it.
/// </summary>
public sealed class KeyboardNavigator : Component
{
    private const float FramePadding = 6f;
    private const float FrameThickness = 4f;

    private readonly List<Widget> candidates = [];
    private readonly Image[] edges = new Image[4];
    private bool fieldWasFocused;
    private readonly NavigationMoveReader moves = new();

    /// <summary>The parts of the screen in order of precedence: dialogs first, the screen last.</summary>
    public List<NavScope> scopes = [];

    /// <summary>An arrow that finds nothing that way: −1 up, +1 down; lets a list scroll.</summary>
    public Action<int>? onUnhandledVertical;

    /// <summary>The frame drawn around the selection, on a canvas of its own above the screen.</summary>
    public GameObject frameObj = null!;

    public Rgba frameColor = Rgba.Hex("FFD866");

    /// <summary>The screen's black cover: while it shows at all, keys and buttons wait, as the pointer does.</summary>
    public FadeIn? cover;

    public Widget? Selected { get; private set; }

    public override void Awake()
    {
        for (int i = 0; i < edges.Length; i++)
        {
            var edge = new GameObject("Edge" + i);
            edges[i] = edge.AddComponent(new Image { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Color = frameColor, RaycastTarget = false });
            edge.Transform.SetParent(frameObj.Transform, worldPositionStays: false);
        }
        frameObj.SetActive(false);
    }

    public override void Update()
    {
        var input = World.Input;
        var scope = ActiveScope();
        if (input.PointerEvents.Count > 0)
        {
            Selected = null;
        }
        if (scope is null)
        {
            Selected = null;
            fieldWasFocused = World.Ui.Focused is not null;
            return;
        }
        // A key pressed as the screen before closed, or while this one is still dark, is not meant for it.
        if (cover is { Opacity: > 0 })
        {
            fieldWasFocused = World.Ui.Focused is not null;
            return;
        }
        if (Selected is not null && !IsReachable(Selected, scope))
        {
            Selected = null;
        }

        bool shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        if (input.WasPressed(Key.Tab))
        {
            Step(scope, shift ? -1 : 1);
        }
        else if (moves.Read(input, keyboard: true) is { } direction)
        {
            Move(scope, direction);
        }

        // Enter and Esc that ended typing in a field belong to the field.
        bool typing = fieldWasFocused || World.Ui.Focused is not null;
        if ((!typing && (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) || input.WasPressed(GamepadButton.A)) && Selected is not null)
        {
            Press(Selected);
        }
        else if ((!typing && input.WasPressed(Key.Escape)) || input.WasPressed(GamepadButton.B))
        {
            scope.back?.Invoke();
        }
        fieldWasFocused = World.Ui.Focused is not null;
    }

    public override void LateUpdate()
    {
        bool show = Selected is not null && Selected.IsActiveAndEnabled;
        if (frameObj.ActiveSelf != show)
        {
            frameObj.SetActive(show);
        }
        if (!show)
        {
            return;
        }
        var rect = ScreenRect.Around(Selected!.ToScreen, Selected.LaidOutSize);
        float left = rect.Left - FramePadding, top = rect.Top - FramePadding;
        float width = rect.Right - rect.Left + 2 * FramePadding, height = rect.Bottom - rect.Top + 2 * FramePadding;
        Place(edges[0], left, top, width, FrameThickness);
        Place(edges[1], left, top + height - FrameThickness, width, FrameThickness);
        Place(edges[2], left, top, FrameThickness, height);
        Place(edges[3], left + width - FrameThickness, top, FrameThickness, height);
    }

    /// <summary>Selects a widget as the arrows would, for a screen that wants a start.</summary>
    public void Select(Widget? widget) => Selected = widget;

    private static void Place(Image edge, float x, float y, float width, float height)
    {
        edge.transform.LocalPosition = new Vector3(x, y, 0);
        edge.Size = new Vector2(width, height);
    }

    private NavScope? ActiveScope()
    {
        foreach (var scope in scopes)
        {
            if (scope.root.Exists() && scope.root.ActiveInHierarchy)
            {
                return scope;
            }
        }
        return null;
    }

    private static bool IsReachable(Widget widget, NavScope scope)
    {
        if (!widget.IsActiveAndEnabled)
        {
            return false;
        }
        var button = widget.GetComponent<Button>();
        if (button is not null && (!button.Interactable || !button.IsActiveAndEnabled))
        {
            return false;
        }
        for (var t = widget.transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == scope.root)
            {
                return true;
            }
        }
        return false;
    }

    private void Collect(NavScope scope)
    {
        candidates.Clear();
        foreach (var obj in scope.root.SelfAndDescendants())
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }
            Widget? widget = obj.GetComponent<InputField>() is { Interactable: true } field ? field
                : obj.GetComponent<Button>() is { Interactable: true } ? obj.GetComponent<Widget>()
                : null;
            if (widget is not null && widget.IsActiveAndEnabled)
            {
                candidates.Add(widget);
            }
        }
        // Reading order: rows from the top, then from the left.
        candidates.Sort(static (a, b) =>
        {
            var pa = a.ScreenCenter;
            var pb = b.ScreenCenter;
            int row = MathF.Round(pa.Y / 8).CompareTo(MathF.Round(pb.Y / 8));
            return row != 0 ? row : pa.X.CompareTo(pb.X);
        });
    }

    private void Step(NavScope scope, int direction)
    {
        Collect(scope);
        if (candidates.Count == 0)
        {
            return;
        }
        int at = Selected is null ? -1 : candidates.IndexOf(Selected);
        if (at < 0)
        {
            Choose(scope.first is not null && candidates.Contains(scope.first) ? scope.first : candidates[direction > 0 ? 0 : ^1]);
            return;
        }
        Choose(candidates[(at + direction + candidates.Count) % candidates.Count]);
    }

    private void Move(NavScope scope, Vector2 direction)
    {
        Collect(scope);
        if (candidates.Count == 0)
        {
            if (direction.Y != 0)
            {
                onUnhandledVertical?.Invoke(Math.Sign(direction.Y));
            }
            return;
        }
        if (Selected is null || !candidates.Contains(Selected))
        {
            Choose(scope.first is not null && candidates.Contains(scope.first) ? scope.first : candidates[0]);
            return;
        }
        var best = NavigationMoveReader.Nearest(candidates, Selected, direction, static w => w.ScreenCenter);
        if (best is not null)
        {
            Choose(best);
        }
        else if (direction.Y != 0)
        {
            onUnhandledVertical?.Invoke(Math.Sign(direction.Y));
        }
    }

    private void Choose(Widget widget)
    {
        Selected = widget;
        if (World.Ui.Focused is not null && World.Ui.Focused != widget)
        {
            World.Ui.Focus(null);
        }
        if (widget is InputField field)
        {
            World.Ui.Focus(field);
        }
    }

    private void Press(Widget widget)
    {
        if (widget is InputField field)
        {
            World.Ui.Focus(field);
            return;
        }
        widget.GetComponent<Button>()?.Click();
    }
}
