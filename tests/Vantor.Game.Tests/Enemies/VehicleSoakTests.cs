using System.Numerics;
using Vantor.Game.Content.Scenes;
using Vantor.Game.Enemies;

namespace Vantor.Game.Tests.Enemies;

/// <summary>Many vehicles for a long time in the game scene.</summary>
public sealed class VehicleSoakTests
{
    [Fact]
    public void Ten_minutes_of_the_level_spawners_with_vehicles_dying_and_reaching_the_city_leave_no_errors_and_a_bounded_scene()
    {
        using var run = new VehicleRun(seed: 5, keepSpawners: true);
        var host = run.Game.Host;
        // The plane holds high over the road, firing its cannon every second and dropping a bomb every six.
        run.HoldPlane();
        run.MovePlane(new Vector3(0, 5, 0));
        int arrived = 0;
        int killed = 0;
        var counts = new List<int>();
        var judged = new HashSet<Enemy>();
        for (int second = 0; second < 600; second++)
        {
            run.Plane.stats.hp = 1e6f;
            run.Control.BtnCanon();
            if (second % 6 == 0)
            {
                run.Control.BtnBomb();
            }
            host.RunSeconds(1);
            // Every third vehicle is shot on the way; the rest reach the city. The count is emptied before the
            // tenth arrival ends the run, so the level keeps going.
            foreach (var unit in run.World.FindComponents<Enemy>().Where(u => u.transform.Position.X < 0 && judged.Add(u)))
            {
                if (judged.Count % 3 == 0)
                {
                    unit.stats.hp -= 1000;
                    killed++;
                }
            }
            if (run.Control.city >= 8)
            {
                arrived += run.Control.city;
                run.Control.city = 0;
            }
            counts.Add(run.World.ObjectCount);
        }
        arrived += run.Control.city;

        Assert.Empty(run.World.Log.Errors);
        Assert.False(run.Control.dead);
        Assert.True(arrived >= 10, $"{arrived} arrived of {judged.Count} that came past the middle");
        Assert.True(run.Control.score > 0, "the bombs and the cannon destroyed nothing");
        Assert.True(killed >= 5, $"{killed} killed of {judged.Count} that came past the middle");
        // Once the spawners reach their floors the scene holds a steady number of objects.
        int steady = counts.Skip(300).Max();
        Assert.True(steady <= 1.5 * counts.Skip(240).Take(60).Max() && steady < 2000, $"objects: {string.Join(",", counts.Where((_, i) => i % 60 == 0))}");
    }

    [Fact]
    public void The_test_row_puts_250_vehicles_on_the_road_in_one_frame_and_they_all_roll()
    {
        using var run = new VehicleRun();
        TestRows.TestRow.Add(run.World, run.Templates, new Vector3(15, VehicleRun.RoadTop, 0));
        run.Game.Host.Step();
        Assert.Empty(run.World.FindComponents<Enemy>());

        run.Game.Host.RunUntil(() => run.World.FindComponents<Enemy>().Any(), 0.1);
        var units = run.World.FindComponents<Enemy>().ToList();
        Assert.Equal(250, units.Count);
        var start = units.ToDictionary(u => u, u => u.transform.Position.X);
        run.Game.Host.RunSeconds(5);

        Assert.All(units, u => Assert.True(start[u] - u.transform.Position.X > 3, $"{u.name} from {start[u]} to {u.transform.Position}"));
        Assert.All(units, u => Assert.InRange(u.transform.Position.Y, -16f, -14.5f));
        Assert.Equal(["Done!"], run.World.Log.Errors.Select(e => e.Text));
    }
}
