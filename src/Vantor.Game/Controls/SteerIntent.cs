using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Controls;

/// <summary>
/// The steering the player asks for in one frame, whatever gave it (keys, gamepad, the on-screen stick, a pilot):
/// a <see cref="SteerKind"/> and one whole number, kept exactly as a replay stores it. For a heading the number is
/// the heading in steps of 1/<see cref="HeadingSteps"/>°, in [0, 360); for a turn it packs the turn and the pull
/// (each −1, 0 or +1, not both 0) as (turn + 1) × 3 + (pull + 1); otherwise it is 0.
/// </summary>
public readonly record struct SteerIntent(SteerKind Kind, ushort Value)
{
    /// <summary>Steps of a commanded heading per degree.</summary>
    public const int HeadingSteps = 128;

    private const int FullTurn = 360 * HeadingSteps;
    private const ushort Level = 4;

    public static SteerIntent None => default;

    public static SteerIntent Hold => new(SteerKind.Hold, 0);

    /// <summary>The heading <paramref name="degrees"/> (counter-clockwise from +x, any turn) to the nearest step; nothing for a value that is no angle.</summary>
    public static SteerIntent Toward(float degrees)
    {
        if (!float.IsFinite(degrees))
        {
            return None;
        }
        float turn = degrees % 360f;
        int steps = (int)MathF.Round((turn < 0 ? turn + 360f : turn) * HeadingSteps);
        return new SteerIntent(SteerKind.Heading, (ushort)(steps >= FullTurn ? steps - FullTurn : steps));
    }

    /// <summary>The heading a stick's direction points to, (x, y) with y up; nothing for no direction.</summary>
    public static SteerIntent Along(Vector2 direction) =>
        direction == Vector2.Zero ? None : Toward(RunMath.Atan2(direction.Y, direction.X) * 180f / MathF.PI);

    /// <param name="turn">+1 turns counter-clockwise, −1 clockwise.</param>
    /// <param name="pull">+1 pulls towards climbing, −1 towards diving.</param>
    /// <returns>The turn, or nothing when neither is asked.</returns>
    public static SteerIntent Turning(int turn, int pull)
    {
        var value = (ushort)((Math.Sign(turn) + 1) * 3 + Math.Sign(pull) + 1);
        return value == Level ? None : new SteerIntent(SteerKind.Turn, value);
    }

    /// <summary>The heading asked for, in degrees in [0, 360); 0 unless <see cref="Kind"/> is <see cref="SteerKind.Heading"/>.</summary>
    public float Heading => Kind == SteerKind.Heading ? Value / (float)HeadingSteps : 0;

    /// <summary>+1 counter-clockwise, −1 clockwise, 0 for no turn (and for any kind but a turn).</summary>
    public int Turn => Kind == SteerKind.Turn ? Value / 3 - 1 : 0;

    /// <summary>+1 towards climbing, −1 towards diving, 0 for neither (and for any kind but a turn).</summary>
    public int Pull => Kind == SteerKind.Turn ? Value % 3 - 1 : 0;

    /// <summary>
    /// The heading this asks of a plane flying <paramref name="heading"/> now, with turns led by <paramref name="lead"/>
    /// degrees; null when it asks nothing new.
    /// </summary>
    public float? Commanded(float heading, float lead) => Kind switch
    {
        SteerKind.Heading => Heading,
        SteerKind.Turn => TurnSteering.Command(heading, Turn, Pull, lead),
        SteerKind.Hold => heading,
        _ => null,
    };

    /// <summary>True for a kind and a number that a frame can hold; a replay with any other is damaged.</summary>
    public bool IsSound => Kind switch
    {
        SteerKind.None or SteerKind.Hold => Value == 0,
        SteerKind.Heading => Value < FullTurn,
        SteerKind.Turn => Value <= 8 && Value != Level,
        _ => false,
    };
}
