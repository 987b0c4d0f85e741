/*
 * Fires missiles at a plane held still and checks what the MissileWarning component shows and
 * sounds, then checks the no-target cue. The constructor makes the battle quiet and freezes the
 * plane at PlaneAt; each test then calls Launch, steps a frame so that the warning can react, and
 * reads its arrows, banner, flare ring and lock count. Tones are judged by the times the host
 * recorded for played sounds. xUnit builds a new instance for each test case, so no missile or
 * tone carries over between them.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;
using Vantor.Game.Munitions;
using Vantor.Game.Tests.Munitions;

namespace Vantor.Game.Tests.Mission;

/// <summary>The warning of enemy missiles homing on the plane, and the answer to a missile asked for with nothing locked.</summary>
public sealed class MissileWarningTests : IDisposable
{
    /// <summary>
    /// Launch offsets are measured from this point, so an offset's direction is also the side on
    /// which the arrow must appear.
    /// </summary>
    private static readonly Vector2 PlaneAt = new(0, 2);

    private readonly Battle battle = new();

    public MissileWarningTests()
    {
        // Only the missiles a test fires: the level's own spawners stay quiet.
        foreach (var spawner in battle.World.FindComponents<Spawner>().ToList())
        {
            // ToList fixes the set of spawners before the first one is destroyed, so the search is
            // not still running while the world changes.
            battle.World.Destroy(spawner.gameObject);
        }
        // Tones reads the sounds that were played, so effects are switched on explicitly and do
        // not depend on the save.
        Storage.self!.saveData.sfx = true;
        battle.FreezePlane(PlaneAt);
        battle.Game.Host.Step();
    }

    public void Dispose() => battle.Dispose();

    private World World => battle.World;

    private MissileWarning Warning => World.FindComponent<MissileWarning>()!;

    /// <summary>
    /// Gives the times at which a clip was played, in playing order, so neighbouring entries can be
    /// subtracted to get the gap between tones.
    /// </summary>
    private List<double> Tones(string clip = "missileWarning") => battle.Game.Host.Sounds.Played.Where(p => p.Clip == clip).Select(p => p.Time).ToList();

    /// <summary>
    /// Starts a missile at PlaneAt plus the offset, pointing back at the plane: an offset of (0,
    /// 12) puts it at (0, 14) with a heading of -90 degrees. The heading faces the plane even when
    /// another target is given.
    /// </summary>
    private Missile Launch(Vector2 offset, GameObject? target = null, bool fromShip = false)
    {
        var template = fromShip ? battle.Munitions.ShipMissile : battle.Munitions.EnemyMissile;
        var at = PlaneAt + offset;
        float heading = MathF.Atan2(-offset.Y, -offset.X) * 180f / MathF.PI;
        var missile = World.Instantiate(template, new Vector3(at, 0), heading).GetComponent<Missile>()!;
        missile.Setup(target ?? battle.Control.playerObj!);
        return missile;
    }

    [Fact]
    public void A_missile_homing_on_the_plane_shows_an_arrow_towards_it_a_banner_and_a_tone_that_quickens_as_it_closes()
    {
        Assert.Empty(Tones());
        var missile = Launch(new Vector2(16, 0));
        // The warning follows the missile only when a frame runs, so a step has to come between
        // the launch and the checks.
        battle.Game.Host.Step();

        Assert.Equal(1, Warning.Locked);
        var arrow = Assert.Single(Warning.arrows, a => a.Enabled);
        var plane = ScreenOf(PlaneAt);
        Assert.True(arrow.transform.LocalPosition.X > plane.X + 50, "the arrow is not on the missile's side"); // the missile comes in from the right
        // Precision 0 compares whole degrees, and 0 points right, towards the missile.
        Assert.Equal(0, arrow.transform.LocalRotationZ, 0);
        Assert.True(Warning.bannerObj!.ActiveInHierarchy);
        Assert.True(Warning.flareRing!.Enabled);
        Assert.Single(Tones()); // at once, on the lock

        Assert.True(battle.Game.Host.RunUntil(() => missile.IsDead, 6), "the missile never arrived");
        var tones = Tones();
        Assert.True(tones.Count >= 5, $"{tones.Count} tones");
        // Compares the first gap with the last one: if the tone first came after 0.8 s, the final
        // gap must be shorter than 0.4 s.
        double first = tones[1] - tones[0], last = tones[^1] - tones[^2];
        Assert.True(first > 2 * last, $"the tone came every {first:F2} s far off and every {last:F2} s close by");
        // A missile can also die without hitting, so lost health is the proof that it reached the
        // plane.
        Assert.True(battle.Plane.stats.hp < battle.Plane.hpMax, "the missile missed a plane held still");

        // One more frame lets the warning notice that the missile is gone.
        battle.Game.Host.Step();
        Assert.Equal(0, Warning.Locked);
        Assert.DoesNotContain(Warning.arrows, a => a.Enabled);
        Assert.False(Warning.bannerObj.ActiveInHierarchy);
        Assert.False(Warning.flareRing.Enabled);
    }

    [Fact]
    public void Flares_in_a_missiles_way_end_the_warning_and_the_plane_keeps_its_health()
    {
        var missile = Launch(new Vector2(10, 0), fromShip: true);
        battle.Game.Host.Step();
        Assert.Equal(1, Warning.Locked);
        float hp = battle.Plane.stats.hp;
        // The flare hangs 3 units to the right of the plane, on the straight path of a missile
        // coming from 10 units away. Without gravity it stays in that path until the missile gets
        // there.
        var flare = World.Instantiate(battle.Control.flarePre!, new Vector3(PlaneAt + new Vector2(3, 0), 0), 0);
        flare.GetComponent<Flare>()!.rB.GravityScale = 0;

        Assert.True(battle.Game.Host.RunUntil(() => missile.IsDead, 4));
        battle.Game.Host.Step();

        Assert.Equal(0, Warning.Locked);
        Assert.False(Warning.bannerObj!.ActiveInHierarchy);
        Assert.True(battle.Plane.stats.hp >= hp);
    }

    [Fact]
    public void Two_missiles_from_two_sides_get_an_arrow_each_the_nearer_one_first_and_larger()
    {
        // Distances of 5 and 12 give a clear order; the slots in arrows must follow it, and the
        // scale must fall with distance.
        Launch(new Vector2(-5, 0));
        Launch(new Vector2(0, 12));
        battle.Game.Host.Step();

        Assert.Equal(2, Warning.Locked);
        var shown = Warning.arrows.Where(a => a.Enabled).ToList();
        Assert.Equal(2, shown.Count);
        Assert.Equal(180, HeadingOf(shown[0]), 0); // the near one, to the left
        Assert.Equal(90, HeadingOf(shown[1]), 0); // the far one, above
        Assert.True(shown[0].transform.LocalScale.X > shown[1].transform.LocalScale.X);
    }

    [Fact]
    public void Missiles_homing_on_something_else_and_the_players_own_give_no_warning()
    {
        var decoy = World.Spawn(new GameObject("Decoy"));
        decoy.Transform.Position = new Vector3(PlaneAt + new Vector2(-20, 0), 0);
        // This missile starts close by and points at the plane but homes on the decoy, so neither
        // nearness nor course may raise the warning, only the target.
        Launch(new Vector2(6, 3), target: decoy);
        var own = World.Instantiate(battle.Munitions.PlayerMissile, new Vector3(PlaneAt, 0), 0).GetComponent<Missile>()!;
        own.Setup(decoy);
        battle.Game.Host.Step(3);

        Assert.Equal(0, Warning.Locked);
        Assert.DoesNotContain(Warning.arrows, a => a.Enabled);
        Assert.Empty(Tones());
    }

    [Fact]
    public void After_the_runs_end_the_warning_is_gone()
    {
        Launch(new Vector2(14, 0));
        battle.Game.Host.Step();
        // Confirms that a warning was up, so its absence below is due to the run's end.
        Assert.Equal(1, Warning.Locked);

        battle.Control.EndRun(RunEnd.LeftArea);
        battle.Game.Host.Step();

        Assert.DoesNotContain(Warning.arrows, a => a.Enabled);
        Assert.False(Warning.bannerObj!.ActiveInHierarchy);
    }

    /// <summary>
    /// Four cases: the first two have stock and no aircraft, by key and by button, and must show
    /// the cue. The third has a target and fires, and the last has no missile to fire, so both stay
    /// silent.
    /// </summary>
    public static TheoryData<bool, int, bool> MissilePresses => new()
    {
        // on-screen button (or the key), missiles in stock, an aircraft to lock on to
        { false, 2, false },
        { true, 2, false },
        { false, 2, true },
        { false, 0, false },
    };

    [Theory]
    [MemberData(nameof(MissilePresses))]
    public void A_missile_asked_for_with_nothing_locked_says_no_target_with_a_blip(bool button, int stock, bool aircraft)
    {
        battle.Game.Host.RunSeconds(1); // the scene's fade has cleared and lets pointers through
        battle.Control.missile.qty = stock;
        if (aircraft)
        {
            battle.Control.RegisterEnemyAircraft(Aircraft(PlaneAt + new Vector2(6, 0)));
            // The aircraft needs a frame to be picked as the lock before the missile is asked for.
            battle.Game.Host.Step();
        }
        var cue = World.FindComponent<NoTargetCue>()!;
        Assert.False(cue.Showing);

        if (button)
        {
            battle.Game.Click("BtnMissile");
        }
        else
        {
            battle.Game.Tap(Key.F);
        }

        // The cue is owed only when a missile could have been fired but had nothing to home on; an
        // empty stock gives no cue.
        bool told = stock > 0 && !aircraft;
        Assert.Equal(told, cue.Showing);
        Assert.Equal(told ? 1 : 0, Tones("noTarget").Count);
        Assert.Equal(aircraft ? 1 : 0, battle.Count("PlayerMissile"));
        if (told)
        {
            var label = cue.label!;
            Assert.Equal(Vantor.Game.Localization.TextTable.Get(Vantor.Game.Localization.TextId.HudNoTarget), label.Value);
            var near = World.Find("BtnMissile")!.GetComponent<Widget>()!;
            Assert.True(Vector2.Distance(label.ScreenCenter, near.ScreenCenter) < 90, "the note is not at the missile button");
            // The extra 0.1 s carries the clock past the moment the note is due to vanish.
            battle.Game.Host.RunSeconds(cue.showSeconds + 0.1);
            Assert.False(cue.Showing);
        }
    }

    /// <summary>A still body tagged as an enemy aircraft, above the sea, for the lock.</summary>
    private GameObject Aircraft(Vector2 at)
    {
        var obj = World.Spawn(new GameObject("Target", EnemyTags.Aircraft));
        obj.Transform.Position = new Vector3(at, 0);
        return obj;
    }

    /// <summary>
    /// Converts a world point to screen pixels through the battle's own camera, so it can be
    /// compared with an arrow's position.
    /// </summary>
    private Vector2 ScreenOf(Vector2 world) =>
        ScreenView.Of(battle.Control.cameraObj.GetComponent<Vantor.Engine.Graphics.Camera>()!, World.Ui.ScreenSize).ToScreen(world);

    /// <summary>
    /// Brings a rotation into the range from 0 to 360, since C#'s remainder keeps the sign: -180
    /// becomes 180 and -90 becomes 270.
    /// </summary>
    private static float HeadingOf(Image arrow)
    {
        float a = arrow.transform.LocalRotationZ % 360;
        return a < 0 ? a + 360 : a;
    }
}
