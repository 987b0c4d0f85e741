/*
 * Checks the sounds that the game synthesises in code: their format, length and loudness, clean
 * starts and ends, music that loops without a jump, and a complete set of names. The table of
 * clips with their allowed lengths feeds two of the theories. The sounds come from a class
 * fixture, so they are made once and only read by the tests. The last test makes them a second
 * time to show that the result repeats.
 */
using Vantor.Engine.Audio;
using Vantor.Game.Content.Sound;

namespace Vantor.Game.Tests.Content;

public class GameSoundsTests(GameSoundsFixture fixture) : IClassFixture<GameSoundsFixture>
{
    private GameSounds Sounds => fixture.Sounds;

    // (name, shortest and longest length in seconds)
    public static TheoryData<string, float, float> Clips => new()
    {
        { "menuClick", 0.02f, 0.15f },
        { "menuBack", 0.02f, 0.2f },
        { "menuMusic", 60f, 80f },
        { "gameMusic", 60f, 80f },
        { "cannonFire", 0.05f, 0.3f },
        { "bombFire", 0.2f, 1.2f },
        { "nukeFire", 0.5f, 2f },
        { "flakFire", 0.2f, 1f },
        { "missileFire", 0.3f, 1.5f },
        { "flareFire", 0.2f, 1.2f },
        { "cannonHit", 0.05f, 0.5f },
        { "bombHit", 1f, 2.5f },
        { "nukeHit", 2.5f, 4f },
        { "playerHit", 0.5f, 2f },
        { "vehicleHit", 0.8f, 2f },
        { "flakHit", 0.3f, 1.2f },
        { "missileHit", 0.5f, 1.5f },
        { "splash", 0.4f, 1.5f },
        { "playerDeath", 1f, 2.5f },
        { "targetAircraft", 0.1f, 0.5f },
        { "missileWarning", 0.1f, 0.4f },
        { "noTarget", 0.1f, 0.4f },
        { "lightening", 1f, 3f },
        { "cityAlert", 0.5f, 1.5f },
        { "generalAlert", 0.5f, 1.5f },
        { "pickup", 0.2f, 1f },
        { "impact0", 0.05f, 0.5f },
        { "impact1", 0.05f, 0.5f },
        { "impact2", 0.05f, 0.5f },
        { "lowFuel", 0.2f, 1f },
        { "end", 1f, 3f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_mono_44100_hz_audible_and_within_minus_1_to_1(string name, float shortest, float longest)
    {
        var clip = Sounds.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
        // Written as a negated range so that NaN is caught too: each comparison with NaN is false,
        // and a test for s < -1 or s > 1 would let it pass.
        int bad = Array.FindIndex(clip.Samples, s => !(s >= -1f && s <= 1f));
        // The message is built even when the assertion holds, and bad is then -1, so the inner
        // check keeps it from indexing the array with that.
        Assert.True(bad < 0, $"{name} has the sample {(bad < 0 ? 0 : clip.Samples[bad])} at {bad}.");
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.2f, $"{name} is almost silent.");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_starts_and_ends_at_silence_so_it_never_clicks(string name, float shortest, float longest)
    {
        // The table has three columns and the method must accept them all; the discard marks the
        // two lengths as unused here on purpose.
        _ = (shortest, longest);
        var samples = Sounds.Get(name).Samples;

        // A clip that began or stopped far from zero would make the speaker jump, which is heard
        // as a click.
        Assert.InRange(MathF.Abs(samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.01f);
    }

    [Theory]
    [InlineData("menuMusic")]
    [InlineData("gameMusic")]
    public void Music_loops_join_their_end_to_their_start_as_smoothly_as_any_two_samples(string name)
    {
        var samples = Sounds.Get(name).Samples;
        float largestStep = 0;
        // Finds the largest step between neighbouring samples, the measure of how fast this music
        // moves by itself.
        for (int i = 1; i < samples.Length; i++)
        {
            largestStep = Math.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        }

        Assert.Contains(name, Sounds.Loops);
        // The step from the last sample back to the first may be a quarter of that at most: where
        // the steps reach 0.2, the join may jump by 0.05.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep * 0.25f,
            $"{name} jumps {samples[0] - samples[^1]} at its loop point; its steps reach {largestStep}.");
        // Loud all the way through: the join is not hidden behind a fade.
        int tenth = samples.Length / 10;
        // Each tenth has to peak above 0.25. For 60 seconds at 44100 Hz a part is 264600 samples;
        // the division can leave up to nine samples at the end unchecked.
        for (int part = 0; part < 10; part++)
        {
            var slice = samples.AsSpan(part * tenth, tenth);
            float peak = 0;
            foreach (var s in slice)
            {
                peak = Math.Max(peak, MathF.Abs(s));
            }
            Assert.True(peak > 0.25f, $"{name} falls quiet in its part {part}.");
        }
    }

    [Fact]
    public void The_sounds_hold_exactly_the_listed_clips_and_the_properties_give_them_by_name()
    {
        var typed = new (AudioClip Clip, string Name)[]
        {
            (Sounds.MenuClick, "menuClick"), (Sounds.MenuBack, "menuBack"),
            (Sounds.MenuMusic, "menuMusic"), (Sounds.GameMusic, "gameMusic"),
            (Sounds.Engines[0], "engine0"), (Sounds.Engines[1], "engine1"), (Sounds.Engines[2], "engine2"), (Sounds.Engines[3], "engine3"),
            (Sounds.Dive, "dive"),
            (Sounds.Impacts[0], "impact0"), (Sounds.Impacts[1], "impact1"), (Sounds.Impacts[2], "impact2"),
            (Sounds.LowFuel, "lowFuel"), (Sounds.End, "end"),
        };
        // Clips checked by name alone. Together with the names above they must make up the whole
        // set, so a new clip has to be added to one of the two lists.
        string[] cues =
        [
            "cannonFire", "bombFire", "nukeFire", "flakFire", "missileFire", "flareFire", "cannonHit", "bombHit", "nukeHit", "playerHit",
            "vehicleHit", "flakHit", "missileHit", "splash", "playerDeath", "targetAircraft", "lightening", "cityAlert", "generalAlert", "pickup",
            "missileWarning", "noTarget",
        ];

        Assert.All(typed, t => Assert.Equal(t.Name, t.Clip.Name));
        Assert.Equal(typed.Select(t => t.Name).Concat(cues).Order(), Sounds.Names.Order());
        // The expected names have to be written in sorted order, since only the other side is
        // sorted.
        Assert.Equal(["dive", "engine0", "engine1", "engine2", "engine3", "gameMusic", "menuMusic"], Sounds.Loops.Order());
    }

    [Fact]
    public void Asking_for_a_missing_clip_names_it_and_suggests_the_right_spelling()
    {
        var missing = Assert.Throws<KeyNotFoundException>(() => Sounds.Get("explosion"));
        // Differs from "menuClick" in the case of one letter, so the lookup must refuse it while
        // the message offers the real name.
        var misspelt = Assert.Throws<KeyNotFoundException>(() => Sounds.Get("MenuClick"));

        Assert.Contains("\"explosion\"", missing.Message, StringComparison.Ordinal);
        Assert.Contains("\"menuClick\"", misspelt.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Synthesising_again_gives_the_same_samples()
    {
        var again = GameSounds.Create();

        // Compares sample by sample under the same name, so noise used in a sound has to come out
        // the same on each run.
        Assert.All(Sounds.All, clip => Assert.Equal(clip.Samples, again.Get(clip.Name).Samples));
    }
}
