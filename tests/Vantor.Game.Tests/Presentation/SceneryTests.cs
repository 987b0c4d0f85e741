/*
 * Exercises scenery components one at a time on a headless host with a fixed seed. Add puts each
 * component on its own object, the tests finish the setup before the first step, and then they
 * advance frames or seconds and read the visible result: position, sprite, enabled state, scale or
 * rotation. Expected values come from the component's own rate or range, with margins where a
 * result can only be sampled once per frame or per physics step.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Hosting;
using Vantor.Game.Mission;
using Vantor.Game.Presentation.Scenery;

namespace Vantor.Game.Tests.Presentation;

/// <summary>The scenery components, each in a bare world.</summary>
public sealed class SceneryTests
{
    private readonly HeadlessHost host = new(seed: 4);

    /// <summary>
    /// Position and component are set before the object is spawned, so the component enters the
    /// world already in place.
    /// </summary>
    private T Add<T>(T component, Vector3 at = default) where T : Component
    {
        var obj = new GameObject(typeof(T).Name);
        obj.Transform.Position = at;
        var added = obj.AddComponent(component);
        host.World.Spawn(obj);
        return added;
    }

    private static Sprite Frame(string name) => new(new Picture(name, 1, 1));

    [Fact]
    public void Clouds_drift_at_a_tenth_to_a_half_either_way()
    {
        // Forty clouds make it practically certain that both drift directions turn up among the
        // random speeds.
        var speeds = Enumerable.Range(0, 40).Select(_ => Add(new Cloud())).ToList();
        host.Step();
        Assert.All(speeds, c => Assert.InRange(Math.Abs(c.Speed), Cloud.SlowestDrift, Cloud.FastestDrift));
        Assert.Contains(speeds, c => c.Speed < 0);
        Assert.Contains(speeds, c => c.Speed > 0);
        var cloud = speeds[0];
        float x = cloud.transform.Position.X;
        host.RunSeconds(2);
        Assert.Equal(x + cloud.Speed * 2, cloud.transform.Position.X, 2);
    }

    [Fact]
    public void A_cloud_beyond_the_edge_turns_back_every_frame_and_stays_near_where_it_was_put()
    {
        var cloud = Add(new Cloud(), new Vector3(85, 0, 0));
        host.RunSeconds(10);
        // A cloud that kept drifting at a half would move five units in ten seconds; reversing
        // each frame cancels the movement, so it stays within one unit of 85.
        Assert.InRange(cloud.transform.Position.X, 84, 86);
    }

    /// <summary>
    /// With three frames the first step already shows frame 1; then 2 is held twice, 1 follows, 0
    /// is held twice, and the climb begins again. A single frame has nowhere to go and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 2, 1, 0, 0, 1, 2 })]
    [InlineData(1, new[] { 0, 0, 0, 0 })]
    public void An_animation_plays_forward_and_back_holding_each_end_for_two_steps(int frames, int[] shown)
    {
        var sprites = Enumerable.Range(0, frames).Select(i => Frame("F" + i)).ToArray();
        var animation = Add(new AnimationFList { SpriteList = sprites, SpeedOfChange = 0.1f });
        var renderer = animation.gameObject.AddComponent(new SpriteRenderer());
        var seen = new List<int>();
        host.Step();
        for (int i = 0; i < shown.Length; i++)
        {
            seen.Add(Array.IndexOf(sprites, renderer.Sprite));
            host.RunSeconds(0.1);
        }
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void An_animation_without_frames_does_nothing_and_one_with_no_delay_steps_every_hundredth()
    {
        var empty = Add(new AnimationFList());
        // Eight frames keep the last one, index 7, out of reach, so four steps cannot run into the
        // turn back.
        var fast = Add(new AnimationFList { SpriteList = [Frame("A"), Frame("B"), Frame("C"), Frame("D"), Frame("E"), Frame("F"), Frame("G"), Frame("H")] });
        host.Step(4);
        Assert.Equal(0, empty.CurrentFrame);
        Assert.Equal(4, fast.CurrentFrame); // a step every frame at 60 frames a second, the first before the first frame
    }

    [Fact]
    public void A_lamp_blinks_a_tenth_lit_after_each_dark_second_and_stays_dark_once_the_run_is_over()
    {
        var renderer = new SpriteRenderer();
        var lamp = Add(new Light { light = renderer });
        lamp.gameObject.AddComponent(renderer);
        var control = host.World.Spawn(new GameObject("ControlManager")).AddComponent(new ControlManager());
        host.Step();
        Assert.False(renderer.Enabled);
        Assert.True(host.RunUntil(() => renderer.Enabled, 1.2));
        Assert.InRange(host.Now, 1, 1.05);
        Assert.True(host.RunUntil(() => !renderer.Enabled, 0.2));

        control.dead = true;
        // Three seconds would hold two full cycles of a dark second and a lit tenth, so a lamp
        // that still blinked would be caught.
        Assert.False(host.RunUntil(() => renderer.Enabled, 3));
    }

    [Fact]
    public void Lightning_flashes_after_its_first_wait_for_its_flash_time_with_a_pause_from_its_range()
    {
        var flash = host.World.Spawn(new GameObject("Flash"));
        flash.SetActive(false);
        var storm = Add(new Lightening { timeInitial = 1, timeMin = 2, timeMax = 3, timeFlash = 0.2f, lighteningObj = flash });
        var shown = new List<(double On, double Off)>();
        // A negative value means no flash is open. A flash is recorded only once it has gone dark
        // again, so one cut off by the end of the loop is not measured.
        double on = -1;
        for (int i = 0; i < 60 * 12; i++)
        {
            host.Step();
            if (flash.ActiveSelf && on < 0)
            {
                on = host.Now;
            }
            else if (!flash.ActiveSelf && on >= 0)
            {
                shown.Add((on, host.Now));
                on = -1;
            }
        }
        Assert.Equal(1, shown[0].On, 1);
        Assert.All(shown, f => Assert.Equal(0.2, f.Off - f.On, 1));
        // Each flash is paired with the next, and the pause runs from going dark to lighting up
        // again. The slack covers sampling once per frame.
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.InRange(p.Second.On - p.First.Off, 2 - 0.02, 3 + 0.05));
        Assert.InRange(storm.timeInc, 2, 3);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(0f, false)]
    [InlineData(-5f, false)]
    public void A_trap_with_a_positive_rate_is_mirrored_once_and_turns_its_rate_every_physics_step(float rate, bool mirrored)
    {
        var trap = Add(new TrapControll { rotationInStart = true, speed_rotation = rate });
        trap.transform.LocalScale = new Vector3(2, 3, 4);
        host.Step();
        // Mirroring flips y and also sets z to 1, so (2, 3, 4) becomes (2, -3, 1); a zero or
        // negative rate leaves the scale alone.
        Assert.Equal(mirrored ? new Vector3(2, -3, 1) : new Vector3(2, 3, 4), trap.transform.LocalScale);
        float before = trap.transform.LocalEulerAngles.Z;
        // The rate is degrees per physics step, not per second, so the expected turn is the rate
        // times the steps in one second.
        int steps = (int)Math.Round(1 / host.World.Clock.FixedDeltaTime);
        host.RunSeconds(1);
        float turned = Vantor.Game.Player.HeadingLaw.AngleBetween(trap.transform.LocalEulerAngles.Z, before + rate * steps);
        Assert.InRange(turned, 0, Math.Abs(rate) + 0.01f); // within a step of the rate times the steps in a second
    }

    [Fact]
    public void A_spinner_turns_two_thousand_degrees_a_second_about_its_chosen_axis()
    {
        var spinner = Add(new Spinner { z = true });
        host.Step(3);
        float a = spinner.transform.RotationZ;
        host.Step();
        float b = spinner.transform.RotationZ;
        float step = Spinner.Rate * host.FrameTime % 360;
        // The remainder keeps its sign in C#, so 360 is added before the second one: going from
        // 350 to 23.3 gives -326.7, which becomes 33.3, the turn for one frame at 60 frames a
        // second.
        Assert.Equal(step, ((b - a) % 360 + 360) % 360, 1);
    }
}
