/*
 * Identifies keys in InputState's held and pressed sets, numbered implicitly from 0, so inserting
 * a member shifts later values.
 */
namespace Vantor.Engine.Input;

/// <summary>The keys the game and its screens react to.</summary>
public enum Key
{
    /// <summary>
    /// Being 0, this is what a default Key holds.
    /// </summary>
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Comma,
    Period,
    Space,
    Enter,
    Escape,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    LeftShift,
    RightShift,
    LeftAlt,
    RightAlt,
    LeftControl,
    RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
