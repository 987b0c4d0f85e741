/*
 * Checks that the loader of the aircraft, munition and weapon designs refuses bad data with a
 * message that names the place. Each case takes the text of the built-in file, damages one piece
 * of it and feeds the result back through Load as a stream. Working from the real file means that
 * the rest of the data is valid, so the error can be put down to the one change. The pieces in the
 * table must therefore match the built-in text character for character, spaces included.
 */
using System.Text;
using Vantor.Game.Content;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Content;

/// <summary>The start-up check of "designs.json": the built-in file with one fault put in must be refused, naming the design.</summary>
public sealed class DesignTuningTests
{
    private static string BuiltIn()
    {
        using var reader = new StreamReader(GameContent.OpenData(DesignTuning.ResourceName));
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The name passed along is what error messages begin with, so the expected texts all start
    /// with "designs.json".
    /// </summary>
    private static DesignTuning Load(string text) => DesignTuning.Load(new MemoryStream(Encoding.UTF8.GetBytes(text)), "designs.json");

    /// <summary>A piece of the built-in file, what replaces it, and what the error must say.</summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"burstLength\": 8,", "\"burstLength\": 0,", "designs.json: aircraft \"Gunship\": burstLength must be above 0 (it is 0)" },
        { "\"cannonRange\": 9", "\"cannonRange\": -9", "designs.json: aircraft \"Fighter\": cannonRange must be above 0 (it is -9)" },
        { "\"turnSpeed\": 80, ", "", "designs.json: aircraft \"Fighter\" has no turnSpeed" },
        { "\"lerp\": 0.9", "\"lerp\": 0", "designs.json: aircraft \"Helicopter\": lerp must be above 0" },
        { "\"Gunship\": {", "\"Gunship2\": {", "designs.json: aircraft \"Gunship2\" is no design the game builds" },
        { "\"Nuke\": { \"power\": 250,", "\"Nuclear\": { \"power\": 250,", "designs.json: shells \"Nuclear\" is no design the game builds" },
        { "\"ShipMissile\": { \"speed\": 4.6, \"power\": 30, \"turnSpeed\": 55, \"mass\": 0.2 },", "", "designs.json: missiles has no design \"ShipMissile\"" },
        { "\"ShipMissile\": { \"speed\": 4.6, \"power\": 30, \"turnSpeed\": 55, \"mass\": 0.2 },", "\"ShipMissile\": null,", "designs.json: missiles has no design \"ShipMissile\"" },
        { "\"power\": 40, \"gravityScale\": 1,", "\"power\": 40, \"gravityScale\": -1,", "designs.json: shells \"Bomb\": gravityScale must not be negative (it is -1)" },
        { "\"power\": 13, \"gravityScale\": 0.2, \"mass\": 0.1, \"width\": 0.3, \"height\": 0.15 },\n    \"ShipFlakShell\"", "\"power\": 13, \"gravityScale\": 0.2, \"mass\": 0.1, \"width\": 0.3 },\n    \"ShipFlakShell\"", "designs.json: shells \"FlakShell\" has no height" },
        { "\"speed\": 8,", "\"speed\": 0,", "designs.json: missiles \"PlayerMissile\": speed must be above 0" },
        { "\"radius\": 0.28", "\"radius\": 0", "designs.json: \"flare\": radius must be above 0" },
        { "\"flare\":", "\"flares\":", "designs.json: The JSON property 'flares' could not be mapped" },
        { "\"name\": \"Nuke\",", "\"name\": \"Bomb\",", "designs.json: weapons \"Bomb\" comes twice" },
        { "\"munition\": \"PlayerMissile\"", "\"munition\": \"Rocket\"", "designs.json: weapons \"Missile\": munition \"Rocket\" is no design the game builds" },
        { "\"reload\": 3,", "\"reload\": -3,", "designs.json: weapons \"Bomb\": reload must be a number not below 0 (it is -3)" },
        { "\"badge\": \"PickupNuke\", ", "", "designs.json: weapons \"Nuke\" has no badge" },
        { "\"homing\": true,", "\"homing\": true, \"burstInterval\": 0.1,", "designs.json: weapons \"Missile\": a homing weapon fires one round a press" },
        { "\"pickup\": \"Stock\", \"pilot\": \"Crowd\"", "\"pickup\": \"More\", \"pilot\": \"Crowd\"", "designs.json: The JSON value could not be converted" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_design_row_with_a_fault_is_refused_with_the_file_and_design_named(string piece, string replacement, string expected)
    {
        // Some pieces in the table span two lines joined by "\n", which would not be found in a
        // checkout with Windows line endings.
        var text = BuiltIn().ReplaceLineEndings("\n");
        // Stops a case whose piece is no longer in the data file here, as Replace would otherwise
        // change nothing and the failure would look like a fault in the loader.
        Assert.Contains(piece, text, StringComparison.Ordinal);

        // Replace changes every occurrence, so a piece has to be long enough to single out the
        // design it is meant for.
        var error = Assert.Throws<GameDataException>(() => Load(text.Replace(piece, replacement, StringComparison.Ordinal)));

        // Only the start is compared, because some rows leave out the tail of the message, such as
        // the JSON reader's own wording.
        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_without_the_flare_is_refused()
    {
        var text = BuiltIn().ReplaceLineEndings("\n");
        // Drops everything from the flare's comment onward and closes the outer object again,
        // which works as long as the flare is the last entry. If that comment is reworded, IndexOf
        // gives -1 and the range throws before anything is loaded.
        var cut = text[..text.IndexOf("  // The player's decoy flare", StringComparison.Ordinal)] + "}";

        var error = Assert.Throws<GameDataException>(() => Load(cut));

        Assert.Equal("designs.json: there is no \"flare\"; the game builds the player's flare from it.", error.Message);
    }
}
