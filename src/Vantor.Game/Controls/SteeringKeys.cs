using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Controls;

/// <summary>
/// The steering the keys and the gamepad's left stick ask for, in the player's <see cref="SteeringScheme"/>.
/// "Point": the heading they point to (two keys give the diagonal). "Turn": a turn of the nose either way,
/// or a pull towards climbing or diving, and once let go, a hold of the heading reached. While the run is
/// paused they ask nothing and a turn in hand is not let go.
/// </summary>
public sealed class SteeringKeys(float padTurnLean)
{
    // Straight sideways is exactly opposite a level plane flying the other way, which turns it
    // neither way; a lift of one degree lets it pull up and round.
    private const float SidewaysLift = 1f;

    private bool turning;

    /// <summary>How far the gamepad's stick must lean to turn or pull in the "turn" scheme.</summary>
    public float PadTurnLean { get; } = padTurnLean;

    /// <summary>How far the last steering read leans, 0 to 1, for showing it: the gamepad's lean in the "point" scheme, else 1.</summary>
    public float Lean { get; private set; } = 1;

    /// <summary>What the keys and the gamepad ask for this frame; call once a frame.</summary>
    public SteerIntent Read(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Lean = 1;
        if (PlayerInput.IsPaused(world))
        {
            return SteerIntent.None;
        }
        if (PlayerInput.Scheme(world) != SteeringScheme.Turn)
        {
            turning = false;
            return Point(world);
        }
        var pad = PlayerInput.Stick(world);
        int turn = Either(world, GameAction.SteerLeft, pad.X < -PadTurnLean) - Either(world, GameAction.SteerRight, pad.X > PadTurnLean);
        int pull = Either(world, GameAction.SteerUp, pad.Y > PadTurnLean) - Either(world, GameAction.SteerDown, pad.Y < -PadTurnLean);
        var intent = SteerIntent.Turning(turn, pull);
        if (intent.Kind == SteerKind.Turn)
        {
            turning = true;
            return intent;
        }
        if (turning)
        {
            turning = false;
            return SteerIntent.Hold;
        }
        return SteerIntent.None;
    }

    private SteerIntent Point(World world)
    {
        int x = Either(world, GameAction.SteerRight, false) - Either(world, GameAction.SteerLeft, false);
        int y = Either(world, GameAction.SteerUp, false) - Either(world, GameAction.SteerDown, false);
        if (y == 0 && x != 0)
        {
            return SteerIntent.Toward(x > 0 ? SidewaysLift : 180f - SidewaysLift);
        }
        if (x != 0 || y != 0)
        {
            return SteerIntent.Along(new Vector2(x, y));
        }
        var pad = PlayerInput.Stick(world);
        Lean = pad.Length();
        return SteerIntent.Along(pad);
    }

    private static int Either(World world, GameAction action, bool pad) => pad || PlayerInput.IsHeld(world, action) ? 1 : 0;
}
