namespace Vantor.Game.Player;

/// <summary>
/// How aircraft and missiles turn toward a commanded heading: the short way at a fixed rate,
/// dropping a command within a ±3° dead band, and flagging hard turns for the model's roll. A command
/// exactly opposite the heading has no shorter way, so it turns the way that lifts the nose.
/// Headings are degrees counter-clockwise from +x, kept within [0, 360].
/// </summary>
public static class HeadingLaw
{
    public const float DeadBand = 3f;
    public const float SettleAngle = 2f;
    public const float HardTurnAngle = 30f;

    /// <summary>
    /// The turn rate for this frame. Drops <paramref name="dirA"/> onto <paramref name="plaA"/> inside the
    /// dead band, sets <paramref name="plaD"/> on a hard turn (±1) or once settled (0), and gives the unsigned
    /// angle between command and heading in <paramref name="plaADelta"/>.
    /// </summary>
    public static float TurnRate(ref float dirA, float plaA, float turnSpeed, ref int plaD, out float plaADelta)
    {
        plaADelta = AngleBetween(dirA, plaA);
        float diff = dirA - plaA;
        if (diff > -DeadBand && diff < DeadBand)
        {
            dirA = plaA;
            if (plaADelta < SettleAngle)
            {
                plaD = 0;
            }
            return 0;
        }
        float rate = diff switch
        {
            > -180 and < 0 => -turnSpeed,
            > 0 and < 180 => turnSpeed,
            < -180 => turnSpeed,
            > 180 => -turnSpeed,
            _ => ClimbingTurn(plaA, turnSpeed),
        };
        if (rate != 0 && plaADelta > HardTurnAngle)
        {
            plaD = rate < 0 ? -1 : 1;
        }
        return rate;
    }

    /// <summary>
    /// The turn that raises the nose: counter-clockwise while flying rightwards, clockwise while flying leftwards.
    /// Straight up or down either way climbs alike (or dives alike), and it takes counter-clockwise.
    /// </summary>
    private static float ClimbingTurn(float plaA, float turnSpeed) => plaA > 90 && plaA < 270 ? -turnSpeed : turnSpeed;

    /// <summary>Brings a heading that left [0, 360] by less than a turn back in; 360 itself stays.</summary>
    public static float WrapOnce(float heading) => heading < 0 ? heading + 360 : heading > 360 ? heading - 360 : heading;

    /// <summary>The unsigned angle between the directions at two headings, 0 to 180 degrees.</summary>
    public static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs((a - b) % 360f);
        return d > 180f ? 360f - d : d;
    }
}
