using System.Numerics;

namespace Vantor.Game.Replays;

/// <summary>
/// One frame of a run as the player asked for it: the frame's length in seconds (as the host handed
/// it to the world), the stick (the on-screen stick's output, x mirrored as the plane reads it, in
/// steps of 1/<see cref="StickScale"/>) and the <see cref="IntentFlags"/>. The stick is kept in whole
/// steps so the run plays on exactly the value a replay stores.
/// </summary>
public readonly record struct RunIntent(float FrameTime, short StickX, short StickY, IntentFlags Flags)
{
    /// <summary>Steps of the stick per unit of lean.</summary>
    public const int StickScale = 2048;

    public Vector2 Stick => new(StickX / (float)StickScale, StickY / (float)StickScale);

    public bool Has(IntentFlags flag) => (Flags & flag) != 0;

    /// <summary>The stick's lean in whole steps, each axis held to [−1, 1].</summary>
    public static (short X, short Y) Quantize(Vector2 stick) => (Step(stick.X), Step(stick.Y));

    public static RunIntent From(float frameTime, Vector2 stick, IntentFlags flags)
    {
        var (x, y) = Quantize(stick);
        return new RunIntent(frameTime, x, y, flags);
    }

    private static short Step(float value) =>
        float.IsNaN(value) ? (short)0 : (short)Math.Clamp((int)MathF.Truncate(value * StickScale), -StickScale, StickScale);
}
