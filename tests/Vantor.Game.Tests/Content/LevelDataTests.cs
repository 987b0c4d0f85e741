/*
 * Feeds deliberately spoiled level data to the loaders and checks the start of the message each
 * refusal carries. The battlefield cases take a valid fixture text, swap one fragment and load the
 * result from memory; the list cases load a short inline list whose files are opened from the
 * game's own data. A third path loads a good list whose spawners text has been altered through the
 * opener, and fails only when the game's assets take the list on. The last test pins two numbers
 * of the first shipped level.
 */
using System.Text;
using Vantor.Game.Content;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Content;

/// <summary>The level list and each level's files are checked as they are read; a bad one names its file and field.</summary>
public sealed class LevelDataTests
{
    private const string Battlefield = "fixture-battlefield.json";

    private static Stream Utf8(string text) => new MemoryStream(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Each row holds a reason, the fragment to find, its replacement and the expected start of the
    /// message. Fragments must match the fixture's text to the character: "start in the sea" spans
    /// a line break and the indent of cameraStart, so that it picks out the player's y and no other
    /// -6.
    /// </summary>
    public static TheoryData<string, string, string, string> BadBattlefields => new()
    {
        { "flight area turned round", "\"right\": 40", "\"right\": -50", "fixture-battlefield.json: flightArea.right must lie right of flightArea.left" },
        { "ceiling under the sea", "\"top\": 8", "\"top\": -17", "fixture-battlefield.json: flightArea.top must lie above seaLevel" },
        { "flight area past the ground", "\"right\": 40", "\"right\": 120", "fixture-battlefield.json: flightArea must lie within groundLeft and groundRight" },
        { "start outside the area", "\"playerStart\": { \"x\": -20", "\"playerStart\": { \"x\": 41", "fixture-battlefield.json: playerStart must lie inside the flight area" },
        { "start in the sea", "\"y\": -6 },\n  \"cameraStart\"", "\"y\": -17 },\n  \"cameraStart\"", "fixture-battlefield.json: playerStart must lie inside the flight area" },
        { "city line right of the alert", "\"cityLine\": -55", "\"cityLine\": -20", "fixture-battlefield.json: cityLine must lie left of cityAlertLine" },
        { "city line off the ground", "\"cityLine\": -55", "\"cityLine\": -101", "fixture-battlefield.json: cityLine must lie right of groundLeft" },
        { "units sink above the sea", "\"unitSinkDepth\": 0.1", "\"unitSinkDepth\": -0.1", "fixture-battlefield.json: unitSinkDepth must be at least 0" },
        { "a storm without lightning", "\"sun\"", "\"storm\": { \"left\": -30, \"right\": 0, \"boltMin\": 0, \"boltMax\": 1, \"boltFlash\": 0.2 },\n  \"sun\"", "fixture-battlefield.json: storm must run left to right, with boltMin above 0" },
        { "a misspelt field", "\"flightArea\"", "\"flightAria\"", "fixture-battlefield.json: The JSON property 'flightAria'" },
    };

    [Theory]
    [MemberData(nameof(BadBattlefields))]
    public void A_bad_battlefield_is_refused_naming_its_file_and_field(string why, string from, string to, string expected)
    {
        var text = FixtureLevels.Text(Battlefield);
        // Without this check a reformatted fixture would leave the text unchanged, and the row
        // would fail for want of an exception with no hint why.
        Assert.True(text.Contains(from, StringComparison.Ordinal), why);

        // Replace changes every occurrence, so a fragment found twice would spoil two fields at
        // once.
        var error = Assert.Throws<GameDataException>(() => BattlefieldLayout.Load(Utf8(text.Replace(from, to, StringComparison.Ordinal)), Battlefield));

        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The message must start with the file at fault, which is not always the list: the first two
    /// rows blame levels.json, the last two a file it names. In the last row spawners.json exists
    /// but is read as a battlefield, so its first unfamiliar property is refused.
    /// </summary>
    public static TheoryData<string, string> BadLists => new()
    {
        { """{ "levels": [] }""", "levels.json: \"levels\" holds no level." },
        { """{ "levels": [ { "battlefield": "battlefield.json" } ] }""", "levels.json: levels[0] must name its battlefield and its spawners file." },
        { """{ "levels": [ { "battlefield": "battlefield.json", "spawners": "nowhere.json" } ] }""", "nowhere.json: the data file is missing from the game." },
        { """{ "levels": [ { "battlefield": "spawners.json", "spawners": "spawners.json" } ] }""", "spawners.json: The JSON property 'spawners'" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_bad_level_list_is_refused_naming_the_file_at_fault(string list, string expected)
    {
        var error = Assert.Throws<GameDataException>(() => LevelList.Load(Utf8(list), LevelList.ResourceName, GameContent.OpenData));

        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_level_s_spawners_naming_an_unknown_unit_stop_the_content_naming_its_file()
    {
        var spawners = FixtureLevels.Text("fixture-spawners.json").Replace("[\"Jeep\"]", "[\"Zeppelin\"]", StringComparison.Ordinal);
        // The opener swaps in the altered text for one name and passes the others through. This
        // call stands outside the Throws below, so the list itself has to load; the unit name is
        // refused by WithLevels.
        var levels = LevelList.Load(FixtureLevels.Open(FixtureLevels.ListName), FixtureLevels.ListName,
            name => name == "fixture-spawners.json" ? Utf8(spawners) : FixtureLevels.Open(name));

        var error = Assert.Throws<GameDataException>(() => GameFixture.Assets.WithLevels(levels));

        Assert.StartsWith("fixture-spawners.json: spawners[0] \"FixtureJeeps\" names no unit \"Zeppelin\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Level_1_s_units_meet_the_water_exactly_where_they_did_below_the_one_sea_line()
    {
        // Index 0 is level 1. Its units' line lies 0.1 below the sea level, and the tuples are
        // compared without tolerance.
        var one = LevelList.LoadDefault()[0].Battlefield;

        // The units' old fixed line, to the bit: a float off would change how runs go.
        Assert.Equal((-16.6f, -16.7f), (one.seaLevel, one.UnitSeaLine));
    }
}
