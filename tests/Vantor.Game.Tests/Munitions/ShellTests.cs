/*
 * Checks what shells take off the units they strike, how far their blasts and bursts reach, how
 * they behave once sunk, and when time or nearness ends them. Each test case gets its own Battle,
 * so the scene, the unit table and the blast registry start afresh and are disposed afterwards.
 * Rounds come from Battle.Fire or straight from the munition templates, mostly weightless so that
 * the distances in the sums hold. Some tests let the running host bring about the hit or the fuse;
 * others hand OnContact a made-up contact and then step the host so that removal can be observed.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Game.Data;
using Vantor.Game.Munitions;

namespace Vantor.Game.Tests.Munitions;

/// <summary>Shells in a run: strikes, blasts, the splash and the flak fuses.</summary>
public sealed class ShellTests : IDisposable
{
    private readonly Battle battle = new();

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// Theory rows are static data, made without a battle, so they name a shell and the template is
    /// looked up here once the scene is loaded. A name without a case throws.
    /// </summary>
    private Template Pick(string name) => name switch
    {
        "Cannon" => battle.Control.cannonPre!,
        "Bomb" => battle.Control.bombPre!,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Stands in for a physics contact so that a test decides what is struck and when; only the
    /// struck object carries information, the rest being nulls and fixed vectors.
    /// </summary>
    private static Contact Touch(GameObject other) => new(other, null, null, Vector2.Zero, Vector2.UnitY);

    [Fact]
    public void A_dropped_bomb_takes_its_power_off_the_unit_it_strikes_and_then_its_blast()
    {
        battle.FreezePlane();
        var unit = battle.Unit(new Vector2(-40, -5));
        // Without weight the bomb keeps to the unit's height, and at speed 5 it covers the 3 units
        // between them in about 0.6 s, well within the 2 s allowed below.
        var bomb = battle.Fire(Pick("Bomb"), new Vector2(-43, -5), 0, 5, weightless: true);

        Assert.True(battle.Game.Host.RunUntil(() => !bomb.gameObject.Exists(), 2));

        // The blast is measured from half a unit below where the bomb went off to where the unit stood.
        float d = Vector2.Distance(unit.transform.Position2D, bomb.transform.Position2D - new Vector2(0, 0.5f));
        Assert.InRange(d, 0.05f, 2f);
        // The first 40 is the direct hit and 40 / d the blast: at d = 1 the unit would be left
        // with 20. Precision 0 compares rounded to whole hit points.
        Assert.Equal(100 - 40 - 40 / d, unit.stats.hp, 0);
    }

    public static TheoryData<string, string, float, float, bool> Strikes => new()
    {
        // shell, tag of what it strikes, hp lost by the struck unit, hp lost by a bystander 1.8 away, shell removed
        { "Bomb", "enemy", 40 + 40, 40 / 1.8f, true },
        { "Bomb", "Untagged", 40, 40 / 1.8f, true },  // scenery takes no direct hit, only the blast as a registered unit
        { "Bomb", "Player", 40, 40 / 1.8f, true },
        { "Cannon", "enemy", 5, 0, true },           // a blast of radius 0.25 reaches no one a unit away
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void A_strike_subtracts_power_by_tag_then_the_detonation_blasts_around(string shell, string tag, float lost, float bystanderLost, bool removed)
    {
        battle.FreezePlane();
        var struck = battle.Unit(new Vector2(0, 0));
        // Changed only after the unit has registered for blasts, so the tag decides the direct hit
        // alone and the blast still finds the unit.
        struck.gameObject.Tag = tag;
        var bystander = battle.Unit(new Vector2(1.8f, 1));
        // From here the blast centres on (0, 1): the struck unit is 1 away and loses 40 / 1, the
        // bystander is 1.8 away and loses 40 / 1.8, about 22.2. A bomb's radius is 40 / 20 = 2, so
        // both lie inside it.
        var fired = battle.Fire(Pick(shell), new Vector2(0, 1.5f), 0, 0, weightless: true);
        battle.Game.Host.Step();

        fired.OnContact(Touch(struck.gameObject));
        battle.Game.Host.Step();

        Assert.Equal(100 - lost, struck.stats.hp, 3);
        Assert.Equal(100 - bystanderLost, bystander.stats.hp, 3);
        Assert.Equal(removed, !fired.gameObject.Exists());
        Assert.False(fired.col!.Enabled);
    }

    [Fact]
    public void Of_two_contacts_in_one_step_only_the_first_hits()
    {
        battle.FreezePlane();
        // Both units stay out of the blast registry, so only a direct hit can lower their hit
        // points.
        var first = battle.Unit(new Vector2(0, 0), register: false);
        var second = battle.Unit(new Vector2(3, 0), register: false);
        var shell = battle.Fire(Pick("Cannon"), new Vector2(0, 1.5f), 0, 0, weightless: true);
        battle.Game.Host.Step();

        shell.OnContact(Touch(first.gameObject));
        // Delivered before the host steps again, while the spent shell has not yet been removed,
        // so the shell itself must ignore it.
        shell.OnContact(Touch(second.gameObject));

        Assert.Equal((95f, 100f), (first.stats.hp, second.stats.hp));
    }

    [Fact]
    public void A_shell_that_carries_neither_blast_nor_burst_only_hits_directly()
    {
        battle.FreezePlane(new Vector2(0, 3));
        float hp = battle.Plane.stats.hp;
        var struck = battle.Unit(new Vector2(0, 0));
        // A blast would centre on (0, 1), only half a unit from this bystander, which makes its
        // untouched 100 telling.
        var bystander = battle.Unit(new Vector2(0.5f, 1));
        var shell = battle.World.Instantiate(Munitions.TurretShell, new Vector3(0, 1.5f, 0), 0).GetComponent<Shell>()!;
        shell.rB.GravityScale = 0;
        battle.Game.Host.Step();

        shell.OnContact(Touch(struck.gameObject));
        battle.Game.Host.Step();

        Assert.Equal((95f, 100f), (struck.stats.hp, bystander.stats.hp));
        // The plane regains a point a second, so unhurt means slightly above the earlier reading,
        // not equal to it.
        Assert.True(battle.Plane.stats.hp > hp);
        Assert.False(shell.gameObject.Exists());
    }

    [Fact]
    public void Below_the_sea_a_shell_splashes_sinks_slowed_and_a_strike_there_hurts_without_a_blast()
    {
        battle.FreezePlane();
        Storage.self!.saveData.sfx = true;
        // Deep enough to be clear of the ground's slab, which reaches below the sea level.
        var struck = battle.Unit(new Vector2(-45, -28));
        var bystander = battle.Unit(new Vector2(-44, -27));
        var bomb = battle.Fire(Pick("Bomb"), new Vector2(-45, -24), 270, 0, weightless: true);
        battle.Game.Host.Step(2);

        Assert.True(bomb.Sinking);
        Assert.Equal(1, bomb.rB.LinearDrag);
        Assert.Contains(battle.Game.Host.Sounds.Played, p => p.Clip == "splash");

        bomb.OnContact(Touch(struck.gameObject));
        battle.Game.Host.Step();

        // The struck unit loses the bomb's direct 40 and nothing more.
        Assert.Equal((60f, 100f), (struck.stats.hp, bystander.stats.hp));
        // Unlike a strike above water, this one leaves the bomb in the world, but with its
        // collider off.
        Assert.True(bomb.gameObject.Exists());
        Assert.False(bomb.col!.Enabled);
    }

    [Fact]
    public void A_round_that_touches_nothing_is_gone_thirty_seconds_after_it_was_fired()
    {
        battle.FreezePlane();
        // At 0.1 units a second it climbs only about 3 units in its whole life. The two runs below
        // end at 29.9 s and 30.1 s, on either side of the limit.
        var shell = battle.Fire(Pick("Cannon"), new Vector2(0, 0), 90, 0.1f, weightless: true);

        battle.Game.Host.RunSeconds(29.9);
        Assert.True(shell.gameObject.Exists());
        battle.Game.Host.RunSeconds(0.2);

        Assert.False(shell.gameObject.Exists());
    }

    [Theory]
    [InlineData(1.0f, 10.0)]  // exactly at the fuse distance: only the timed fuse
    [InlineData(0.99f, 0.1)]  // the first proximity test
    public void A_flak_shell_fuses_strictly_inside_a_unit_of_the_plane_or_after_ten_seconds(float above, double fusedAt)
    {
        battle.FreezePlane(new Vector2(0, 0));
        var flak = battle.World.Instantiate(Munitions.FlakShell, new Vector3(0, above, 0), 0).GetComponent<Shell>()!;
        // The shell has to hang at its starting height, because that height decides both which
        // fuse ends it and how much the burst takes.
        flak.rB.GravityScale = 0;
        double launched = battle.Game.Host.Now;
        float hp = battle.Plane.stats.hp;

        Assert.True(battle.Game.Host.RunUntil(() => !flak.gameObject.Exists(), 11));

        // Elapsed seconds serve twice: as the time of the fuse, and as the hit points the plane
        // regained meanwhile at one a second. The ten-second case therefore adds back about 10
        // before the burst is subtracted.
        double regenerated = battle.Game.Host.Now - launched;
        Assert.InRange(regenerated, fusedAt, fusedAt + 0.05);
        // The burst is centred half a unit below the shell: its power over the distance left.
        Assert.Equal(hp + (float)regenerated - flak.power / (above - 0.5f), battle.Plane.stats.hp, 0);
    }

    [Fact]
    public void A_flak_shell_that_has_sunk_is_removed_by_its_fuse_without_a_burst()
    {
        // The plane starts 14 units away so that nearness cannot set the shell off before it has
        // sunk; it is brought close only after that.
        battle.FreezePlane(new Vector2(0, -10));
        var flak = battle.World.Instantiate(Munitions.FlakShell, new Vector3(0, -24, 0), 0).GetComponent<Shell>()!;
        flak.rB.GravityScale = 0;
        battle.Game.Host.Step(2);
        Assert.True(flak.Sinking);
        battle.FreezePlane(new Vector2(0, -24.5f)); // the plane under water too, within a unit of it
        float hp = battle.Plane.stats.hp;

        battle.Game.Host.Step(8);

        Assert.False(flak.gameObject.Exists());
        Assert.True(battle.Plane.stats.hp >= hp);
    }

    private Vantor.Game.Content.Templates.MunitionTemplates Munitions => battle.Munitions;
}
