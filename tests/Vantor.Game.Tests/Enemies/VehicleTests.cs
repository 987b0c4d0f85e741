/*
 * Follows ground vehicles through their life in the loaded game scene: copying their stats,
 * rolling, aiming, dying, sinking and entering the city. xUnit makes a new instance per case, so
 * each has its own VehicleRun, with the level spawners removed and the plane held still, and
 * disposes it afterwards. Place clones a vehicle and runs its first frame; a test then changes hp
 * or positions, steps the host and reads the result from the Enemy or from the counters in
 * ControlManager. Changes to hp take effect in the next frame, so a step must come between the
 * change and the check.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Game.Data;
using Vantor.Game.Enemies;
using Vantor.Game.Munitions;
using Vantor.Game.Presentation;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Enemies;

/// <summary>Ground vehicles in the game scene: what they copy, how they roll, fire, die, sink and reach the city.</summary>
public sealed class VehicleTests : IDisposable
{
    /// <summary>
    /// Each name must be both a vehicle template and a row in the stats table, since the theories
    /// look it up in both.
    /// </summary>
    public static TheoryData<string> Units => ["Jeep", "Truck", "Tank", "FlakTruck"];

    private readonly VehicleRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The Enemy sits on a child object. Its parent is the whole vehicle, which carries the wheels
    /// and is what gets removed at the end.
    /// </summary>
    private static GameObject Root(Enemy unit) => unit.transform.Parent!.GameObject;

    /// <summary>
    /// hpBar is the part that fills; its parent is the object that is switched on and off.
    /// </summary>
    private static GameObject Bar(Enemy unit) => unit.hpBar!.transform.Parent!.GameObject;

    [Theory]
    [MemberData(nameof(Units))]
    public void A_vehicle_copies_its_row_and_drives_every_wheel_at_one_shared_factor(string unit)
    {
        var row = StatsManager.self!.GetStats(unit);
        // The copy is taken before the vehicle exists, so damage leaking into the shared row would
        // show as a difference.
        var rowBefore = row.Copy();

        var vehicle = run.Place(unit, 40);
        vehicle.stats.hp -= 5;

        Assert.NotSame(row, vehicle.stats);
        // The 5 points taken off above are added back, so hp can be compared with the untouched
        // row.
        Assert.Equal((rowBefore.hp, rowBefore.speed, rowBefore.score, rowBefore.rof, rowBefore.range, rowBefore.fireSpeed),
            (vehicle.stats.hp + 5, vehicle.stats.speed, vehicle.stats.score, vehicle.stats.rof, vehicle.stats.range, vehicle.stats.fireSpeed));
        Assert.Equal(rowBefore.hp, row.hp);
        Assert.Equal(rowBefore.hp, vehicle.HpMax);
        Assert.NotEmpty(vehicle.wheelMotors);
        // Motor speed is negative for rolling left. The factor is read from the first wheel and
        // then required of all: a row speed of 2 and a motor speed of -2.5 would give 1.25.
        float factor = -vehicle.wheelMotors[0].MotorSpeed / row.speed;
        Assert.InRange(factor, 1f, 1.5f);
        Assert.All(vehicle.wheelMotors, m => Assert.Equal((true, -factor * row.speed, 10000f), (m.UseMotor, m.MotorSpeed, m.MaxMotorTorque)));
        // A turret exists exactly when the row has a rate of fire above zero.
        Assert.Equal(vehicle.turretObj is not null, row.rof > 0);
        Assert.Contains(vehicle, ExplosionManager.self?.enemies ?? [vehicle]);
    }

    [Fact]
    public void Two_vehicles_of_one_type_roll_at_their_own_speeds_and_start_their_guns_apart()
    {
        var a = run.Place("Tank", 40);
        var b = run.Place("Tank", 45);

        Assert.NotEqual(a.wheelMotors[0].MotorSpeed, b.wheelMotors[0].MotorSpeed);
        // The point is above both turrets and within range of each: about 6.7 from the first tank
        // and, with the second 5 further right, about 10 from that one.
        run.Plane.transform.Position = a.turretObj!.Transform.Position + new Vector3(-3, 6, 0);
        var first = new Dictionary<Enemy, double>();
        var seen = new HashSet<Shell>();
        run.Game.Host.RunUntil(() =>
        {
            // seen.Add returns true only for a shell not met before, so each shell is examined
            // once, in the frame it appears.
            foreach (var shell in run.World.FindComponents<Shell>().Where(seen.Add))
            {
                // A new shell has just left the muzzle it was fired from.
                var from = new[] { a, b }.MinBy(t => Vector3.Distance(t.turretObj!.Transform.Position, shell.transform.Position))!;
                // TryAdd keeps the earliest time, so later shots from the same tank do not
                // overwrite it.
                first.TryAdd(from, run.Game.Host.Now);
            }
            return first.Count == 2;
        }, 5);
        // A timeout would leave fewer than two entries, so this is checked before both are looked
        // up.
        Assert.Equal(2, first.Count);
        Assert.NotEqual(first[a], first[b], 2);
    }

    [Theory]
    [MemberData(nameof(Units))]
    public void A_vehicle_rolls_left_along_the_road_upright_and_would_reach_the_city_in_40_to_90_seconds(string unit)
    {
        var vehicle = run.Place(unit, 70);
        // Two seconds let the vehicle settle and get up to speed before the measurement begins.
        run.Game.Host.RunSeconds(2);
        float x0 = vehicle.transform.Position.X;

        run.Game.Host.RunSeconds(8);

        var p = vehicle.transform.Position;
        float speed = (x0 - p.X) / 8;
        // The way from x = 70 to a city line near -80 is 150 units, so 40 to 90 seconds means a
        // speed between about 1.7 and 3.75.
        Assert.InRange(150 / speed, 40, 90);
        Assert.InRange(p.Y, -16f, -14.5f);
        float tilt = vehicle.transform.RotationZ;
        // Angles run round the full circle, so a slight lean the other way reads as 359 rather
        // than -1.
        Assert.True(tilt < 5 || tilt > 355, $"tilted to {tilt}");
        // Wheels within 2 units of the body show that they have not come off or lagged behind.
        Assert.All(Root(vehicle).Transform.Children.Where(c => c.GameObject.Name.StartsWith("Wheel", StringComparison.Ordinal)),
            w => Assert.InRange(w.Position.X - p.X, -2f, 2f));
    }

    [Fact]
    public void The_bar_shows_the_hp_left_and_smoke_rises_below_half()
    {
        var vehicle = run.Place("Truck", 40);
        Assert.True(Bar(vehicle).ActiveInHierarchy);

        // Exactly half must not smoke yet, as the limit is strict; 0.49 just below it must.
        vehicle.stats.hp = vehicle.HpMax * 0.5f;
        run.Game.Host.Step();
        Assert.Equal(0.5f, vehicle.hpBar!.FillAmount, 3);
        Assert.False(vehicle.damagePS!.IsPlaying);

        vehicle.stats.hp = vehicle.HpMax * 0.49f;
        run.Game.Host.Step();
        Assert.True(vehicle.damagePS.IsPlaying);
    }

    [Fact]
    public void With_the_ui_hidden_a_new_vehicle_has_no_bar()
    {
        // The flag is set before the vehicle is placed, so that its first frame already sees it.
        Storage.self!.hideUi = true;
        var vehicle = run.Place("Jeep", 40);
        Assert.False(Bar(vehicle).ActiveInHierarchy);
    }

    /// <summary>
    /// Offsets are from the turret. The first row lies at about 117 degrees and 6.7 units, so it is
    /// fired on; the fourth lies at about 186 degrees, below the horizon. In the last row 21 up and
    /// 8 deep make about 22.5, beyond the range of 22.
    /// </summary>
    [Theory]
    [InlineData(-3, 6, 0, 1)]      // above and to the left, in range
    [InlineData(3, 6, 0, 1)]       // above and behind
    [InlineData(-10, 0, 0, 0)]     // level on the left: 180 degrees is not below 180
    [InlineData(-5, -0.5f, 0, 0)]  // below the turret
    [InlineData(0, 22, 0, 0)]      // exactly at range: not fired on
    [InlineData(0, 21.9f, 0, 1)]   // just inside
    [InlineData(0, 21, 8, 0)]      // depth counts in the distance
    public void The_tank_fires_one_aimed_shell_only_above_its_horizon_and_strictly_in_range(float dx, float dy, float dz, int shells)
    {
        var tank = run.Place("Tank", 20);
        var turret = tank.turretObj!;
        // Placed and aimed within one moment, so the rolling tank cannot move the player off the line.
        run.MovePlane(turret.Transform.Position + new Vector3(dx, dy, dz));
        // Update is called directly instead of stepping the host, so the turret aims without
        // physics moving the tank.
        tank.Update();
        var toPlayer = run.Control.playerObj!.Transform.Position - turret.Transform.Position;
        Assert.Equal(Transform.AngleOf(toPlayer), turret.Transform.RotationZ, 0.5f);
        int before = run.World.FindComponents<Shell>().Count();

        // The shot is asked for by hand rather than awaited, and the step after it lets the shell
        // enter the scene.
        tank.TargetTurret();
        run.Game.Host.Step();

        var fired = run.World.FindComponents<Shell>().ToList();
        Assert.Equal(shells, fired.Count - before);
        if (shells == 1)
        {
            var v = fired[^1].rB.Velocity;
            Assert.Equal(tank.stats.fireSpeed, v.Length(), 0.5f);
            // A dot product above 0.95 allows about 18 degrees between the shell's path and the
            // line to the player.
            Assert.True(Vector2.Dot(Vector2.Normalize(v), Vector2.Normalize(new Vector2(dx, dy))) > 0.95f);
        }
    }

    [Fact]
    public void Without_a_player_the_guns_neither_aim_nor_fire()
    {
        var tank = run.Place("Tank", 20);
        // The plane is first put where the tank would aim at it, so the turret has a real angle to
        // keep once the player is gone.
        run.MovePlane(tank.turretObj!.Transform.Position + new Vector3(-3, 6, 0));
        run.Game.Host.Step();
        float aimed = tank.turretObj.Transform.RotationZ;
        run.World.Destroy(run.Control.playerObj);
        run.Game.Host.Step();

        tank.TargetTurret();
        run.Game.Host.RunSeconds(1);

        Assert.Empty(run.World.FindComponents<Shell>());
        // This is the angle in the world, so one degree is left for the hull tilting as it rolls.
        Assert.Equal(aimed, tank.turretObj.Transform.RotationZ, 1f);
    }

    [Fact]
    public void A_vehicle_at_zero_hp_dies_once_and_after_its_wait_is_removed_with_its_points()
    {
        var vehicle = run.Place("Truck", 30);
        var root = Root(vehicle);

        vehicle.stats.hp = 0;
        run.Game.Host.Step();
        double died = run.Game.Host.Now;

        Assert.True(vehicle.isDead);
        Assert.False(Bar(vehicle).ActiveInHierarchy);
        Assert.Equal(10f, vehicle.rB.LinearDrag);
        // Lowering hp again during the wait must not start a second death.
        vehicle.stats.hp = -50;
        // The longest wait is 0.99 s, so 1.1 s covers it with some frames to spare.
        Assert.True(run.Game.Host.RunUntil(() => root.IsRemoved, 1.1));
        Assert.InRange(run.Game.Host.Now - died, 0, 0.99 + run.Game.Host.FrameTime + 1e-6);
        Assert.Equal(vehicle.stats.score, run.Control.score);
        // Another second would reveal points paid twice.
        run.Game.Host.RunSeconds(1);
        Assert.Equal(vehicle.stats.score, run.Control.score);
    }

    [Fact]
    public void Dying_units_wait_a_hundredth_step_between_none_and_099_seconds()
    {
        var units = Enumerable.Range(0, 40).Select(i => run.Place("Jeep", 10 + i * 0.5f)).ToList();
        var roots = units.ToDictionary(Root);
        // All 40 are killed in the same frame, so every wait can be measured from one moment.
        units.ForEach(u => u.stats.hp = 0);
        run.Game.Host.Step();
        double died = run.Game.Host.Now;
        var waits = new List<double>();
        run.Game.Host.RunUntil(() =>
        {
            // ToList takes a snapshot, because roots is changed inside the loop.
            foreach (var gone in roots.Keys.Where(r => r.IsRemoved).ToList())
            {
                waits.Add(run.Game.Host.Now - died);
                roots.Remove(gone);
            }
            return roots.Count == 0;
        }, 1.2);

        Assert.Equal(40, waits.Count);
        // With 40 waits some should fall late and some early; the bounds on the longest and the
        // shortest show that they are spread and not one fixed delay.
        Assert.InRange(waits.Max(), 0.5, 0.99 + run.Game.Host.FrameTime + 1e-6);
        Assert.True(waits.Min() < 0.4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // destroyed as it crosses: counted, and removal ends its death before any award
    public void Crossing_the_city_line_counts_once_and_removes_without_an_award(bool dying)
    {
        // The start lies just right of the city line, so the vehicle crosses almost at once.
        var vehicle = run.Place("Jeep", -79.9f);
        var root = Root(vehicle);
        if (dying)
        {
            vehicle.stats.hp = 0;
        }

        Assert.True(run.Game.Host.RunUntil(() => root.IsRemoved, 3));
        // Waiting longer than the longest death delay would expose a late award or a second count.
        run.Game.Host.RunSeconds(1.5);

        Assert.True(vehicle.reachedCity);
        Assert.Equal((1, 0), (run.Control.city, run.Control.score));
        Assert.Equal("1 / 10", run.Control.textCity!.Value);
    }

    [Fact]
    public void A_dying_vehicle_that_crosses_the_city_line_as_its_wait_ends_awards_nothing()
    {
        // The same seeded run twice: the first finds the frame in which the death's wait ends,
        // the second carries the vehicle over the city line just before that frame.
        int frames = DyingJeep(run, carryOverAt: null);
        // The first run must pay the normal score, which proves the death earns points when the
        // line is not crossed. It is read before the second run is built because both reach their
        // ControlManager through the same static field.
        Assert.Equal(StatsManager.self!.GetStats("Jeep").score, run.Control.score);

        using var again = new VehicleRun();
        DyingJeep(again, carryOverAt: frames);
        again.Game.Host.RunSeconds(1.5);

        Assert.Equal((1, 0), (again.Control.city, again.Control.score));
        Assert.Empty(again.World.FindComponents<Vantor.Game.Rewards.Pickup>());
        Assert.Empty(again.World.FindComponents<Vantor.Game.Rewards.Score>());
    }

    /// <summary>Kills a jeep on the road and counts the frames until it is gone; <paramref name="carryOverAt"/> moves it past the city line before that frame.</summary>
    private static int DyingJeep(VehicleRun on, int? carryOverAt)
    {
        var vehicle = on.Place("Jeep", -60);
        var root = Root(vehicle);
        vehicle.stats.hp = 0;
        for (int frame = 1; frame <= 120; frame++)
        {
            // With null this comparison is false in every frame, so the first run leaves the jeep
            // where it is.
            if (frame == carryOverAt)
            {
                // The move comes before the step, so the frame that would end the wait already
                // finds the jeep beyond the line.
                root.Transform.Position = new Vector3(-85, root.Transform.Position.Y, 0);
            }
            on.Game.Host.Step();
            if (root.IsRemoved)
            {
                return frame;
            }
        }
        throw new InvalidOperationException("The jeep was never removed.");
    }

    [Fact]
    public void An_armed_unit_without_a_table_row_dies_in_its_first_frame_without_failing()
    {
        // Place is not used here because it runs the first frame, and the name must be changed
        // before the vehicle looks up its row.
        var root = run.World.Instantiate(run.Templates["Tank"], new Vector3(20, VehicleRun.RoadTop, 0), 0);
        var tank = root.GetComponentInChildren<Enemy>()!;
        tank.name = "Unlisted";
        int errorsBefore = run.World.Log.ErrorCount;

        run.Game.Host.Step();

        Assert.True(tank.isDead);
        Assert.Equal(0f, tank.stats.hp);
        Assert.Contains(tank, ExplosionManager.self!.enemies);
        Assert.All(tank.wheelMotors, w => Assert.Equal(0f, w.MotorSpeed));
        // Earlier lines are skipped, so only errors logged since the tank's first frame can fail
        // this check.
        Assert.DoesNotContain(run.World.Log.Errors.Skip(errorsBefore), line => line.Text.Contains("failed", StringComparison.Ordinal));
        Assert.Contains(run.World.Log.Errors, line => line.Text.Contains("\"Unlisted\": no row in the unit table", StringComparison.Ordinal));
        Assert.True(run.Game.Host.RunUntil(() => root.IsRemoved, 1.1));
    }

    [Fact]
    public void Left_of_the_alert_line_a_vehicle_keeps_the_city_alert_lit()
    {
        var vehicle = run.Place("Jeep", -39.5f);
        run.Game.Host.Step();
        // Still right of the alert line, the vehicle has not pushed the timer past the current
        // time.
        Assert.True(run.Control.cityAlertTmr < run.Game.Host.Now);

        run.Game.Host.RunSeconds(1);

        Assert.True(vehicle.transform.Position.X < run.World.Service<Vantor.Game.Mission.RunLevel>()!.battlefield.cityAlertLine);
        // The timer is at most 0.1 s ahead yet still at least 0.05 s, a whole second into the run:
        // it is renewed in small portions while the vehicle stays past the line.
        Assert.InRange(run.Control.cityAlertTmr - run.Game.Host.Now, 0.05, 0.1 + 1e-5);
    }

    [Fact]
    public void The_tenth_vehicle_in_the_city_ends_the_run()
    {
        for (int i = 0; i < 9; i++)
        {
            run.Place("Jeep", -79.95f);
        }
        run.Game.Host.RunSeconds(1);
        // Nine arrivals must leave the run going, which puts the limit at exactly ten.
        Assert.Equal((9, false), (run.Control.city, run.Control.dead));

        run.Place("Truck", -79.95f);
        Assert.True(run.Game.Host.RunUntil(() => run.Control.dead, 2));

        // The count is read before waiting for the leaderboard, while the game scene is still
        // loaded.
        Assert.Equal(10, run.Control.city);
        Assert.True(run.Game.Host.RunUntil(() => run.Game.Scene == SceneNames.Leaderboard, 3));
    }

    [Fact]
    public void A_vehicle_below_the_sea_line_splashes_once_stops_and_never_aims_again()
    {
        // Without the ground the tank falls through the road and below the sea line.
        run.World.Find("Ground")!.SetActive(false);
        var tank = run.Place("Tank", -30);
        run.MovePlane(tank.turretObj!.Transform.Position + new Vector3(-3, 8, 0));
        // Hp below half starts the smoke, so that its stopping in the water can be seen.
        tank.stats.hp = tank.HpMax * 0.3f;
        run.Game.Host.Step();
        Assert.True(tank.damagePS!.IsPlaying);
        Assert.False(tank.Sinking);

        Assert.True(run.Game.Host.RunUntil(() => tank.Sinking, 3));
        Assert.True(tank.transform.Position.Y < run.World.Service<Vantor.Game.Mission.RunLevel>()!.battlefield.UnitSeaLine);
        Assert.Equal(10f, tank.rB.LinearDrag);
        Assert.False(tank.damagePS.IsPlaying);
        // The angle relative to the hull is used, since the sinking hull may turn.
        float aimed = tank.turretObj.Transform.LocalRotationZ;
        // The plane moves to the other side, above and in range, where a working gun would turn
        // and fire.
        run.MovePlane(tank.turretObj.Transform.Position + new Vector3(5, 3, 0));
        tank.TargetTurret();
        run.Game.Host.RunSeconds(1);

        Assert.Equal(aimed, tank.turretObj.Transform.LocalRotationZ, 0.01f);
        Assert.Empty(run.World.FindComponents<Shell>());
        string splash = SfxManager.self!.splash!.Name;
        // Played holds the sounds of the run so far, so a single match means the splash was not
        // repeated while the tank sank.
        Assert.Single(run.Game.Host.Sounds.Played, s => s.Clip == splash);
        Assert.False(tank.isDead);
    }
}
