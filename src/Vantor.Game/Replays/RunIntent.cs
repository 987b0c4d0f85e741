using Vantor.Game.Controls;

namespace Vantor.Game.Replays;

/// <summary>
/// One frame of a run as the player asked for it: the frame's length in seconds (as the host handed
/// it to the world), the steering asked for (<see cref="SteerIntent"/>, kept in the whole steps a
/// replay stores, so the run plays on exactly the value it keeps) and the <see cref="IntentFlags"/>.
/// </summary>
public readonly record struct RunIntent(float FrameTime, SteerIntent Steer, IntentFlags Flags)
{
    public bool Has(IntentFlags flag) => (Flags & flag) != 0;
}
