/*
 * Checks what a run points out to the player: the missile target, alerts and radar. The
 * constructor gets a Battle running, freezes its plane at PlaneAt, turns sound effects on and
 * stocks two missiles, since the tone and the reticle depend on both. Tests then place objects at
 * offsets from PlaneAt, step the host and read the outcome from Control. Aircraft supplies targets
 * with no behaviour of their own, so distances stay as set. Tones counts since the battle began,
 * so expected numbers add up within a test.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Tests.Munitions;

namespace Vantor.Game.Tests.Mission;

/// <summary>The missile lock, its tone and reticle, the general and city alerts and the radar, in a run with the plane held still.</summary>
public sealed class TargetingTests : IDisposable
{
    private static readonly Vector2 PlaneAt = new(0, -5);

    private readonly Battle battle = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so every row starts from a fresh battle with
    /// these settings.
    /// </summary>
    public TargetingTests()
    {
        battle.FreezePlane(PlaneAt);
        Storage.self!.saveData.sfx = true;
        Control.missile.qty = 2;
    }

    public void Dispose() => battle.Dispose();

    private ControlManager Control => battle.Control;

    private float Sea => Control.seaLevelObj.Transform.Position.Y;

    private int Tones => battle.Game.Host.Sounds.Played.Count(p => p.Clip == "targetAircraft");

    /// <summary>A bare object registered as an enemy aircraft at a point.</summary>
    private GameObject Aircraft(Vector2 at)
    {
        var obj = battle.World.Spawn(new GameObject("Aircraft"));
        obj.Transform.Position = new Vector3(at, 0);
        // The lock searches the registered aircraft, so a spawned object has to be entered by hand
        // to be considered.
        Control.RegisterEnemyAircraft(obj);
        return obj;
    }

    [Theory]
    [InlineData(14.99f, 0f, true)]
    [InlineData(15f, 0f, false)]
    [InlineData(0f, -1f, false)]    // exactly at sea level, measured from the sea
    [InlineData(0f, -2f, false)]    // below it
    [InlineData(0f, 0.01f, true)]   // just above it
    public void The_lock_takes_an_aircraft_above_the_sea_strictly_inside_the_range(float dx, float aboveSea, bool locked)
    {
        // A zero aboveSea marks the range rows, placed level with the plane at dx. The other rows
        // sit straight above or below it, and negative values are shifted up by one: -1 gives
        // exactly sea level, -2 one unit below it, and 0.01 stays just above.
        var at = aboveSea == 0 ? PlaneAt + new Vector2(dx, 0) : new Vector2(PlaneAt.X, Sea + aboveSea + (aboveSea < 0 ? 1 : 0));
        var aircraft = Aircraft(at);

        battle.Game.Host.Step();

        Assert.Equal(locked ? aircraft : null, Control.missileTargetObj);
        var reticle = Control.missileTargetReticleObj!.Transform.Position;
        // Without a lock the reticle is not hidden but moved to a fixed parking position.
        Assert.Equal(locked ? aircraft.Transform.Position : ControlManager.ReticleParked, reticle);
    }

    [Fact]
    public void Of_two_equally_near_aircraft_the_first_registered_is_locked_and_a_nearer_one_takes_over()
    {
        var first = Aircraft(PlaneAt + new Vector2(6, 0));
        // Also six units away, so the distances tie and just the order of registration can decide.
        Aircraft(PlaneAt + new Vector2(-6, 0));
        battle.Game.Host.Step();
        Assert.Same(first, Control.missileTargetObj);

        var nearer = Aircraft(PlaneAt + new Vector2(0, 3));
        battle.Game.Host.Step();
        Assert.Same(nearer, Control.missileTargetObj);
    }

    [Fact]
    public void Gaining_changing_and_losing_the_lock_each_play_the_tone_once()
    {
        var a = Aircraft(PlaneAt + new Vector2(5, 0));
        // Three frames with the same target: a tone tied to having a lock rather than to a change
        // would sound three times.
        battle.Game.Host.Step(3);
        Assert.Equal(1, Tones);

        var b = Aircraft(PlaneAt + new Vector2(0, 2));
        battle.Game.Host.Step(3);
        Assert.Equal(2, Tones);

        // Both go before the next step. With b gone alone, the lock would fall back to a and sound
        // once more, and the count would pass 3.
        battle.World.Destroy(b);
        battle.World.Destroy(a);
        battle.Game.Host.Step(5);
        Assert.Equal(3, Tones);
        Assert.Null(Control.missileTargetObj);
        Assert.Equal(ControlManager.ReticleParked, Control.missileTargetReticleObj!.Transform.Position);
        Assert.Empty(Control.enemyAircraft); // the destroyed entries were dropped
    }

    [Fact]
    public void Without_missiles_the_reticle_is_parked_silently_and_a_pickup_brings_the_tone_for_a_new_selection()
    {
        Control.missile.qty = 0;
        var aircraft = Aircraft(PlaneAt + new Vector2(5, 0));
        battle.Game.Host.Step(3);
        Assert.Equal((0, ControlManager.ReticleParked), (Tones, Control.missileTargetReticleObj!.Transform.Position));

        Control.missile.qty = 1;
        // The aircraft was in range all along; having a missile again makes it count as a new
        // selection, and so it sounds.
        battle.Game.Host.Step();

        Assert.Equal(1, Tones);
        Assert.Same(aircraft, Control.missileTargetObj);
    }

    [Fact]
    public void A_second_general_alert_restores_full_strength_and_the_red_fades_to_about_a_third_in_a_second()
    {
        Control.GeneralAlert("first");
        // Lets the first alert fade, so that the 1 checked next must come from the second one. It
        // is set by the call itself, as no frame runs in between.
        battle.Game.Host.RunSeconds(0.5);
        Control.GeneralAlert("second");
        Assert.Equal(("second", 1f), (Control.generalAlertText!.Value, Control.generalAlertAlpha));

        battle.Game.Host.RunSeconds(1);

        // The range fits an exponential fade at a rate of one per second: e^-1 is about 0.368, and
        // sixty frames of 59/60 each leave about 0.365.
        Assert.InRange(Control.generalAlertAlpha, 0.35f, 0.375f);
        Assert.Equal((1f, 0f, 0f, Control.generalAlertAlpha), (Control.generalAlertText.Color.R, Control.generalAlertText.Color.G, Control.generalAlertText.Color.B, Control.generalAlertText.Color.A));
        Assert.Contains(battle.Game.Host.Sounds.Played, p => p.Clip == "generalAlert");
    }

    [Fact]
    public void The_city_alert_blinks_four_tenths_on_and_off_while_a_unit_is_near_the_city_and_goes_out_soon_after()
    {
        // Spawned within the alert zone, then stopped and moved to -41 before any frame runs; the
        // alert line lies between -45 and -41.
        var unit = battle.Unit(new Vector2(-45, 0));
        unit.rB.Velocity = Vector2.Zero;
        unit.transform.Position = new Vector3(-41, 0, 0);
        var alert = Control.cityAlertObj!;
        battle.Game.Host.RunSeconds(1.5);
        Assert.False(alert.ActiveSelf); // the unit is still right of the alert line

        unit.transform.Position = new Vector3(-45, 0, 0);
        var flips = new List<double>();
        bool shown = alert.ActiveSelf;
        // 150 frames are 2.5 s, room for six changes 0.4 s apart, of which at least five are
        // required below.
        for (int i = 0; i < 150; i++)
        {
            battle.Game.Host.Step();
            if (alert.ActiveSelf != shown)
            {
                shown = alert.ActiveSelf;
                flips.Add(battle.Game.Host.Now);
            }
        }
        Assert.True(flips.Count >= 5, $"{flips.Count} flips");
        // Pairs each change with the next one, so on and off spells are both held to 0.4 s.
        Assert.All(flips.Zip(flips.Skip(1)), pair => Assert.Equal(0.4, pair.Second - pair.First, 2));

        battle.World.Destroy(unit.gameObject);
        battle.Game.Host.Step();
        double gone = battle.Game.Host.Now;
        Assert.True(battle.Game.Host.RunUntil(() => !alert.ActiveSelf, 1));
        // The blink in progress may run out first, which takes at most 0.4 s; the tiny addition
        // absorbs floating-point error in the clock.
        Assert.True(battle.Game.Host.Now - gone <= 0.4 + 1e-6);
        battle.Game.Host.RunSeconds(1.5);
        Assert.False(alert.ActiveSelf);
    }

    [Theory]
    [InlineData(4.9f, "4", false)]  // 4 leaves the arrow as it was: hidden here
    [InlineData(5.0f, "5", true)]
    [InlineData(3.9f, "3", false)]
    public void The_radar_shows_the_whole_distance_and_hides_its_arrow_only_under_four(float distance, string shown, bool arrow)
    {
        var radar = Control.radarObj!.GetComponent<Radar>()!;
        // Starting hidden lets the 4.9 row show that the arrow is left alone: had a distance of 4
        // switched it on, it would be visible.
        radar.targetHeadingObj!.SetActive(false);
        // Straight above the plane, so the offset is the distance itself; 4.9 is cut to "4", not
        // rounded to 5.
        Control.targetObj!.Transform.Position = new Vector3(PlaneAt + new Vector2(0, distance), 0);

        battle.Game.Host.Step(2);

        Assert.Equal(Control.playerObj!.Transform.Position, Control.radarObj.Transform.Position);
        Assert.Equal(shown, radar.textDistance!.Value);
        Assert.Equal(arrow, radar.targetHeadingObj.ActiveSelf);
    }

    [Fact]
    public void The_radar_arrow_turns_toward_the_objective()
    {
        var radar = Control.radarObj!.GetComponent<Radar>()!;
        // Twenty units is far beyond four, so the arrow is visible as well as turned.
        Control.targetObj!.Transform.Position = new Vector3(PlaneAt + new Vector2(-20, 0), 0);

        battle.Game.Host.Step(2);

        // Up at rotation 0, so an objective straight to the left turns it a quarter counter-clockwise.
        Assert.Equal(90f, radar.targetHeadingObj!.Transform.LocalRotationZ, 2);
        Assert.True(radar.targetHeadingObj.ActiveSelf);
    }
}
