/*
 * Checks the score pop-up by building it from its template in a headless world and moving that
 * world's clock forward by hand. Make places a pop-up and hands it its points; the tests then read
 * its text, scale, position and speed. The host gets a fixed seed, which keeps the drawn speeds
 * repeatable from run to run.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Game.Content.Templates;
using Vantor.Game.Rewards;

namespace Vantor.Game.Tests.Rewards;

/// <summary>A score pop-up on its own: its text, its rise, two seconds at full size, then half a second shrinking.</summary>
public sealed class ScoreTests
{
    private readonly HeadlessHost host = new(seed: 9);
    private readonly Template template = ScoreTemplate.Create();

    private Score Make(int points, Vector2 at = default)
    {
        var score = host.World.Instantiate(template, at).GetComponent<Score>()!;
        score.Setup(points);
        return score;
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(150, "150")]
    [InlineData(-40, "-40")]
    [InlineData(1234567, "1234567")]   // no grouping
    public void The_pop_up_shows_the_points_as_a_plain_whole_number(int points, string text)
    {
        Assert.Equal(text, Make(points).textScore.Value);
    }

    [Fact]
    public void A_pop_up_rises_at_full_size_for_two_seconds_then_shrinks_and_is_gone_at_about_two_and_a_half()
    {
        var score = Make(100, new Vector2(3, -15));
        double made = host.Now;
        float y = score.transform.Position.Y;

        host.RunUntil(() => score.Finished, 3);
        Assert.InRange(host.Now - made, 1.98, 2.02);
        Assert.Equal(Vector3.One, score.transform.LocalScale);
        Assert.True(score.transform.Position.Y > y);

        // Two more frames carry the clock just past the end of the full-size phase, so the scale
        // must already be below 1.
        host.Step(2);
        Assert.True(score.transform.LocalScale.X < 1);
        Assert.True(host.RunUntil(() => !score.gameObject.Exists(), 1));
        Assert.InRange(host.Now - made, 2.48, 2.56);
    }

    [Fact]
    public void Pop_ups_made_together_each_draw_a_rise_speed_of_ten_to_twenty_nine_hundredths()
    {
        var scores = Enumerable.Range(0, 200).Select(_ => Make(10)).ToList();
        host.Step();

        var speeds = scores.Select(s => s.Speed).ToList();
        // Range(10, 20) counts from 10 to 29, so the expected speeds are 0.10 to 0.29 in steps of
        // 0.01. With 200 draws, each of the twenty values has to turn up at least once.
        Assert.Equal(Enumerable.Range(10, 20).Select(k => k / 100f), speeds.Distinct().Order());
    }
}
