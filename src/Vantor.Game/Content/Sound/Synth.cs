using System.Runtime.CompilerServices;

namespace Vantor.Game.Content.Sound;

/// <summary>
/// The sound toolkit: oscillators with envelopes and pitch sweeps, one-pole filters, echo and a
/// small reverb, mixing, normalising and fades, all on mono sample buffers at
/// <see cref="SampleRate"/>. Noise comes from a seeded generator made for the call, so the same
/// arguments always give the same samples.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int Samples(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    /// <summary>The frequency of a MIDI note number: 69 is the A at 440 Hz, 60 middle C.</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float[] Silence(float seconds) => new float[Samples(seconds)];

    /// <summary>
    /// A note held for <paramref name="held"/> seconds and then released, its buffer long enough
    /// for the release to finish. Its pitch slides exponentially from <paramref name="startHz"/>
    /// to <paramref name="endHz"/> over the whole sound.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Tone(Waveform wave, float startHz, float endHz, float held, Adsr envelope, float volume = 1f, int seed = 0)
    {
        var samples = envelope.Render(Samples(held + envelope.Release), held, SampleRate);
        var random = new Random(seed);
        double phase = wave is Waveform.Sine or Waveform.Noise ? 0 : random.NextDouble();
        double step = startHz / (double)SampleRate;
        double growth = samples.Length > 1 ? Math.Pow(endHz / (double)startHz, 1.0 / (samples.Length - 1)) : 1;
        switch (wave)
        {
            case Waveform.Sine:
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] *= MathF.Sin((float)phase * MathF.Tau) * volume;
                    phase = Advance(phase, step);
                    step *= growth;
                }
                break;
            case Waveform.Square:
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] *= Square((float)phase, (float)step) * volume;
                    phase = Advance(phase, step);
                    step *= growth;
                }
                break;
            case Waveform.Saw:
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] *= Saw((float)phase, (float)step) * volume;
                    phase = Advance(phase, step);
                    step *= growth;
                }
                break;
            case Waveform.Triangle:
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] *= Triangle((float)phase) * volume;
                    phase = Advance(phase, step);
                    step *= growth;
                }
                break;
            default:
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] *= (float)(random.NextDouble() * 2 - 1) * volume;
                }
                break;
        }
        return samples;
    }

    private static double Advance(double phase, double step)
    {
        phase += step;
        return phase >= 1 ? phase - 1 : phase;
    }

    /// <summary>A note at one pitch.</summary>
    public static float[] Tone(Waveform wave, float hz, float held, Adsr envelope, float volume = 1f, int seed = 0) =>
        Tone(wave, hz, hz, held, envelope, volume, seed);

    /// <summary>White noise from −1 to 1.</summary>
    public static float[] Noise(float seconds, int seed)
    {
        var random = new Random(seed);
        var samples = new float[Samples(seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(random.NextDouble() * 2 - 1);
        }
        return samples;
    }

    /// <summary>Scales samples by an envelope held for <paramref name="held"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Shape(float[] samples, Adsr envelope, float held)
    {
        ArgumentNullException.ThrowIfNull(samples);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= envelope.Level(i / (float)SampleRate, held);
        }
        return samples;
    }

    /// <summary>A one-pole low-pass filter whose cutoff slides exponentially from one frequency to another over the buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LowPass(float[] samples, float startHz, float endHz)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float state = 0;
        double hz = startHz;
        double growth = samples.Length > 1 ? Math.Pow(endHz / (double)startHz, 1.0 / (samples.Length - 1)) : 1;
        float a = Coefficient(startHz);
        for (int i = 0; i < samples.Length; i++)
        {
            if (growth != 1 && (i & 31) == 0)
            {
                a = Coefficient((float)hz);
            }
            state = state * (1 - a) + a * samples[i];
            samples[i] = state;
            hz *= growth;
        }
        return samples;
    }

    public static float[] LowPass(float[] samples, float hz) => LowPass(samples, hz, hz);

    /// <summary>A one-pole high-pass filter: what the low-pass at the same cutoff takes away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] HighPass(float[] samples, float hz)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float a = Coefficient(hz);
        float state = 0;
        float keep = 1 - a;
        for (int i = 0; i < samples.Length; i++)
        {
            state = state * keep + a * samples[i];
            samples[i] -= state;
        }
        return samples;
    }

    /// <summary>Repeats that come back every <paramref name="delay"/> seconds, each <paramref name="feedback"/> times the last.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Echo(float[] samples, float delay, float feedback, float mix)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int d = Math.Max(1, Samples(delay));
        var line = new float[d];
        int at = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float delayed = line[at];
            line[at] = samples[i] + delayed * feedback;
            samples[i] += delayed * mix;
            if (++at == d)
            {
                at = 0;
            }
        }
        return samples;
    }

    /// <summary>
    /// A small room: four damped feedback combs in parallel, then two all-pass stages to thicken
    /// the tail; the bass stays dry. <paramref name="size"/> from 0 to 1 sets how long it rings.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Reverb(float[] samples, float size, float damping, float mix)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int[] combLengths = [1557, 1617, 1491, 1422];
        int[] allPassLengths = [556, 441];
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        // Only what lies above the bass goes into the room; deep notes would make the combs boom.
        var input = HighPass(HighPass((float[])samples.Clone(), 200f), 200f);
        var wet = new float[samples.Length];
        foreach (int length in combLengths)
        {
            var line = new float[length];
            int at = 0;
            float low = 0;
            for (int i = 0; i < samples.Length; i++)
            {
                float output = line[at];
                low = output * (1 - damping) + low * damping;
                line[at] = input[i] * 0.25f + low * feedback;
                wet[i] += output;
                if (++at == length)
                {
                    at = 0;
                }
            }
        }
        foreach (int length in allPassLengths)
        {
            var line = new float[length];
            int at = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                float buffered = line[at];
                float output = buffered - wet[i];
                line[at] = wet[i] + buffered * 0.5f;
                wet[i] = output;
                if (++at == length)
                {
                    at = 0;
                }
            }
        }
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = samples[i] * (1 - mix * 0.5f) + wet[i] * mix;
        }
        return samples;
    }

    /// <summary>Adds a sound into a buffer from a sample offset; what runs past the end is dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(float[] target, float[] source, int offset, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        for (int i = 0; i < source.Length; i++)
        {
            int t = offset + i;
            if ((uint)t < (uint)target.Length)
            {
                target[t] += source[i] * gain;
            }
        }
    }

    /// <summary>Adds sounds of any lengths into one buffer as long as the longest.</summary>
    public static float[] Mix(params float[][] sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var mix = new float[sources.Length == 0 ? 0 : sources.Max(s => s.Length)];
        foreach (var source in sources)
        {
            MixInto(mix, source, 0);
        }
        return mix;
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalise(float[] samples, float peak = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float max = 0;
        foreach (var s in samples)
        {
            max = Math.Max(max, MathF.Abs(s));
        }
        if (max > 0)
        {
            float gain = peak / max;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }
        return samples;
    }

    public static float[] FadeIn(float[] samples, float seconds)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int n = Math.Min(samples.Length, Samples(seconds));
        for (int i = 0; i < n; i++)
        {
            samples[i] *= i / (float)n;
        }
        return samples;
    }

    public static float[] FadeOut(float[] samples, float seconds)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int n = Math.Min(samples.Length, Samples(seconds));
        for (int i = 0; i < n; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)n;
        }
        return samples;
    }

    private static float Coefficient(float hz) => 1f - MathF.Exp(-MathF.Tau * Math.Clamp(hz, 1f, SampleRate * 0.45f) / SampleRate);

    // Band-limited edges (poly-BLEP) keep the square and saw from aliasing at high notes.
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static float Saw(float phase, float step) => 2 * phase - 1 - Blep(phase, step);

    private static float Square(float phase, float step)
    {
        float value = phase < 0.5f ? 1 : -1;
        value += Blep(phase, step);
        float shifted = phase + 0.5f;
        value -= Blep(shifted - MathF.Floor(shifted), step);
        return value;
    }

    private static float Triangle(float phase) => 1 - 4 * MathF.Abs(phase - 0.5f);
}
