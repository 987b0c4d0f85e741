using Vantor.Game.Player;

namespace Vantor.Game.Tests.Player;

public class HeadingLawTests
{
    private const float TurnSpeed = 90;

    [Theory]
    [InlineData(10, 12, 0, 10)]       // 2° away: dropped at once, no turn
    [InlineData(10, 14, 90, 14)]      // 4° away: turned toward
    [InlineData(10, 7.01f, 0, 10)]    // just inside the band from below
    [InlineData(10, 190, 90, 190)]    // exactly opposite: no side is shorter, so the nose comes up
    [InlineData(190, 10, -90, 10)]    // flying left, the nose comes up clockwise
    [InlineData(0, 180, 90, 180)]
    [InlineData(180, 0, -90, 0)]
    [InlineData(270, 90, 90, 90)]     // straight down: both ways climb alike
    [InlineData(90, 270, 90, 270)]    // straight up: both ways dive alike
    [InlineData(1, 359, -90, 359)]    // the short way is clockwise through 0
    [InlineData(359, 1, 90, 1)]
    [InlineData(90, 300, -90, 300)]   // 210° counter-clockwise, so clockwise is shorter
    [InlineData(300, 90, 90, 90)]
    public void Turns_the_short_way_and_drops_commands_inside_the_dead_band(float heading, float command, float rate, float commandAfter)
    {
        int plaD = 0;
        float dirA = command;

        var turn = HeadingLaw.TurnRate(ref dirA, heading, TurnSpeed, ref plaD, out _);

        Assert.Equal(rate, turn);
        Assert.Equal(commandAfter, dirA);
    }

    [Theory]
    [InlineData(0, 31, 1)]
    [InlineData(0, 329, -1)]
    [InlineData(0, 180, 1)]  // exactly opposite from level flight right: a hard turn up, counter-clockwise
    [InlineData(180, 0, -1)]
    [InlineData(0, 30, 7)]   // 30° is not a hard turn: the flag keeps its value
    [InlineData(0, 1.5f, 0)] // settled within 2°
    [InlineData(0, 2.5f, 7)] // inside the band but not settled: the flag stays
    public void Flags_hard_turns_and_clears_the_flag_once_settled(float heading, float command, int expected)
    {
        int plaD = 7;
        float dirA = command;

        HeadingLaw.TurnRate(ref dirA, heading, TurnSpeed, ref plaD, out _);

        Assert.Equal(expected, plaD);
    }

    [Fact]
    public void A_heading_of_1_commanded_to_359_turns_through_0_into_the_350s()
    {
        float plaA = 1, dirA = 359;
        int plaD = 0;
        var seen = new List<float>();

        for (int frame = 0; frame < 10; frame++)
        {
            var rate = HeadingLaw.TurnRate(ref dirA, plaA, TurnSpeed, ref plaD, out _);
            plaA = HeadingLaw.WrapOnce(plaA + rate / 60f);
            seen.Add(plaA);
        }

        Assert.All(seen, h => Assert.InRange(h, 0, 360));
        Assert.Contains(seen, h => h > 355);
        Assert.InRange(plaA, 356, 360);
        Assert.Equal(plaA, dirA); // the command was dropped once within the dead band
    }

    [Theory]
    [InlineData(-0.5f, 359.5f)]
    [InlineData(360f, 360f)]
    [InlineData(360.5f, 0.5f)]
    [InlineData(180f, 180f)]
    public void Wraps_once_into_0_to_360(float heading, float expected) => Assert.Equal(expected, HeadingLaw.WrapOnce(heading), 4);
}
