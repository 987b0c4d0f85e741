/*
 * Checks the pool sizes read from JSON: the game's own file must load and cover its munitions, and
 * bad text must be refused with a message naming the file and the fault. The bad cases go through
 * Load, which wraps the text in a stream.
 */
using System.Text;
using Vantor.Game.Content;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Content;

public sealed class PoolSizesTests
{
    private static PoolSizes Load(string text) => PoolSizes.Load(new MemoryStream(Encoding.UTF8.GetBytes(text)), "pools.json");

    [Fact]
    public void The_games_own_sizes_load_and_name_every_munition_it_builds()
    {
        var sizes = PoolSizes.Default;
        // ContainsKey asks only that a size is given; a munition listed with 0 would still pass.
        Assert.All([.. DesignTuning.Shells, .. DesignTuning.Missiles], name => Assert.True(sizes.munitions.ContainsKey(name), name));
        // A file may give 0 sounds, but the game's own must pool at least one.
        Assert.InRange(sizes.sounds, 1, Vantor.Engine.World.MaxPooledPerTemplate);
    }

    /// <summary>
    /// Sizes from 0 to 256 are allowed, so -1 and 257 fall just outside. The last row misspells the
    /// field itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "munitions": { "Canon": 4 } }""", "munitions \"Canon\" is nothing the game builds")]
    [InlineData("""{ "effects": { "explodeCannon0": 4 } }""", "effects \"explodeCannon0\" is nothing the game builds")]
    [InlineData("""{ "munitions": { "Cannon": -1 } }""", "munitions \"Cannon\" must lie between 0 and 256")]
    [InlineData("""{ "effects": { "explodeFlak": 300 } }""", "effects \"explodeFlak\" must lie between 0 and 256")]
    [InlineData("""{ "sounds": 257 }""", "sounds must lie between 0 and 256")]
    [InlineData("""{ "sound": 20 }""", "sound")]
    public void A_bad_file_is_refused_with_what_is_wrong(string text, string expected)
    {
        var error = Assert.Throws<GameDataException>(() => Load(text));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("pools.json: ", error.Message, StringComparison.Ordinal);
    }
}
