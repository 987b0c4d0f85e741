/*
 * Checks when a Spawner releases enemies, where they stand, which ones it picks and what alert it
 * raises, and also checks the default level layout. xUnit builds a new instance for every test
 * case, so each one starts with an empty HeadlessHost world on seed 3. AddSpawner puts a
 * configured spawner in that world, and Releases steps the host frame by frame and turns growth in
 * the number of tagged objects into release times. The layout test runs no frames: ReleasesBetween
 * repeats the interval arithmetic on plain numbers.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Engine.Logging;
using Vantor.Game.Content;
using Vantor.Game.Content.Templates;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;
using Vantor.Engine.UI;

namespace Vantor.Game.Tests.Enemies;

/// <summary>Spawner timing and choices, in a bare world whose "enemies" are plain markers that stay put.</summary>
public sealed class SpawnerTests
{
    private readonly HeadlessHost host = new(seed: 3);

    /// <summary>
    /// The tag is shared by all markers while the name tells them apart, so tests count by tag and
    /// check the choice by name.
    /// </summary>
    private static Template Marker(string name) => new(name, () => new GameObject(name, "marker"));

    /// <summary>
    /// With no templates given the spawner gets a single marker "A", so timing tests need not name
    /// an enemy.
    /// </summary>
    private Spawner AddSpawner(float timeInitial, float timeCurrent, float timeMin, float timeInc, Vector3 at = default, string alertMsg = "", params Template[] enemies)
    {
        var obj = host.World.Spawn(new GameObject("Spawner"));
        obj.Transform.Position = at;
        return obj.AddComponent(new Spawner
        {
            timeInitial = timeInitial,
            timeCurrent = timeCurrent,
            timeMin = timeMin,
            timeInc = timeInc,
            alertMsg = alertMsg,
            enemies = enemies.Length > 0 ? enemies : [Marker("A")],
        });
    }

    /// <summary>The game time of every release over <paramref name="seconds"/>, to the nearest frame.</summary>
    private List<double> Releases(double seconds, string tag = "marker")
    {
        // Counting works because markers are not removed: the total only grows, and each step up
        // from known is one release. Several releases in one frame add the same time several
        // times.
        var times = new List<double>();
        int known = 0;
        for (int frame = 0; frame < seconds / host.FrameTime; frame++)
        {
            host.Step();
            int now = host.World.FindAllWithTag(tag).Count();
            for (; known < now; known++)
            {
                // Rounding to a tenth of a second absorbs the frame in which the release happens
                // to be seen.
                times.Add(Math.Round(host.Now, 1));
            }
        }
        return times;
    }

    /// <summary>
    /// The interval shrinks at a release, before the next wait is measured. In the first row the
    /// release at 5 cuts 10 to 9, so the next comes at 14, then 8 later at 22. In the second row 6
    /// is still above 4.5, so it drops once more to 4 and stays there.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 4, 1, new double[] { 5, 14, 22, 29, 35, 40, 44, 48, 52 })]   // shrinking by 1 to the floor of 4
    [InlineData(5, 10, 4.5f, 2, new double[] { 5, 13, 19, 23, 27, 31 })]          // one step below the floor, then steady at 4
    [InlineData(2, 3, 3, 1, new double[] { 2, 5, 8, 11, 14 })]                     // at the floor from the start: never shrinks
    [InlineData(1, 6, 5, 3, new double[] { 1, 4, 7, 10, 13 })]                     // one step larger than the gap: below the floor for good
    public void A_spawner_releases_after_its_first_delay_then_at_intervals_shrinking_to_the_floor(
        float timeInitial, float timeCurrent, float timeMin, float timeInc, double[] expected)
    {
        var spawner = AddSpawner(timeInitial, timeCurrent, timeMin, timeInc);

        // Half a second past the last expected time is shorter than any interval here, so an extra
        // release cannot slip in.
        var times = Releases(expected[^1] + 0.5);

        Assert.Equal(expected, times);
        Assert.True(spawner.timeCurrent <= timeMin);
    }

    [Fact]
    public void Releases_stand_at_the_spawner_unturned_and_each_spawner_chooses_and_times_its_own()
    {
        // The two spawners differ in X alone, which later tells whose marker is whose.
        var left = AddSpawner(1, 4, 2, 1, new Vector3(70, -16, 0), "", Marker("A"), Marker("B"));
        var right = AddSpawner(2, 3, 3, 0, new Vector3(78, -16, 0), "", Marker("C"));

        host.RunSeconds(40);

        var all = host.World.FindAllWithTag("marker").ToList();
        var fromLeft = all.Where(o => o.Transform.Position.X == 70).ToList();
        var fromRight = all.Where(o => o.Transform.Position.X == 78).ToList();
        // The sums match only if every marker still stands at exactly one of the two X positions.
        Assert.Equal(all.Count, fromLeft.Count + fromRight.Count);
        Assert.All(all, o => Assert.Equal((-16f, 0f), (o.Transform.Position.Y, o.Transform.RotationZ)));
        Assert.Equal(new[] { "A", "B" }, fromLeft.Select(o => o.Name).Distinct().Order());
        Assert.All(fromRight, o => Assert.Equal("C", o.Name));
        Assert.Equal(13, fromRight.Count); // 2, 5, ... 38 s
        // The left interval went 4, 3, 2 and stopped at its floor; the right one began at its
        // floor and has a step of 0.
        Assert.Equal((2f, 3f), (left.timeCurrent, right.timeCurrent));
    }

    [Theory]
    [InlineData("", null)]
    [InlineData(" ", " ")]
    [InlineData("Armour on the road", "Armour on the road")]
    public void Only_a_non_empty_message_raises_the_alert(string message, string? raised)
    {
        // The label starts with "none", so an untouched label can be told from one that was
        // written to. A null in raised stands for that untouched case; a single space still counts
        // as a message.
        var label = new Text { Value = "none" };
        var control = host.World.Spawn(new GameObject("ControlManager")).AddComponent(new ControlManager { generalAlertText = label, cameraObj = new GameObject("Camera") });
        AddSpawner(1, 5, 5, 0, alertMsg: message);
        // The first release comes at 1 s, which leaves half a second in which the alert must still
        // be fully opaque.
        host.RunSeconds(1.5);
        Assert.Equal(raised ?? "none", label.Value);
        Assert.Equal(raised is null ? 0f : 1f, control.generalAlertAlpha, 1);
    }

    [Theory]
    [InlineData("AlertFleet", true)]
    [InlineData("Armour on the road", false)]
    [InlineData("7", false)]       // a number is not a text of the table
    [InlineData("alertfleet", false)]
    public void A_message_that_names_a_text_of_the_table_shows_in_the_current_language(string alertMsg, bool fromTable)
    {
        // Two languages are tried so that a text fixed to one of them would fail.
        foreach (var language in new[] { Vantor.Game.Localization.Language.Chinese, Vantor.Game.Localization.Language.English })
        {
            // The current language is static and outlives the test, so it is put back even when
            // the assertion throws.
            var before = Vantor.Game.Localization.TextTable.Current;
            Vantor.Game.Localization.TextTable.Current = language;
            try
            {
                var expected = fromTable ? Vantor.Game.Localization.TextTable.Get(Enum.Parse<Vantor.Game.Localization.TextId>(alertMsg), language) : alertMsg;
                Assert.Equal(expected, Spawner.Message(alertMsg));
            }
            finally
            {
                Vantor.Game.Localization.TextTable.Current = before;
            }
        }
    }

    [Fact]
    public void The_test_spawner_puts_250_clones_in_a_row_in_one_frame_a_hundredth_of_a_second_after_it_starts()
    {
        var obj = host.World.Spawn(new GameObject("TestSpawner"));
        obj.Transform.Position = new Vector3(10, -16, 1);
        obj.AddComponent(new TestRows.TestSpawner { enemies = [Marker("A"), Marker("B")] });
        // One step lets the component start, so the delay is measured from that frame.
        host.Step();
        double started = host.Now;

        Assert.True(host.RunUntil(() => host.World.FindAllWithTag("marker").Any(), 1));

        // The clones can only be noticed at the end of a frame, hence one frame of slack plus a
        // little for rounding.
        Assert.InRange(host.Now - started, 0.01, 0.01 + host.FrameTime + 1e-6);
        var row = host.World.FindAllWithTag("marker").Select(o => o.Transform.Position).OrderBy(p => p.X).ToList();
        Assert.Equal(250, row.Count);
        Assert.Equal(10f, row[0].X, 3);
        // 250 clones have 249 gaps, and 249 times 0.2 is 49.8.
        Assert.Equal(10f + 49.8f, row[^1].X, 3);
        Assert.All(row, p => Assert.Equal((-16f, 1f), (p.Y, p.Z)));
        Assert.Single(host.World.Log.Errors, line => line.Text == "Done!");
        // Another second shows that the row is not released again.
        host.RunSeconds(1);
        Assert.Equal(250, host.World.FindAllWithTag("marker").Count());
    }

    [Fact]
    public void Level_one_brings_every_enemy_type_from_the_right_edge_and_grows_hard_within_a_few_minutes()
    {
        var layout = SpawnerLayout.LoadDefault();
        // Layers are configured first because the unit and munition templates are built with that
        // same layer table.
        GameLayers.Configure(host.World.Physics.Layers);
        var units = new UnitTemplates(GameFixture.Assets.Art, host.World.Physics.Layers, new MunitionTemplates(GameFixture.Assets.Art, host.World.Physics.Layers)).All;
        var (start, later) = (0, 0);
        var listed = new HashSet<string>();
        foreach (var place in layout.spawners)
        {
            Assert.InRange(place.x, 60.5f, 80); // past the right edge of the flight area
            Assert.All(place.enemies, name => Assert.True(units.ContainsKey(name), $"{place.name} lists \"{name}\""));
            listed.UnionWith(place.enemies);
            start += ReleasesBetween(place, 0, 60);
            later += ReleasesBetween(place, 240, 300);
        }
        // Together with the check inside the loop this works both ways: no unknown name is listed,
        // and no unit is left out.
        Assert.Equal(units.Keys.Order(), listed.Order());
        Assert.InRange(start, 2, 8);
        Assert.True(later >= 3 * start, $"{start} releases in the first minute, {later} in the fifth");
    }

    /// <summary>
    /// Counts releases from the time from, inclusive, up to to, exclusive. With a first delay of 5,
    /// an interval of 10, a floor of 4 and a step of 1 the times are 5, 14, 22, 29, 35, 40, 44, 48,
    /// 52 and 56, so the first minute holds 10. The interval must stay above zero, or t would not
    /// reach to.
    /// </summary>
    private static int ReleasesBetween(SpawnerPlace place, double from, double to)
    {
        int n = 0;
        double t = place.timeInitial;
        float interval = place.timeCurrent;
        while (t < to)
        {
            // The interval shrinks before it is added, in the order the timing test expects of
            // Spawner.
            if (interval > place.timeMin)
            {
                interval -= place.timeInc;
            }
            n += t >= from ? 1 : 0;
            t += interval;
        }
        return n;
    }
}
