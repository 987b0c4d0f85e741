using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Logging;
using Vantor.Game.Content.Templates;
using Vantor.Game.Data;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;
using Vantor.Game.Munitions;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Mission;

/// <summary>Level 1 played whole, headless, by a scripted pilot.</summary>
public sealed class LevelOneRunTests
{
    /// <summary>The kinds of enemy fire that can hurt the plane, each with the munitions that carry it.</summary>
    private static readonly (string Kind, string[] Rounds)[] EnemyFire =
    [
        ("flak", ["FlakShell", "ShipFlakShell"]),
        ("missiles", ["EnemyMissile", "ShipMissile"]),
        ("fighter cannon", ["FighterRound"]),
        ("helicopter cannon", ["RotorRound"]),
        ("gunboat gun", ["GunboatRound"]),
    ];

    [Fact]
    public void Five_minutes_of_level_one_with_a_pilot_that_circles_and_fires_everything()
    {
        // A seed whose five minutes bring every kind of enemy fire within reach of the circling pilot; the
        // helicopters' cannon is the rarest, and about half the seeds never let it land a round.
        using var game = new GameFixture(seed: 13);
        game.Host.Load(SceneNames.Menu);
        Storage.self!.saveData.planeCurrent = 8;
        game.Host.Load(SceneNames.Game);
        game.Host.Step();
        var control = ControlManager.self!;
        var plane = control.playerScr;
        var world = game.World;
        // The pilot cannot crash: it only takes hits, and is healed when they run it low.
        plane.active = false;
        var unitNames = new UnitTemplates(GameFixture.Assets.Art, world.Physics.Layers, new MunitionTemplates(GameFixture.Assets.Art, world.Physics.Layers)).All.Keys.ToHashSet();
        var spawned = new HashSet<string>();
        var hitBy = new HashSet<string>();
        var counts = new List<int>();
        var near = new List<GameObject>();
        // What the console prints of the log: every line but the debug ones, which follow each contact.
        var printed = new Dictionary<string, int>();
        int contacts = 0;
        world.Log.Sink = line =>
        {
            if (line.Level == LogLevel.Debug)
            {
                contacts += line.Text.StartsWith("Player Contact", StringComparison.Ordinal) ? 1 : 0;
            }
            else
            {
                printed[line.Text] = printed.GetValueOrDefault(line.Text) + 1;
            }
        };

        float angle = 0;
        int frames = (int)(300 / game.Host.FrameTime);
        for (int frame = 0; frame < frames; frame++)
        {
            // A wide circle over the middle of the battlefield, between the sky and the ships; for five
            // seconds in every twenty it goes for the nearest enemy aircraft instead.
            angle += 0.4f * game.Host.FrameTime;
            var waypoint = new Vector2(MathF.Cos(angle) * 22, -5.5f + MathF.Sin(angle) * 7.5f);
            if (frame % 1200 >= 900 && Nearest(control, plane.transform.Position2D) is { } quarry)
            {
                waypoint = quarry;
            }
            var to = waypoint - plane.transform.Position2D;
            plane.dirA = HeadingOf(to);
            if (frame % 30 == 0)
            {
                control.BtnCanon();
            }
            if (frame % 180 == 0)
            {
                control.BtnBomb();
                control.BtnFlare();
                control.missile.qty = Math.Max(control.missile.qty, 2);
            }
            if (frame % 1800 == 900)
            {
                control.nuke.qty = 1;
                control.BtnNuke();
            }
            if (control.missileTargetObj.Exists())
            {
                control.BtnMissile();
            }

            near.Clear();
            near.AddRange(world.Objects.Where(o => o.Tag == "enemyAmmo" && !o.IsDestroyRequested
                && Vector2.Distance(o.Transform.Position2D, plane.transform.Position2D) < 3));
            float hp = plane.stats.hp;
            game.Host.Step();
            if (plane.stats.hp < hp)
            {
                foreach (var round in near.Where(o => o.IsDestroyRequested || o.IsRemoved))
                {
                    hitBy.Add(round.Name);
                }
            }
            if (plane.stats.hp < plane.hpMax * 0.3f)
            {
                plane.stats.hp = plane.hpMax;
            }
            foreach (var obj in world.Objects)
            {
                if (obj.Transform.Parent is null && unitNames.Contains(obj.Name))
                {
                    spawned.Add(obj.Name);
                }
            }
            if (control.city >= 8)
            {
                control.city = 0;
            }
            if (frame % 60 == 0)
            {
                counts.Add(world.ObjectCount);
            }
        }

        Assert.Empty(world.Log.Errors);
        Assert.True(contacts > 0, "No contact of a plane or helicopter was logged.");
        Assert.DoesNotContain(printed.Keys, text => text.StartsWith("Player Contact", StringComparison.Ordinal) || text.StartsWith("Here ", StringComparison.Ordinal));
        Assert.False(control.dead);
        Assert.Equal(unitNames.Order(), spawned.Order());
        Assert.All(EnemyFire, fire => Assert.True(fire.Rounds.Any(hitBy.Contains), $"never hit by {fire.Kind}; hit by {string.Join(", ", hitBy)}"));
        int lastMinute = counts.Skip(240).Max();
        Assert.True(lastMinute < 2500 && lastMinute <= 1.6 * counts.Skip(180).Take(60).Max(),
            $"objects each minute: {string.Join(",", counts.Where((_, i) => i % 30 == 0))}");
    }

    /// <summary>
    /// Gives the position of the closest living aircraft, or null when none qualifies. Those beyond
    /// 55 to either side or at -11 and below are passed over, so a chase does not lead the plane
    /// out there; an aircraft at x = 56 is ignored even if it is the closest.
    /// </summary>
    private static Vector2? Nearest(ControlManager control, Vector2 from)
    {
        Vector2? best = null;
        foreach (var aircraft in control.enemyAircraft)
        {
            var at = aircraft.Transform.Position2D;
            if (aircraft.Exists() && at.X > -55 && at.X < 55 && at.Y > -11 && (best is null || Vector2.Distance(from, at) < Vector2.Distance(from, best.Value)))
            {
                best = at;
            }
        }
        return best;
    }

    /// <summary>
    /// Degrees counter-clockwise from the positive x axis, brought into 0 to 360: straight down is
    /// -90 from Atan2 and becomes 270.
    /// </summary>
    private static float HeadingOf(Vector2 v)
    {
        float a = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
        return a < 0 ? a + 360 : a;
    }
}
