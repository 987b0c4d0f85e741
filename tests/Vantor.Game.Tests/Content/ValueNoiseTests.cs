/*
 * Checks three properties of the value noise on sampled points: its range and spread, its
 * repetition across x when given a period, and its dependence on the seed alone.
 */
using Vantor.Game.Content.Art;

namespace Vantor.Game.Tests.Content;

public class ValueNoiseTests
{
    [Fact]
    public void Noise_stays_between_0_and_1_and_varies()
    {
        var noise = new ValueNoise(3);
        var values = Enumerable.Range(0, 4000).Select(i => noise.Fbm(i * 0.37f, i * 0.11f, 5)).ToArray();

        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        // The range check alone would pass for a constant; this asks for a real spread.
        Assert.True(values.Max() - values.Min() > 0.4f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(300)]
    public void Noise_with_a_period_repeats_across_x(int period)
    {
        var noise = new ValueNoise(5);
        for (int i = 0; i < 50; i++)
        {
            // x runs up to 35.77, so period 1 is crossed many times, while with 300 only the
            // shifted sample leaves the first period.
            float x = i * 0.73f;
            float y = i * 0.29f;
            // The tolerance is needed because adding the period rounds x: near 300 a float moves
            // in steps of about 0.00003.
            Assert.Equal(noise.Sample(x, y, period), noise.Sample(x + period, y, period), 1e-4);
            Assert.Equal(noise.Fbm(x, y, 4, 0.5f, period), noise.Fbm(x + period, y, 4, 0.5f, period), 1e-4);
        }
    }

    [Fact]
    public void A_seed_always_gives_the_same_noise_and_another_seed_other_noise()
    {
        var a = new ValueNoise(11);
        var b = new ValueNoise(11);
        var c = new ValueNoise(12);
        var points = Enumerable.Range(0, 100).Select(i => (X: i * 0.61f, Y: i * 0.43f)).ToArray();

        // Two separate instances are compared, so equal results must come from the seed and not
        // from a shared object.
        Assert.Equal(points.Select(p => a.Fbm(p.X, p.Y, 4)), points.Select(p => b.Fbm(p.X, p.Y, 4)));
        Assert.NotEqual(points.Select(p => a.Fbm(p.X, p.Y, 4)), points.Select(p => c.Fbm(p.X, p.Y, 4)));
    }
}
