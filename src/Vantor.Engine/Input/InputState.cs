using System.Numerics;
using System.Text;

namespace Vantor.Engine.Input;

/// <summary>
/// The input of one frame as the host saw it: pointer events in screen units (the mouse is
/// pointer 0, touches have their own ids), keys held and pressed, typed text, and a gamepad's
/// left stick and buttons.
/// The host fills it before the frame; the world clears the frame's events after it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<GamepadButton> buttonsHeld = [];
    private readonly HashSet<GamepadButton> buttonsPressed = [];
    private readonly List<PointerEvent> events = [];
    private readonly Dictionary<int, Vector2> down = [];
    private readonly StringBuilder typed = new();

    /// <summary>Pointer events of this frame, in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => events;

    /// <summary>Pointers that are down now, by id, with their latest position.</summary>
    public IReadOnlyDictionary<int, Vector2> PointersDown => down;

    /// <summary>The same as <see cref="PointersDown"/>, walked without an enumerator on the heap.</summary>
    internal Dictionary<int, Vector2> HeldPointers => down;

    /// <summary>Where the mouse is, when the host knows it.</summary>
    public Vector2? MousePosition { get; set; }

    /// <summary>Text typed this frame, as characters.</summary>
    public string TypedText => typed.ToString();

    /// <summary>Left stick of a connected gamepad, each axis from −1 to 1, y up.</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>Mouse wheel turned this frame, in notches; positive away from the player (scroll up).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>True while a gamepad is plugged in.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Keys that went down this frame.</summary>
    public IReadOnlySet<Key> PressedKeys => pressed;

    /// <summary>Gamepad buttons that went down this frame.</summary>
    public IReadOnlySet<GamepadButton> PressedButtons => buttonsPressed;

    public bool IsHeld(GamepadButton button) => buttonsHeld.Contains(button);

    public bool WasPressed(GamepadButton button) => buttonsPressed.Contains(button);

    public void PressButton(GamepadButton button)
    {
        if (buttonsHeld.Add(button))
        {
            buttonsPressed.Add(button);
        }
    }

    public void ReleaseButton(GamepadButton button) => buttonsHeld.Remove(button);

    public bool IsHeld(Key key) => held.Contains(key);

    public bool WasPressed(Key key) => pressed.Contains(key);

    public void PressKey(Key key)
    {
        if (held.Add(key))
        {
            pressed.Add(key);
        }
    }

    public void ReleaseKey(Key key) => held.Remove(key);

    public void Type(string text) => typed.Append(text);

    public void Type(char c) => typed.Append(c);

    public void PointerDown(int id, Vector2 position)
    {
        down[id] = position;
        events.Add(new PointerEvent(id, PointerPhase.Down, position));
    }

    public void PointerMove(int id, Vector2 position)
    {
        if (down.TryGetValue(id, out var last) && last != position)
        {
            down[id] = position;
            events.Add(new PointerEvent(id, PointerPhase.Drag, position));
        }
    }

    public void PointerUp(int id, Vector2 position)
    {
        if (down.Remove(id))
        {
            events.Add(new PointerEvent(id, PointerPhase.Up, position));
        }
    }

    /// <summary>Lets go of everything, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        foreach (var (id, position) in down.ToArray())
        {
            PointerUp(id, position);
        }
        held.Clear();
        buttonsHeld.Clear();
    }

    /// <summary>Forgets this frame's events; held keys and pointers stay.</summary>
    internal void EndFrame()
    {
        pressed.Clear();
        buttonsPressed.Clear();
        events.Clear();
        typed.Clear();
        ScrollDelta = 0;
    }
}
