/*
 * Feeds small in-memory spawner layouts and unit tables to the game's start-up data checks and
 * asserts which ones are refused, and with what message. Place builds one JSON row, Spawners wraps
 * rows in a document and loads it, and a bad timing already throws during that load. Unit tests go
 * one step further: the loaded layout, rows built by Row and a list of needs go to
 * UnitRowCheck.Check. The last test runs that same check on the tables, spawners and unit list the
 * game ships with.
 */
using System.Text;
using Vantor.Game.Content;
using Vantor.Game.Content.Templates;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Content;

/// <summary>The data check at start: spawners that would release every frame, and units the tables do not describe.</summary>
public sealed class UnitDataCheckTests
{
    /// <summary>
    /// Rows go in as raw JSON text, so several are joined with a comma by the caller. The name
    /// passed to Load is the one the expected messages start with.
    /// </summary>
    private static SpawnerLayout Spawners(string places) =>
        SpawnerLayout.Load(new MemoryStream(Encoding.UTF8.GetBytes($$"""{ "spawners": [ {{places}} ] }""")), "spawners.json");

    /// <summary>
    /// Invariant formatting keeps a decimal point in the numbers under any system culture; a
    /// decimal comma would break the JSON. The enemies text is pasted between the brackets as it
    /// stands, so names must bring their own quotes.
    /// </summary>
    private static string Place(string name, float timeInitial, float timeCurrent, float timeMin, float timeInc, string enemies = "\"Jeep\"") =>
        FormattableString.Invariant($$"""{ "name": "{{name}}", "x": 70, "y": -16, "enemies": [{{enemies}}], "timeInitial": {{timeInitial}}, "timeCurrent": {{timeCurrent}}, "timeMin": {{timeMin}}, "timeInc": {{timeInc}} }""");

    /// <summary>
    /// The interval shrinks by timeInc while it is above timeMin, so the last step may land below
    /// timeMin. In the second row 10 goes to 5, which is still above 4, and then to 0.
    /// </summary>
    public static TheoryData<float, float, float, float, string> BadTimings => new()
    {
        { 5, 16, 6, 20, "shrink from timeCurrent 16 by timeInc 20 to -4" },   // one step takes the interval below 0
        { 5, 10, 4, 5, "shrink from timeCurrent 10 by timeInc 5 to 0" },       // settles at 0 after two steps
        { 5, 16, 6, -1, "timeInc not negative" },
        { -1, 16, 6, 1, "timeInitial and timeInc not negative" },
        { 5, 0, 6, 1, "timeCurrent and timeMin must be above 0" },
    };

    [Theory]
    [MemberData(nameof(BadTimings))]
    public void A_spawner_whose_interval_would_reach_zero_or_below_is_refused_with_its_row_named(
        float timeInitial, float timeCurrent, float timeMin, float timeInc, string expected)
    {
        // A is valid and sits at index 0, so the message must pick out row 1 and not merely the
        // first row.
        var error = Assert.Throws<GameDataException>(() => Spawners(Place("A", 1, 10, 5, 1) + "," + Place("B", timeInitial, timeCurrent, timeMin, timeInc)));

        Assert.StartsWith("spawners.json: spawners[1] \"B\"", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(6, 5, 3)]  // one step below the floor, still above 0
    [InlineData(3, 3, 8)]  // at the floor from the start: the step never applies
    [InlineData(16, 6, 1)]
    public void A_spawner_whose_interval_stays_above_zero_is_accepted(float timeCurrent, float timeMin, float timeInc)
    {
        var layout = Spawners(Place("A", 1, timeCurrent, timeMin, timeInc));

        // Settled values worked by hand: 6 drops once to 3, 3 stays at 3, and 16 counts down to 6.
        Assert.True(SpawnerLayout.SettledInterval(timeCurrent, timeMin, timeInc) > 0);
        Assert.Single(layout.spawners);
    }

    private static StatsTables Units(params StatsObj[] rows) => new(rows, []);

    /// <summary>Four units the checker is shown, two of them armed.</summary>
    private static readonly UnitNeed[] Needs = [new("Jeep", false), new("Truck", false), new("Tank", true), new("FlakTruck", true)];

    /// <summary>
    /// rof defaults to 0, which is acceptable only for units whose need is unarmed, such as Jeep
    /// and Truck here.
    /// </summary>
    private static StatsObj Row(string name, float rof = 0) => new() { name = name, hp = 10, speed = 100, score = 5, rof = rof };

    /// <summary>
    /// Each case holds one mistake: an armed unit with no row, an armed unit with rof 0, and a
    /// spawner naming a unit without a row.
    /// </summary>
    public static TheoryData<StatsObj[], string, string> BadUnits => new()
    {
        { [Row("Jeep"), Row("Truck"), Row("FlakTruck", 2)], "\"Jeep\"", "stats.json: \"units\" has no row \"Tank\"" },
        { [Row("Jeep"), Row("Truck"), Row("Tank", 0), Row("FlakTruck", 2)], "\"Jeep\"", "stats.json: units[2] \"Tank\": rof must be above 0" },
        { [Row("Jeep"), Row("Truck"), Row("Tank", 3), Row("FlakTruck", 2)], "\"Jeep\", \"Hovercraft\"", "spawners.json: spawners[0] \"A\" names no unit \"Hovercraft\"" },
    };

    [Theory]
    [MemberData(nameof(BadUnits))]
    public void A_unit_without_its_row_or_firing_interval_is_refused_at_start(StatsObj[] rows, string enemies, string expected)
    {
        // The timing 10, 5, 1 is valid and the load stands outside Assert.Throws, so a load error
        // fails the test instead of passing for the expected refusal.
        var spawners = Spawners(Place("A", 1, 10, 5, 1, enemies));

        var error = Assert.Throws<GameDataException>(() => UnitRowCheck.Check(Units(rows), spawners, Needs));

        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_s_own_tables_and_spawners_pass_the_check()
    {
        // Both loads run inside the recorded call, so an exception while reading the shipped data
        // fails the test as well.
        var exception = Record.Exception(() => UnitRowCheck.Check(StatsTables.LoadDefault(GameAssets.EngineSoundCount), SpawnerLayout.LoadDefault(), UnitTemplates.Units, UnitTemplates.RowlessUnits));

        Assert.Null(exception);
    }
}
