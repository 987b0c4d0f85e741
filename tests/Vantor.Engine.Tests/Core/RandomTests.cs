/*
 * Pins down the bounds of GameRandom's draws and that equal seeds give equal sequences.
 */
using Vantor.Engine.Randomness;

namespace Vantor.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void Whole_number_draws_exclude_the_upper_bound_and_fractional_draws_stay_within_both()
    {
        var random = new GameRandom(7);
        // With 3000 draws over three values each one is bound to turn up in practice, and the
        // fixed seed makes the outcome repeatable.
        var wholes = Enumerable.Range(0, 3000).Select(_ => random.Range(0, 3)).ToHashSet();
        var fractions = Enumerable.Range(0, 3000).Select(_ => random.Range(-1f, 1f)).ToList();

        Assert.Equal([0, 1, 2], wholes.Order());
        Assert.All(fractions, f => Assert.InRange(f, -1f, 1f));
        // An empty range yields its lower bound instead of throwing.
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);

        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
    }
}
