using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Game.Content;
using Vantor.Game.Data;
using Vantor.Game.Enemies;
using Vantor.Game.Munitions;

namespace Vantor.Game.Tests.Munitions;

/// <summary>Homing missiles and flares in a run with the plane held still.</summary>
public sealed class MissileTests : IDisposable
{
    private readonly Battle battle = new();

    public MissileTests() => Storage.self!.saveData.sfx = true;

    public void Dispose() => battle.Dispose();

    private World World => battle.World;

    /// <summary>A target the player's missiles can strike: a kinematic body tagged as an enemy aircraft, with hit points.</summary>
    private Dummy Target(Vector2 at)
    {
        var obj = new GameObject("Target", EnemyTags.Aircraft) { Layer = World.Physics.Layers.IndexOf(GameLayers.EnemyAir) };
        obj.Transform.Position = new Vector3(at, 0);
        obj.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        obj.AddComponent(new CircleCollider2D { Radius = 0.4f });
        var dummy = obj.AddComponent(new Dummy());
        World.Spawn(obj);
        return dummy;
    }

    private Missile Launch(Template template, Vector2 at, float heading, GameObject target)
    {
        var missile = World.Instantiate(template, new Vector3(at, 0), heading).GetComponent<Missile>()!;
        missile.Setup(target);
        return missile;
    }

    [Fact]
    public void A_missile_fired_away_from_its_target_turns_the_short_way_round_and_strikes_it()
    {
        battle.FreezePlane(new Vector2(-50, 10));
        var target = Target(new Vector2(24, 16));
        // Heading 300: the target's bearing, about 34°, is closer counter-clockwise through 0.
        var missile = Launch(battle.Munitions.PlayerMissile, new Vector2(0, 0), 300, target.gameObject);
        float templateRate = missile.turnSpeed;
        battle.Game.Host.Step();
        float turnRate = missile.turnSpeed;
        var headings = new List<float>();

        battle.Game.Host.RunUntil(() =>
        {
            headings.Add(missile.plaA);
            return missile.IsDead || !missile.IsAlive;
        }, 8);

        Assert.True(missile.IsDead, "the missile never struck");
        Assert.Equal(missile.power, 100 - target.hp, 2);
        Assert.InRange(turnRate - templateRate, 0, 9); // raised at launch by a whole 0 to 9
        // The turn runs up from 300 through 360, never down through 180 (past the bearing by a little at most).
        Assert.All(headings, h => Assert.True(h >= 299 || h <= 90, $"heading {h}"));
    }

    [Fact]
    public void A_missile_with_its_target_straight_ahead_at_heading_zero_turns_one_frame_clockwise_and_settles()
    {
        battle.FreezePlane(new Vector2(-50, 10));
        var target = Target(new Vector2(12, 0));
        var missile = Launch(battle.Munitions.PlayerMissile, new Vector2(0, 0), 0, target.gameObject);

        battle.Game.Host.Step(); // the bearing is 360, so D = 360 and the missile turns clockwise once
        Assert.True(missile.plaA > 357 && missile.plaA < 360, $"heading {missile.plaA}");
        battle.Game.Host.Step(10);
        Assert.InRange(Vantor.Game.Player.HeadingLaw.AngleBetween(missile.plaA, 0), 0, 3); // settled on the target, through the wrap
        Assert.InRange(missile.plaA, 0, 360);
    }

    [Fact]
    public void A_flare_in_a_missile_s_path_takes_the_hit_and_flies_on()
    {
        battle.FreezePlane(new Vector2(0, 0));
        var flare = World.Instantiate(battle.Munitions.Flare, new Vector3(-3, 0, 0), 0).GetComponent<Flare>()!;
        flare.rB.GravityScale = 0;
        var missile = Launch(battle.Munitions.EnemyMissile, new Vector2(-7, 0), 0, battle.Control.playerObj!);
        float hp = battle.Plane.stats.hp;

        battle.Game.Host.RunUntil(() => missile.IsDead, 3);

        Assert.True(missile.IsDead);
        Assert.True(flare.IsAlive && !flare.gameObject.IsDestroyRequested, "the flare went with the missile");
        Assert.True(battle.Plane.stats.hp >= hp, "the missile reached the plane");
        Assert.InRange(missile.transform.Position.X, -4.5f, -2.5f);
    }

    [Fact]
    public void A_missile_that_strikes_the_plane_takes_its_power_off_and_its_blast_hurts_only_ground_units()
    {
        battle.FreezePlane(new Vector2(0, 0));
        var unit = battle.Unit(new Vector2(-0.6f, -0.9f));
        var missile = Launch(battle.Munitions.EnemyMissile, new Vector2(-4, 0), 0, battle.Control.playerObj!);
        float hp = battle.Plane.stats.hp;

        battle.Game.Host.RunUntil(() => missile.IsDead, 3);

        // The plane regains a point a second, so its loss is the missile's power less a little.
        Assert.InRange(battle.Plane.stats.hp, hp - missile.power, hp - missile.power + 1.5f);
        Assert.True(unit.stats.hp < 100, "the blast missed the unit beside the plane");
    }

    [Fact]
    public void A_missile_that_sinks_falls_silently_and_still_blasts_ground_units_at_its_fuse()
    {
        battle.FreezePlane(new Vector2(-50, 10));
        float sea = battle.Control.seaLevelObj.Transform.Position.Y;
        // Beyond the end of the road's ground, so nothing but water lies below.
        var far = Target(new Vector2(150, -60));
        var missile = Launch(battle.Munitions.ShipMissile, new Vector2(150, sea + 0.3f), 270, far.gameObject);
        battle.Game.Host.Step(10);
        Assert.True(missile.sinking);
        Assert.Contains(battle.World.Log.Lines, l => l.Text == "Missile splash");
        int sounds = battle.Game.Host.Sounds.Played.Count;
        // Hold the wreck where it is and put a unit beside it for the fuse, 10 s after launch.
        missile.rB.GravityScale = 0;
        missile.rB.Velocity = Vector2.Zero;
        var unit = battle.Unit(missile.transform.Position2D);
        battle.Game.Host.RunUntil(() => missile.IsDead, 11);

        Assert.True(missile.IsDead);
        Assert.True(unit.stats.hp < 100, "the fuse raised no blast");
        Assert.DoesNotContain(battle.Game.Host.Sounds.Played.Skip(sounds), p => p.Clip is "missileHit");
    }

    [Fact]
    public void A_missile_whose_target_is_destroyed_holds_its_last_bearing()
    {
        battle.FreezePlane(new Vector2(-50, 10));
        var target = Target(new Vector2(0, 10));
        var missile = Launch(battle.Munitions.PlayerMissile, new Vector2(0, 0), 0, target.gameObject);
        battle.Game.Host.Step(3);
        World.Destroy(target.gameObject);
        battle.Game.Host.RunSeconds(1.5);

        Assert.InRange(missile.plaA, 87f, 93f); // it finished its turn to the bearing it last saw and flies straight
        Assert.False(missile.IsDead);
    }

    /// <summary>Hit points that munitions can lower.</summary>
    private sealed class Dummy : Component, IDamageable
    {
        public float hp = 100;

        public void TakeDamage(float amount) => hp -= amount;
    }
}
