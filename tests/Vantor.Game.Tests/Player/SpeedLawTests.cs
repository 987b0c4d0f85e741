using Vantor.Game.Player;

namespace Vantor.Game.Tests.Player;

public class SpeedLawTests
{
    private const float Cruise = 3f, Min = 2.4f, Max = 3.9f, Dt = 0.1f;

    [Theory]
    [InlineData(Cruise, 1, Cruise - 0.03f)]              // climbing from cruise: −0.05, then pulled back up by 0.02
    [InlineData(Cruise, -1, Cruise + 0.03f)]             // diving from cruise: +0.05 − 0.02
    [InlineData(Max, 1, Max - 0.02f)]                    // at the top bound the climb term is off; only the pull acts
    [InlineData(Min, -1, Min + 0.02f)]                   // at the bottom bound likewise
    [InlineData(Cruise, 0, Cruise)]                      // level at cruise stays
    public void Trades_speed_for_height_between_the_bounds_and_drifts_to_cruise(float speed, float dirS, float expected)
    {
        Assert.Equal(expected, SpeedLaw.Step(speed, dirS, Min, Max, Cruise, Dt), 4);
    }
}
