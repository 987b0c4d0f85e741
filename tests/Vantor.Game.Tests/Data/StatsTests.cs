/*
 * Checks the stat tables behind units and planes, from parsing to lookup. The lookup tests hand
 * rows to Manager, which attaches a StatsManager to an object in a fresh HeadlessHost, so no test
 * sees another's rows. The parsing tests call StatsTables.Load on an in-memory stream and expect a
 * GameDataException whose message starts with the file name and points at the faulty entry. The
 * shipped tables are loaded with LoadDefault and held to the rules that play depends on.
 */
using System.Text;
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Data;

public class StatsTests
{
    /// <summary>
    /// The number of engine sounds handed to the loader, which checks each plane's engineId against
    /// it; with 4, an engineId of 7 is refused.
    /// </summary>
    private const int EngineSounds = 4;

    private static StatsManager Manager(StatsObj[] units, StatsObj[] planes)
    {
        var host = new HeadlessHost();
        // Both tables are set in the initialiser, so the rows are already there when the component
        // joins the world.
        return host.World.Spawn(new GameObject("stats")).AddComponent(new StatsManager { stats = units, statsPlanes = planes });
    }

    [Fact]
    public void Unit_lookup_takes_the_last_row_of_a_name_and_never_returns_nothing()
    {
        var first = new StatsObj { name = "Tank", hp = 10 };
        var second = new StatsObj { name = "Tank", hp = 20 };
        var manager = Manager([first, new StatsObj { name = "tank", hp = 30 }, second], []);

        // Compares references, so the very row with hp 20 must come back; an equal copy would
        // fail.
        Assert.Same(second, manager.GetStats("Tank"));

        var missing = manager.GetStats("Jeep");
        Assert.Equal(("", "", 0f, 0f, 0, 0), (missing.name, missing.desc, missing.hp, missing.speed, missing.score, missing.engineId));
        // Writing to the blank row returned for a missing name must not leak: if lookups shared
        // one blank row, the next one would report hp 99. The row count below shows that a miss
        // adds nothing to the table.
        missing.hp = 99;
        Assert.Equal(0, manager.GetStats("Jeep").hp);
        Assert.Equal(3, manager.stats.Length);
    }

    [Fact]
    public void Plane_names_follow_the_plane_rows_and_find_them_again()
    {
        var tables = StatsTables.LoadDefault(EngineSounds);
        var manager = Manager(tables.Units, tables.Planes);

        Assert.Equal(StatsManager.PlaneCount, manager.planeNames.Length);
        for (int id = 0; id < StatsManager.PlaneCount; id++)
        {
            Assert.Equal(tables.Planes[id].name, manager.planeNames[id]);
            // The round trip from id to name to row holds just as long as plane names are unique;
            // two planes sharing a name would fail for one of their ids.
            Assert.Same(manager.GetStatsPlanesById(id), manager.GetStatsPlanes(manager.planeNames[id]));
        }
    }

    [Fact]
    public void A_copy_is_a_record_of_its_own()
    {
        var row = new StatsObj { name = "Tank", hp = 80, speed = 120, score = 200 };
        var live = row.Copy();

        // 80 - 30 leaves 50 in the copy while the table row keeps 80, so damage to one unit cannot
        // weaken the next one made from the same row.
        live.hp -= 30;

        Assert.Equal(80, row.hp);
        Assert.Equal((50f, 120f, 200), (live.hp, live.speed, live.score));
    }

    [Fact]
    public void The_shipped_tables_make_a_playable_game()
    {
        var tables = StatsTables.LoadDefault(EngineSounds);
        var alwaysAvailable = new[] { 0, 1, 2, 3, 5, 9, 12, 15 };
        // Leaves planes 4, 6, 7, 10, 11, 13 and 14; plane 8 is checked by itself because its
        // unlock score is 0.
        var unlockable = Enumerable.Range(0, 16).Except(alwaysAvailable).Where(id => id != 8).ToArray();

        Assert.Equal(0, tables.Planes[8].unlockScore);
        var unlockScores = unlockable.Select(id => tables.Planes[id].unlockScore).ToArray();
        Assert.All(unlockScores, score => Assert.True(score > 0));
        // Scores must not fall as the id rises; equal neighbours still pass, since sorting leaves
        // them in place.
        Assert.Equal(unlockScores.Order(), unlockScores);
        Assert.Equal(16, tables.Planes.Select(p => (p.hp, p.speed, p.capacity)).Distinct().Count());
        Assert.All(tables.Planes, p => Assert.InRange(p.speed, 200, 500));
        Assert.All(new[] { "Jeep", "Truck", "Tank", "FlakTruck" }, name => Assert.Contains(tables.Units, u => u.name == name));
        // A unit with a range needs a rate above 0; units with range 0 are exempt.
        Assert.All(tables.Units.Where(u => u.range > 0), u => Assert.True(u.rof > 0, u.name));
    }

    /// <summary>
    /// Each row pairs a broken table with a fragment its error must contain. The nameless unit is
    /// expected by name even though that file's plane list is empty too.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "units": [], "planes": [] }""", "has 0 rows" },
        { """{ "units": [ { "hp": 3 } ], "planes": [] }""", "units[0] has no name" },
        { """{ "units": [ { "name": "Jeep" }, { "name": "Jeep" } ] }""", "units[1] repeats the name \"Jeep\"" },
        { """{ "units": [ { "name": "Jeep", "armour": 3 } ] }""", "armour" },
        { """{ "units": [ { "name": "Jeep", "hp": "lots" } ] }""", "stats.json" },
        { "{ not json", "stats.json" },
        { "", "stats.json" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_malformed_table_is_refused_with_the_file_and_entry_named(string json, string expected)
    {
        var error = Assert.Throws<GameDataException>(() => StatsTables.Load(new MemoryStream(Encoding.UTF8.GetBytes(json)), "stats.json", EngineSounds));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("stats.json", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("engineId", "7", "engineId 7 names no engine sound")]
    [InlineData("speed", "0", "must be above 0")]
    [InlineData("unlockScore", "-5", "must not be negative")]
    public void A_plane_row_that_would_break_a_run_is_refused(string field, string value, string expected)
    {
        // Sixteen valid planes, with the field under test appended to row 4. For engineId and
        // speed this repeats a key the row already has (speed 300, then speed 0), so the case
        // relies on the later value winning.
        var planes = Enumerable.Range(0, 16).Select(i =>
            $$"""{ "name": "P{{i}}", "hp": 10, "speed": 300, "capacity": 5, "engineId": 0{{(i == 4 ? $", \"{field}\": {value}" : "")}} }""");
        var json = $$"""{ "units": [], "planes": [ {{string.Join(",", planes)}} ] }""";

        var error = Assert.Throws<GameDataException>(() => StatsTables.Load(new MemoryStream(Encoding.UTF8.GetBytes(json)), "stats.json", EngineSounds));

        Assert.Contains("planes[4] \"P4\"", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
