/*
 * Runs the game with a recording sound output and checks what SfxManager plays, how loudly, and
 * when it stays silent. StartRun passes through the menu to set the switches and then loads the
 * game scene, so there is a camera and possibly a music loop; OpenMenu gives a manager without a
 * run, where distance plays no part. Tests clear the recording, trigger a cue, and read Played for
 * what was started, Playing for what still sounds, and the AudioSfx objects for the one-shots that
 * carry the cues. Clearing comes after the scene has loaded, because loading can start sounds of
 * its own.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Presentation;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Presentation;

/// <summary>The scene's sound manager in the running game: cues, their loudness, the switches, the loop and the one-shots.</summary>
public sealed class SfxManagerTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use, because a test can load another scene or replace the manager and self
    /// then refers to a different one.
    /// </summary>
    private static SfxManager Sfx => SfxManager.self!;

    private IReadOnlyList<PlayedSound> Played => game.Host.Sounds.Played;

    /// <summary>
    /// Looks at what is sounding now, whereas Played also keeps sounds that have since stopped.
    /// </summary>
    private bool LoopPlaying => game.Host.Sounds.Playing.Values.Any(c => c.Name == "gameMusic");

    /// <summary>The run's camera stands at z = −10, so a distance that counted depth would never reach full volume.</summary>
    private static Vector2 Camera => ControlManager.self!.cameraObj.Transform.Position2D;

    /// <summary>
    /// The switches are written between the two loads because Storage must exist first and the
    /// background loop is decided when the game scene starts.
    /// </summary>
    private void StartRun(bool sfx = true, bool music = true)
    {
        game.Host.Load(SceneNames.Menu);
        Storage.self!.saveData.sfx = sfx;
        Storage.self.saveData.music = music;
        game.Host.Load(SceneNames.Game);
        game.Host.Step();
    }

    private void OpenMenu()
    {
        game.Host.Load(SceneNames.Menu);
        game.Host.Sounds.Clear();
    }

    /// <summary>
    /// Removed objects are filtered out, and the list is a copy, so it can serve as a baseline for
    /// later comparison.
    /// </summary>
    private List<GameObject> OneShots() => game.World.Objects.Where(o => o.Name == "AudioSfx" && o.Exists()).ToList();

    [Theory]
    [InlineData("cannonFire", 1f)]
    [InlineData("bombFire", 1f)]
    [InlineData("nukeFire", 1f)]
    [InlineData("flakFire", 1f)]
    [InlineData("missileFire", 1f)]
    [InlineData("flareFire", 1f)]
    [InlineData("cannonHit", 1f)]
    [InlineData("nukeHit", 1f)]
    [InlineData("bombHit", 1f)]
    [InlineData("playerHit", 1f)]
    [InlineData("vehicleHit", 1f)]
    [InlineData("cityAlert", 1f)]
    [InlineData("generalAlert", 1f)]
    [InlineData("pickup", 1f)]
    [InlineData("flakHit", 0.25f)]
    [InlineData("missileHit", 1f)]
    [InlineData("splash", 1f)]
    [InlineData("playerDeath", 1f)]
    [InlineData("targetAircraft", 1f)]
    [InlineData("lightening", 0.5f)]
    public void A_cue_at_the_camera_plays_its_own_clip_once_at_full_volume_times_its_factor(string key, float volume)
    {
        StartRun();
        game.Host.Sounds.Clear();

        Sfx.Play(key, Camera);

        var played = Assert.Single(Played);
        // The tuple also pins the pitch at 1 and shows that a cue neither loops nor uses the
        // overlapping one-shot call that interface clicks use.
        Assert.Equal((key, volume, 1f, false, false), (played.Clip, played.Volume, played.Pitch, played.Loop, played.OneShot));
    }

    [Theory]
    [InlineData(9f, 12f, 30f, 0.5f)]      // 15 away along a slant: half
    [InlineData(-15f, 0f, 30f, 0.5f)]
    [InlineData(0f, -29.97f, 30f, 0.001f)] // just inside the range: faint
    [InlineData(18f, 24f, 30f, 0f)]       // exactly the range along a slant: not played
    [InlineData(0f, 30f, 30f, 0f)]
    [InlineData(-45f, 0f, 30f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]          // no range: even a cue at the camera is not played
    public void Loudness_falls_off_with_the_distance_from_the_camera_and_ends_at_the_range(float dx, float dy, float range, float volume)
    {
        StartRun();
        game.Host.Sounds.Clear();
        Sfx.volumeRange = range;
        // The run may already have one-shots of its own, so the test compares counts instead of
        // expecting none.
        int oneShots = OneShots().Count;

        Sfx.Play("bombHit", Camera + new Vector2(dx, dy));

        // Volume is 1 − distance / range: (9, 12) is 15 away, and with a range of 30 that gives
        // 0.5. At the range or beyond it no object is created at all.
        if (volume == 0)
        {
            Assert.Empty(Played);
            Assert.Equal(oneShots, OneShots().Count);
        }
        else
        {
            // The tolerance has to be well below 0.001, the faintest volume expected here.
            Assert.Equal(volume, Assert.Single(Played).Volume, 1e-4f);
        }
    }

    [Theory]
    [InlineData("CannonFire")]
    [InlineData("cannonFire ")]
    [InlineData("thunder")]
    [InlineData("")]
    public void A_key_outside_the_table_gives_a_silent_one_shot(string key)
    {
        StartRun();
        game.Host.Sounds.Clear();
        int oneShots = OneShots().Count;

        Sfx.Play(key, Camera);

        Assert.Empty(Played);
        // Unlike a cue out of range, an unknown key still creates its object; only the sound is
        // missing. Keys are matched exactly, including case and spaces.
        Assert.Equal(oneShots + 1, OneShots().Count);
    }

    [Fact]
    public void Without_a_run_a_cue_is_heard_at_full_volume_wherever_it_happens()
    {
        OpenMenu();

        Sfx.Play("lightening", new Vector2(500, -500));

        var played = Assert.Single(Played);
        // Full volume still includes the cue's own factor, which is 0.5 for this one.
        Assert.Equal(("lightening", 0.5f), (played.Clip, played.Volume));
    }

    [Fact]
    public void With_sound_effects_off_no_cue_click_or_fixed_sound_plays_and_the_loop_goes_on()
    {
        StartRun(sfx: false);
        game.Host.Sounds.Clear();
        int oneShots = OneShots().Count;

        Sfx.Play("bombHit", Camera);
        Sfx.Play("generalAlert", Camera);
        Sfx.PlayUiClick();
        Sfx.PlayUiBack();
        Sfx.ImpactPlay();
        Sfx.PlayLowFuel();
        Sfx.PlayEnd();

        Assert.Empty(Played);
        // With the switch off the calls stop before creating an object, so nothing silent is left
        // behind either.
        Assert.Equal(oneShots, OneShots().Count);
        Assert.True(LoopPlaying);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)] // the loop follows the music switch alone
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void The_run_starts_its_background_loop_only_with_music_on(bool sfx, bool music, bool plays)
    {
        StartRun(sfx, music);

        var loop = Played.Where(p => p.Clip == "gameMusic").ToList();

        Assert.Equal(plays ? 1 : 0, loop.Count);
        Assert.All(loop, p => Assert.True(p.Loop));
        Assert.Equal(plays, LoopPlaying);
    }

    [Fact]
    public void The_background_loop_starts_at_a_random_place_in_its_clip()
    {
        var starts = new List<float>();
        foreach (int seed in new[] { 1, 2, 3, 4 })
        {
            // A game per seed, disposed at the end of each pass, so the runs differ only in their
            // random numbers.
            using var run = new GameFixture(seed);
            var sink = new StartOffsetSink(run.Host.Sounds);
            // The sink must be replaced before the game scene loads, because the loop starts
            // during that load and its offset would otherwise be missed.
            run.World.Audio.Sink = sink;
            run.Host.Load(SceneNames.Menu);
            run.Host.Load(SceneNames.Game);
            run.Host.Step();

            float start = Assert.Single(sink.Starts, s => s.Clip == "gameMusic").Offset;
            Assert.InRange(start, 0f, SfxManager.self!.musicChatterAS!.Clip!.Length);
            starts.Add(start);
        }

        // All four seeds must give different offsets; a fixed start would make them equal.
        Assert.Equal(starts.Count, starts.Distinct().Count());
    }

    [Fact]
    public void Outside_the_game_scene_a_manager_leaves_its_loop_silent()
    {
        game.Host.Load(SceneNames.Menu);
        game.World.Destroy(Sfx.gameObject);
        // Lets the removal finish before the new manager is added, so that the new one can become
        // self.
        game.Host.Step();
        var obj = game.World.Spawn(new GameObject("SfxManager"));
        var loop = obj.AddComponent(new AudioSource { Clip = new AudioClip("loop", new float[4410]), Loop = true });
        // One source fills both roles, so a single check covers the loop whichever field would
        // start it.
        var manager = obj.AddComponent(new SfxManager { audioPlayer = loop, musicChatterAS = loop });

        game.Host.Step();

        Assert.Same(manager, SfxManager.self);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void Every_one_shot_is_removed_ten_seconds_after_it_starts()
    {
        OpenMenu();
        var before = OneShots();

        Sfx.Play("bombHit", Vector2.Zero);
        // The unknown cue is included because its silent object must be cleaned up as well.
        Sfx.Play("no such cue", Vector2.Zero);
        Sfx.ImpactPlay();
        Sfx.PlayLowFuel();
        var made = OneShots().Except(before).ToList();

        Assert.Equal(4, made.Count);
        // Checked at 9.9 and then 10.1 seconds, which brackets the ten-second lifetime closely.
        game.Host.RunSeconds(9.9);
        Assert.All(made, o => Assert.True(o.Exists()));
        game.Host.RunSeconds(0.2);
        Assert.All(made, o => Assert.False(o.Exists()));
    }

    [Fact]
    public void A_one_shot_that_has_ended_carries_the_next_cue_for_its_own_ten_seconds()
    {
        OpenMenu();
        Sfx.Play("bombHit", Vector2.Zero);
        var first = OneShots().Single();
        game.Host.RunSeconds(AudioPlayer.Lifetime + 0.1);
        Assert.False(first.Exists());
        game.Host.Sounds.Clear();

        game.Host.RunSeconds(3);
        Sfx.Play("flakHit", Vector2.Zero);

        var again = OneShots().Single();
        // The ended object is used again, so its clip, volume and removal time must all be
        // replaced by those of the new cue.
        Assert.Same(first, again);
        var source = again.GetComponent<AudioSource>()!;
        Assert.Equal(("flakHit", 0.25f, false), (Played.Single().Clip, Played.Single().Volume, Played.Single().OneShot));
        Assert.Equal(0.25f, source.Volume);
        // Stops just short of the new cue's ten seconds; a removal time left over from the first
        // use would have taken the object by now.
        game.Host.RunSeconds(AudioPlayer.Lifetime - 0.1);
        Assert.True(again.Exists(), "the last use's end does not cut the new cue short");
        game.Host.RunSeconds(0.2);
        Assert.False(again.Exists());
    }

    [Fact]
    public void Interface_clicks_overlap_instead_of_cutting_each_other_off()
    {
        OpenMenu();

        Sfx.PlayUiClick();
        Sfx.PlayUiClick();
        Sfx.PlayUiBack();

        // Three entries with the one-shot flag set show that a later click does not replace an
        // earlier one.
        Assert.Equal([("menuClick", 1f, true), ("menuClick", 1f, true), ("menuBack", 1f, true)], Played.Select(p => (p.Clip, p.Volume, p.OneShot)));
    }

    [Fact]
    public void The_fixed_sounds_play_at_the_one_shots_own_volume_and_impacts_come_from_every_clank()
    {
        OpenMenu();

        // Impacts pick a clip at random, so forty of them make it very unlikely that one of the
        // three is never heard.
        for (int i = 0; i < 40; i++)
        {
            Sfx.ImpactPlay();
        }
        Sfx.PlayLowFuel();

        Assert.Equal(["impact0", "impact1", "impact2", "lowFuel"], Played.Select(p => p.Clip).Distinct().Order());
        Assert.All(Played, p => Assert.Equal((1f, 1f, false), (p.Volume, p.Pitch, p.OneShot)));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)] // the sound-effects switch governs the end sound, not the music one
    [InlineData(false, true)]
    public void The_end_sound_stops_the_loop_and_plays_under_the_sound_effects_switch(bool sfx, bool music)
    {
        StartRun(sfx, music);
        game.Host.Sounds.Clear();

        Sfx.PlayEnd();

        Assert.Equal(sfx ? 1 : 0, Played.Count(p => p.Clip == "end"));
        // The loop survives only when music is on and effects are off: with effects off PlayEnd
        // leaves the loop running, and with music off there was no loop to stop.
        Assert.Equal(music && !sfx, LoopPlaying);
    }
}
