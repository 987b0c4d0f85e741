namespace Vantor.Game.Player;

/// <summary>
/// How an aircraft trades speed for height: climbing slows it and diving speeds it up by up to
/// 0.5 units/s per second while it is between its bounds, and it always drifts back toward cruise.
/// </summary>
public static class SpeedLaw
{
    public const float ClimbFactor = 0.5f;
    public const float CruisePull = 0.2f;

    /// <summary>The speed after one frame; <paramref name="dirS"/> is the sine of the heading (positive climbing).</summary>
    public static float Step(float speed, float dirS, float speedMin, float speedMax, float speedOrig, float dt)
    {
        if (speed > speedMin && speed < speedMax)
        {
            speed += -ClimbFactor * dirS * dt;
        }
        if (speed < speedOrig)
        {
            speed += CruisePull * dt;
        }
        if (speed > speedOrig)
        {
            speed -= CruisePull * dt;
        }
        return speed;
    }
}
