/*
 * Drives a plane inside a Battle and checks what its health, its contacts and its position lead
 * to. Tests set that state or call OnContact directly, step the host, and then compare the plane
 * with battle.Control, whose dead flag is separate from the plane's own isDead. Running out of
 * health sets only isDead at first, while a crash sets both at once. xUnit constructs the class
 * anew for each case, so every test has its own Battle and disposes it afterwards.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Logging;
using Vantor.Engine.Physics;
using Vantor.Game.Screens;
using Vantor.Game.Tests.Munitions;

namespace Vantor.Game.Tests.Player;

/// <summary>The plane's health, and the ways it comes to an end: shot down, crashed, in the sea.</summary>
public sealed class PlayerDamageTests : IDisposable
{
    private readonly Battle battle = new();

    public void Dispose() => battle.Dispose();

    private Vantor.Game.Player.Player Plane => battle.Plane;

    [Fact]
    public void Health_regenerates_a_point_a_second_past_its_start_and_the_bar_stays_full()
    {
        battle.FreezePlane();
        Plane.stats.hp = Plane.hpMax / 2;

        battle.Game.Host.RunSeconds(10);
        Assert.Equal(Plane.hpMax / 2 + 10, Plane.stats.hp, 1);
        // Starting from half, ten seconds add ten points, so the bar should show 0.5 plus 10 /
        // hpMax.
        Assert.Equal(0.5f + 10 / Plane.hpMax, battle.Control.hpBar!.FillAmount, 2);

        // Health may stand above hpMax, but the bar's fill stops at 1.
        Plane.stats.hp = Plane.hpMax + 5;
        battle.Game.Host.Step();
        Assert.Equal(1, battle.Control.hpBar.FillAmount);
    }

    /// <summary>
    /// Below half the smoke starts, above half it stops, and at exactly half it keeps its earlier
    /// state. That is why each share is tried with the smoke both off and already playing.
    /// </summary>
    [Theory]
    [InlineData(0.49f, false, true)]
    [InlineData(0.49f, true, true)]
    [InlineData(0.5f, false, false)] // exactly half: neither starts nor stops
    [InlineData(0.5f, true, true)]
    [InlineData(0.51f, true, false)]
    [InlineData(0.51f, false, false)]
    public void Damage_smoke_shows_below_half_health(float share, bool smoking, bool smokes)
    {
        battle.FreezePlane();
        var smoke = Plane.damagePS!;
        if (smoking)
        {
            smoke.Play();
        }
        battle.World.Clock.TimeScale = 0; // no regeneration in the frame that decides
        Plane.stats.hp = share * Plane.hpMax;

        battle.Game.Host.Step();

        Assert.Equal(smokes, smoke.IsPlaying);
    }

    [Fact]
    public void At_no_health_the_plane_is_shot_down_and_dives_at_half_its_turn_rate_without_regenerating()
    {
        float turn = Plane.turnSpeed;
        Plane.stats.hp = 0;

        battle.Game.Host.Step();
        Assert.True(Plane.isDead);
        Assert.Equal(turn / 2, Plane.turnSpeed);
        Assert.False(battle.Control.dead); // the run goes on while it falls

        battle.Game.Host.RunSeconds(1);
        // Exact zero matters here: a second of regeneration would have added about one point.
        Assert.Equal(0, Plane.stats.hp);
        Assert.Equal(270, Plane.dirA);
        // From level flight at 0 the short way to 270 is clockwise, so the heading wraps into the
        // range above 180; exactly 0 is accepted as well.
        Assert.True(Plane.plaA > 180 || Plane.plaA == 0);

        // A health pickup must not bring back a plane that has already been shot down.
        Plane.Pickup("Health");
        battle.Game.Host.Step();
        Assert.True(Plane.isDead);
    }

    [Theory]
    [InlineData("enemyAmmo", false)]
    [InlineData("pickup", false)]
    [InlineData("enemyAircraft", true)]
    [InlineData("enemy", true)]
    [InlineData("Untagged", true)]
    public void Touching_anything_but_enemy_ammunition_or_a_pickup_is_a_crash(string tag, bool crashes)
    {
        var other = battle.World.Spawn(new GameObject("Other", tag));

        // The contact is handed over directly, so the result depends on the tag alone and not on
        // physics or flight.
        Plane.OnContact(new Contact(other, null, null, Vector2.Zero, Vector2.UnitY));

        Assert.Equal((crashes, crashes, !crashes), (battle.Control.dead, Plane.isDead, Plane.active));
        Assert.True(battle.World.Log.Contains("Player Contact", LogLevel.Debug));
    }

    [Fact]
    public void Two_crash_contacts_in_one_step_end_the_run_once()
    {
        var rock = battle.World.Spawn(new GameObject("Rock"));
        int scenes = 0;
        // Counting scene loads catches a second crash that schedules the leaderboard again; four
        // seconds leave time for a duplicate load to show up.
        battle.World.SceneLoaded += _ => scenes++;

        Plane.OnContact(new Contact(rock, null, null, Vector2.Zero, Vector2.UnitY));
        Plane.OnContact(new Contact(rock, null, null, Vector2.Zero, Vector2.UnitY));
        battle.Game.Host.RunSeconds(4);

        Assert.Equal((1, SceneNames.Leaderboard), (scenes, battle.Game.Scene));
    }

    [Fact]
    public void Flying_into_a_unit_destroys_the_plane_with_a_blast_and_removes_it_two_seconds_later()
    {
        var start = Plane.transform.Position2D;
        var unit = battle.Unit(start + new Vector2(3, 0));
        // The bystander sits 1.5 units below the unit in the plane's path, so it is hurt by the
        // blast without being touched. Being farther from the impact, it must keep more health
        // than the unit that was hit.
        var bystander = battle.Unit(start + new Vector2(3, -1.5f));

        Assert.True(battle.Game.Host.RunUntil(() => battle.Control.dead, 3));
        var crashed = battle.Game.Host.Now;

        Assert.False(Plane.active);
        Assert.False(Plane.col.Enabled);
        Assert.False(Plane.modelObj.ActiveSelf);
        Assert.True(bystander.stats.hp < 100); // the crash's blast of power 50 reaches 2.5 units
        Assert.True(unit.stats.hp < bystander.stats.hp);

        Assert.True(battle.Game.Host.RunUntil(() => !battle.Control.playerObj.Exists(), 3));
        // The wreck is removed two seconds after the crash; the margins allow for time advancing
        // in whole frames.
        Assert.InRange(battle.Game.Host.Now - crashed, 1.99, 2.05);
        Assert.NotEqual(SceneNames.Leaderboard, battle.Game.Scene);
    }

    [Fact]
    public void Below_the_sea_the_wreck_sinks_under_physics_and_the_run_ends()
    {
        battle.FreezePlane();
        Plane.stats.speed = 3;
        Plane.transform.Rotation = Transform.AboutZ(-30);
        // Under the ground's slab, which covers the sea's edge along the whole battlefield.
        Plane.transform.Position = new Vector3(-50, -23, 0);

        battle.Game.Host.Step();

        Assert.True(Plane.sinking && battle.Control.dead);
        Assert.Equal(RigidbodyType2D.Dynamic, Plane.rB.BodyType);
        // The sinking body keeps its flight velocity: speed 3 at 30° nose down leaves 3 · cos 30°
        // ≈ 2.6 horizontally.
        Assert.Equal(3 * MathF.Cos(MathF.PI / 6), Plane.rB.Velocity.X, 1);
        Assert.True(Plane.bubblesPS!.IsPlaying);
        Assert.All(Plane.tipTrailsPS, t => Assert.False(t.IsPlaying));
        Assert.False(Plane.engineSfx.IsPlaying);

        var before = Plane.transform.Position.Y;
        battle.Game.Host.RunSeconds(1);
        Assert.True(Plane.transform.Position.Y < before - 1);

        var other = battle.World.Spawn(new GameObject("Rock"));
        // This untagged contact would be a crash in the air, where it would clear active.
        Plane.OnContact(new Contact(other, null, null, Vector2.Zero, Vector2.UnitY));
        Assert.True(Plane.active); // in the sea, nothing more happens to it

        Assert.True(battle.Game.Host.RunUntil(() => battle.Game.Scene == SceneNames.Leaderboard, 3));
    }
}
