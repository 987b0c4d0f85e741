using Vantor.Engine;

namespace Vantor.Game.Replays;

/// <summary>Flies a run in the player's place: asked once a frame, before the frame's per-frame calls, what it intends.</summary>
public interface IRunPilot
{
    /// <summary>The steering and the flags for this frame.</summary>
    (Controls.SteerIntent Steer, IntentFlags Flags) Decide(World world);
}
