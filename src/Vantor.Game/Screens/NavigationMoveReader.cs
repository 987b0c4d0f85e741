using System.Numerics;
using Vantor.Engine.Input;

namespace Vantor.Game.Screens;

/// <summary>
/// Reads one step of menu movement a frame from the d-pad, a lean of the left stick and, when asked, the arrow keys.
/// The stick moves once a lean: it must come back to the middle before it moves again.
/// </summary>
public sealed class NavigationMoveReader
{
    private const float StickLean = 0.6f;

    private bool stickLeaning;

    /// <summary>The step pressed this frame, y down, or null.</summary>
    public Vector2? Read(InputState input, bool keyboard)
    {
        Vector2? move = null;
        if (input.WasPressed(GamepadButton.DPadUp) || (keyboard && input.WasPressed(Key.Up)))
        {
            move = new Vector2(0, -1);
        }
        else if (input.WasPressed(GamepadButton.DPadDown) || (keyboard && input.WasPressed(Key.Down)))
        {
            move = new Vector2(0, 1);
        }
        else if (input.WasPressed(GamepadButton.DPadLeft) || (keyboard && input.WasPressed(Key.Left)))
        {
            move = new Vector2(-1, 0);
        }
        else if (input.WasPressed(GamepadButton.DPadRight) || (keyboard && input.WasPressed(Key.Right)))
        {
            move = new Vector2(1, 0);
        }
        // The stick's y points up.
        var stick = input.GamepadStick;
        bool leaning = stick.Length() > StickLean;
        if (leaning && !stickLeaning && move is null)
        {
            move = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
        }
        stickLeaning = leaning;
        return move;
    }

    /// <summary>
    /// The candidate nearest that way from <paramref name="from"/>, or null: straight ahead counts most, so one off to
    /// the side must be much nearer to win.
    /// </summary>
    public static T? Nearest<T>(List<T> candidates, T from, Vector2 direction, Func<T, Vector2> centerOf) where T : class
    {
        var origin = centerOf(from);
        T? best = null;
        float bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (candidate == from)
            {
                continue;
            }
            var delta = centerOf(candidate) - origin;
            float along = Vector2.Dot(delta, direction);
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs(direction.X * delta.Y - direction.Y * delta.X);
            float score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }
}
