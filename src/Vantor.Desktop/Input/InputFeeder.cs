using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vantor.Desktop.Rendering;
using Vantor.Engine.Input;
using Vector2 = System.Numerics.Vector2;

namespace Vantor.Desktop.Input;

/// <summary>
/// Reads the window's mouse, touches, keyboard, typing and gamepad once a frame and hands them
/// to the engine in virtual-screen units: the left mouse button is pointer 0, a touch is pointer
/// 1000 + its id. While a touch is down the mouse button is ignored, since the system may copy
/// touches to the mouse. Keys and the mouse button come from the window's events, so a tap or a
/// click shorter than a frame still counts as a press.
/// </summary>
internal sealed class InputFeeder
{
    public const int TouchPointerBase = 1000;

    private readonly List<char> typed = [];
    private readonly List<(Keys Key, bool Down)> keyEvents = [];
    private readonly HashSet<Keys> held = [];
    private readonly HashSet<Keys> pressed = [];
    private readonly HashSet<int> touchesDown = [];
    private readonly List<int> touchesGone = [];
    private readonly GamepadFeeder gamepad = new();
    private bool mouseDown;
    private int? lastWheel;
    private bool wasActive = true;

    /// <summary>Takes a typed character from the window; control characters come as keys instead.</summary>
    public void OnTextInput(char c)
    {
        if (!char.IsControl(c))
        {
            typed.Add(c);
        }
    }

    public void OnKeyDown(Keys key) => keyEvents.Add((key, true));

    public void OnKeyUp(Keys key) => keyEvents.Add((key, false));

    /// <summary>True when Enter went down this frame while an Alt key was held.</summary>
    public bool AltEnterPressed { get; private set; }

    /// <summary>True when the window key went down this frame.</summary>
    public bool WasPressed(Keys key) => pressed.Contains(key);

    public void Feed(InputState input, Letterbox letterbox, bool windowActive)
    {
        if (!windowActive)
        {
            if (wasActive)
            {
                input.ReleaseAll();
                mouseDown = false;
                touchesDown.Clear();
                held.Clear();
                pressed.Clear();
                AltEnterPressed = false;
                GamepadFeeder.Release(input);
            }
            wasActive = false;
            typed.Clear();
            keyEvents.Clear();
            DesktopPointer.ForgetButtons();
            return;
        }
        wasActive = true;
        FeedKeys(input);
        bool touching = FeedTouches(input, letterbox);
        FeedMouse(input, Mouse.GetState(), letterbox, touching);
        foreach (var c in typed)
        {
            input.Type(c);
        }
        typed.Clear();
        gamepad.Feed(input);
    }

    private void FeedKeys(InputState input)
    {
        pressed.Clear();
        AltEnterPressed = false;
        foreach (var (windowKey, down) in keyEvents)
        {
            // Alt may be let go within the same frame, so the chord is judged as the keys come.
            if (down && windowKey == Keys.Enter && (held.Contains(Keys.LeftAlt) || held.Contains(Keys.RightAlt)))
            {
                AltEnterPressed = true;
            }
            // Held keys repeat their key-down; only the first one is a press.
            if (down && held.Add(windowKey))
            {
                pressed.Add(windowKey);
                if (KeyMap.TryGetGameKey(windowKey, out var key))
                {
                    input.PressKey(key);
                }
            }
            else if (!down && held.Remove(windowKey) && KeyMap.TryGetGameKey(windowKey, out var key))
            {
                input.ReleaseKey(key);
            }
        }
        keyEvents.Clear();
    }

    private void FeedMouse(InputState input, MouseState mouse, Letterbox letterbox, bool touching)
    {
        // SDL's own latest pointer event, where it can be had: the window's mouse state may stand still during a drag.
        var window = DesktopPointer.TryGet(out int x, out int y) ? new Vector2(x, y) : new Vector2(mouse.X, mouse.Y);
        var position = letterbox.WindowToVirtual(window);
        input.MousePosition = position;
        // The wheel counts 120 a notch since the window opened.
        if (lastWheel is { } wheel)
        {
            input.ScrollDelta += (mouse.ScrollWheelValue - wheel) / 120f;
        }
        lastWheel = mouse.ScrollWheelValue;
        if (DesktopPointer.IsWatching)
        {
            FeedButtonEvents(input, position, letterbox, touching);
            return;
        }
        bool down = mouse.LeftButton == ButtonState.Pressed && !touching;
        if (down && !mouseDown)
        {
            input.PointerDown(0, position);
        }
        else if (down)
        {
            input.PointerMove(0, position);
        }
        else if (mouseDown)
        {
            input.PointerUp(0, position);
        }
        mouseDown = down;
    }

    // Each press and release of the frame in the order they came, where they came, so that a click shorter than a
    // frame still clicks; then a held button drags to the pointer's latest place.
    private void FeedButtonEvents(InputState input, Vector2 position, Letterbox letterbox, bool touching)
    {
        while (DesktopPointer.TryTakeButton(out var change))
        {
            var at = letterbox.WindowToVirtual(new Vector2(change.X, change.Y));
            if (change.Down && !mouseDown && !touching)
            {
                input.PointerDown(0, at);
                mouseDown = true;
            }
            else if (!change.Down && mouseDown)
            {
                input.PointerUp(0, at);
                mouseDown = false;
            }
        }
        if (mouseDown)
        {
            input.PointerMove(0, position);
        }
    }

    private bool FeedTouches(InputState input, Letterbox letterbox)
    {
        var touches = TouchPanel.GetState();
        touchesGone.Clear();
        touchesGone.AddRange(touchesDown);
        foreach (var touch in touches)
        {
            int id = TouchPointerBase + touch.Id;
            var position = letterbox.WindowToVirtual(new Vector2(touch.Position.X, touch.Position.Y));
            switch (touch.State)
            {
                case TouchLocationState.Pressed:
                    input.PointerDown(id, position);
                    touchesDown.Add(id);
                    touchesGone.Remove(id);
                    break;
                case TouchLocationState.Moved:
                    if (touchesDown.Add(id))
                    {
                        input.PointerDown(id, position);
                    }
                    else
                    {
                        input.PointerMove(id, position);
                    }
                    touchesGone.Remove(id);
                    break;
                case TouchLocationState.Released:
                    input.PointerUp(id, position);
                    touchesDown.Remove(id);
                    touchesGone.Remove(id);
                    break;
            }
        }
        // A touch that vanished without a release (the window lost it) still has to come up.
        foreach (var id in touchesGone)
        {
            if (input.PointersDown.TryGetValue(id, out var last))
            {
                input.PointerUp(id, last);
            }
            touchesDown.Remove(id);
        }
        return touchesDown.Count > 0;
    }
}
