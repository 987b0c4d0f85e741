/*
 * Stages of a press; InputState records Drag only for pointers already down.
 */
namespace Vantor.Engine.Input;

public enum PointerPhase
{
    Down,
    Drag,
    Up,
}
