/*
 * Tests the building blocks of the sound synthesis by measuring their output instead of comparing
 * it with stored samples. Pitch is judged by counting sign changes, loudness by root mean square,
 * and delays by feeding in a single click. Echo, reverb, normalising and fading change the array
 * they are given, while the filters' results are taken from what they return.
 */
using Vantor.Game.Content.Sound;

namespace Vantor.Game.Tests.Content;

public class SynthTests
{
    /// <summary>
    /// Zero counts as positive, so a wave that only touches zero from above adds nothing. A steady
    /// tone gives two crossings a cycle.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> samples)
    {
        int count = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            count += (samples[i - 1] < 0) != (samples[i] < 0) ? 1 : 0;
        }
        return count;
    }

    /// <summary>
    /// An empty span gives NaN, as 0 is divided by 0.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// The attack, decay and release last only a millisecond each, so the tone is practically at
    /// full level throughout.
    /// </summary>
    private static float[] Sine(float hz, float seconds) => Synth.Tone(Waveform.Sine, hz, seconds, new Adsr(0.001f, 0.001f, 1f, 0.001f));

    [Theory]
    [InlineData(Waveform.Sine, 441f)]
    [InlineData(Waveform.Square, 441f)]
    [InlineData(Waveform.Saw, 441f)]
    [InlineData(Waveform.Triangle, 441f)]
    [InlineData(Waveform.Square, 3000f)]
    public void Oscillators_play_their_pitch_within_minus_1_to_1(Waveform wave, float hz)
    {
        var samples = Synth.Tone(wave, hz, 1f, new Adsr(0.01f, 0.01f, 1f, 0.01f));

        // One second is counted, so 441 Hz should give 882 crossings; the 4 either way allow for
        // the ends.
        Assert.InRange(ZeroCrossings(samples.AsSpan(0, Synth.SampleRate)), hz * 2 - 4, hz * 2 + 4);
        Assert.All(samples, s => Assert.InRange(s, -1.1f, 1.1f));
    }

    [Fact]
    public void A_pitch_sweep_ends_at_its_second_frequency()
    {
        var samples = Synth.Tone(Waveform.Sine, 200f, 800f, 1f, new Adsr(0.001f, 0.001f, 1f, 0.001f));
        int tenth = Synth.SampleRate / 10;

        // Two crossings a cycle over a tenth of a second means dividing by 0.2: 40 crossings are
        // 200 Hz. The pitch is already moving within each stretch, hence the ranges reach above
        // 200 and below 800.
        float first = ZeroCrossings(samples.AsSpan(0, tenth)) / 0.2f;
        float last = ZeroCrossings(samples.AsSpan(samples.Length - tenth, tenth)) / 0.2f;
        Assert.InRange(first, 195f, 240f);
        Assert.InRange(last, 700f, 810f);
    }

    [Fact]
    public void Noise_comes_from_its_seed()
    {
        Assert.Equal(Synth.Noise(0.1f, 5), Synth.Noise(0.1f, 5));
        Assert.NotEqual(Synth.Noise(0.1f, 5), Synth.Noise(0.1f, 6));
    }

    [Fact]
    public void The_envelope_rises_falls_holds_and_dies_the_same_sample_by_sample_as_point_by_point()
    {
        // The note is held for 0.6 s. It peaks at 0.1 s, settles at 0.5 by 0.3 s, and releases
        // from 0.6 s to 0.9 s, so 0.75 s is mid-release and 0.95 s is past the end.
        var envelope = new Adsr(0.1f, 0.2f, 0.5f, 0.3f);
        var rendered = envelope.Render(Synth.Samples(1f), 0.6f, Synth.SampleRate);

        Assert.Equal(0f, envelope.Level(0f, 0.6f));
        Assert.Equal(1f, envelope.Level(0.1f, 0.6f), 3);
        Assert.Equal(0.5f, envelope.Level(0.45f, 0.6f), 3);
        Assert.InRange(envelope.Level(0.75f, 0.6f), 0.01f, 0.49f);
        Assert.Equal(0f, envelope.Level(0.95f, 0.6f));
        for (int i = 0; i < rendered.Length; i += 97)
        {
            Assert.Equal(envelope.Level(i / (float)Synth.SampleRate, 0.6f), rendered[i], 3);
        }
    }

    [Fact]
    public void An_envelope_let_go_during_its_attack_releases_from_where_it_got_to()
    {
        var envelope = new Adsr(0.2f, 0.1f, 0.8f, 0.1f);

        // After 0.05 s of a 0.2 s attack the level is 0.25. The release has to start there;
        // starting from the sustain level of 0.8 would make the sound jump up when let go.
        Assert.Equal(0.25f, envelope.Level(0.05f, 0.05f), 3);
        Assert.InRange(envelope.Level(0.1f, 0.05f), 0f, 0.25f);
    }

    // (filter, cutoff, tone, share of its loudness that passes)
    [Theory]
    [InlineData(true, 500f, 8000f, 0f, 0.1f)]
    [InlineData(true, 500f, 60f, 0.9f, 1.01f)]
    [InlineData(false, 2000f, 100f, 0f, 0.1f)]
    [InlineData(false, 1000f, 8000f, 0.9f, 1.01f)]
    public void Filters_pass_one_side_of_their_cutoff_and_hold_back_the_other(bool lowPass, float cutoff, float hz, float least, float most)
    {
        var tone = Sine(hz, 0.5f);
        // Both measurements skip the first tenth of a second, so the filter's response to the
        // tone's onset does not count.
        double before = Rms(tone.AsSpan(Synth.SampleRate / 10));
        var filtered = lowPass ? Synth.LowPass(tone, cutoff) : Synth.HighPass(tone, cutoff);

        Assert.InRange(Rms(filtered.AsSpan(Synth.SampleRate / 10)) / before, least, most);
    }

    [Fact]
    public void An_echo_repeats_a_click_after_each_delay_quieter_each_time()
    {
        var samples = new float[Synth.SampleRate];
        samples[0] = 1f;
        Synth.Echo(samples, 0.1f, 0.5f, 0.8f);
        int d = Synth.Samples(0.1f);

        Assert.Equal(1f, samples[0]);
        // The first repeat has the mix level 0.8, and each later one is multiplied by the feedback
        // 0.5.
        Assert.Equal(0.8f, samples[d], 5);
        Assert.Equal(0.4f, samples[2 * d], 5);
        Assert.Equal(0.2f, samples[3 * d], 5);
        Assert.Equal(0f, samples[d + 1]);
    }

    [Fact]
    public void Reverb_leaves_a_tail_that_dies_away_and_keeps_the_bass_dry()
    {
        var click = new float[Synth.SampleRate * 3];
        click[0] = 1f;
        Synth.Reverb(click, 0.8f, 0.3f, 0.5f);
        // The early window runs from 0.05 s to 0.55 s, which leaves out the click itself; the late
        // one is the last half second of three.
        double early = Rms(click.AsSpan(Synth.SampleRate / 20, Synth.SampleRate / 2));
        double late = Rms(click.AsSpan(click.Length - Synth.SampleRate / 2));

        Assert.True(early > 1e-3, $"The tail is only {early} loud.");
        Assert.True(late < early / 20, $"The tail is still {late} loud at its end, against {early} early.");
        Assert.All(click, s => Assert.True(float.IsFinite(s)));

        var bass = Sine(55f, 2f);
        // Reverb overwrites its input, so the untouched tone has to be copied first.
        var dry = (float[])bass.Clone();
        Synth.Reverb(bass, 0.8f, 0.3f, 0.5f);
        Assert.InRange(Rms(bass.AsSpan(Synth.SampleRate)) / Rms(dry.AsSpan(Synth.SampleRate)), 0.6, 0.95);
    }

    [Fact]
    public void Normalising_and_fading_set_the_peak_and_the_ends()
    {
        var samples = Sine(300f, 0.5f);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= 0.3f;
        }
        Synth.Normalise(samples, 0.7f);
        Synth.FadeIn(samples, 0.05f);
        Synth.FadeOut(samples, 0.05f);

        // The fades cover only 0.05 s at each end of half a second, so the peak of 0.7 survives in
        // the middle.
        Assert.Equal(0.7f, samples.Max(MathF.Abs), 3);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        // At 0.01 s the fade-in of 0.05 s is a fifth of the way up, so the level can be at most
        // about 0.14.
        Assert.True(MathF.Abs(samples[Synth.Samples(0.01f)]) < 0.7f * 0.2f + 0.01f);
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double the pitch: note 60 is 440 * 2^(-9/12), about 261.63
    /// Hz.
    /// </summary>
    [Theory]
    [InlineData(69f, 440f)]
    [InlineData(81f, 880f)]
    [InlineData(57f, 220f)]
    [InlineData(60f, 261.63f)]
    public void Midi_notes_have_their_equal_tempered_pitch(float note, float hz) => Assert.Equal(hz, Synth.Midi(note), 2);
}
