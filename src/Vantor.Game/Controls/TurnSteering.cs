namespace Vantor.Game.Controls;

/// <summary>
/// The "turn" scheme's rule: from the plane's heading and what the player holds, the heading to
/// command next. Turning leads the nose by a few degrees either way; pulling leads it the short way
/// towards straight up (90°) or straight down (270°) and stops there. Headings in degrees, counter-clockwise from +x.
/// </summary>
public static class TurnSteering
{
    /// <param name="heading">The plane's heading now.</param>
    /// <param name="turn">+1 to turn counter-clockwise, −1 clockwise, 0 not to turn.</param>
    /// <param name="pull">+1 to pull towards climbing, −1 towards diving, 0 neither; turning takes precedence.</param>
    /// <param name="lead">How far ahead of the nose to command, in degrees.</param>
    /// <returns>The heading to command, or null when nothing is held.</returns>
    public static float? Command(float heading, int turn, int pull, float lead)
    {
        if (turn != 0)
        {
            return heading + MathF.Sign(turn) * lead;
        }
        if (pull == 0)
        {
            return null;
        }
        float target = pull > 0 ? 90f : 270f;
        float delta = SignedAngle(heading, target);
        return MathF.Abs(delta) <= lead ? target : heading + MathF.Sign(delta) * lead;
    }

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> the short way, in [−180, 180).</summary>
    public static float SignedAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d < -180f)
        {
            d += 360f;
        }
        else if (d >= 180f)
        {
            d -= 360f;
        }
        return d;
    }
}
